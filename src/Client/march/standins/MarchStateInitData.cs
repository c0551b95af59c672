namespace MarchSystem;

/// <summary>Stand-in until the march model comes: what the March state starts from.</summary>
public sealed class MarchStateInitData
{
    public MarchPathData? pathData;
    public bool isSpeedChanged;
}
