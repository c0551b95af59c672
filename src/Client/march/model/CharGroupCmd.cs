namespace MarchSystem;

/// <summary>A command to a march group; it acts on the group at once (state changes are only queued).</summary>
public interface CharGroupCmd
{
    void Execute(CharGroup group);
}
