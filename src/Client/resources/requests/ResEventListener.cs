namespace ResGroupSystem;

/// <summary>Hears from a context's load agent when a record it waits for has finished.</summary>
public interface ResEventListener
{
    bool IsCare(int resInfoIndex);

    void OnResLoaded(int resInfoIndex);
}
