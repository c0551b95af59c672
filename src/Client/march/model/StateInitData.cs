namespace MarchSystem;

/// <summary>What a queued state change hands the state it enters.</summary>
public class StateInitData
{
}
