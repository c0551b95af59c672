namespace Engine;

/// <summary>Something a routine can yield: it resumes once KeepWaiting turns false.</summary>
public interface IWait
{
    /// <summary>Called when the routine yields, so the wait can note when it began.</summary>
    void Begin() { }

    bool KeepWaiting { get; }
}
