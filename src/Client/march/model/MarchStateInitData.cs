namespace MarchSystem;

/// <summary>The route a march walks (the owner's, not copied) and whether its speed has just changed.</summary>
public sealed class MarchStateInitData : StateInitData
{
    public MarchPathData? pathData;
    public bool isSpeedChanged;
}
