namespace ResGroupSystem;

/// <summary>What a group item does with its resource once it has finished.</summary>
public interface ResPostProcess
{
    void OnPostProcess(ResGroup group, int index);
}
