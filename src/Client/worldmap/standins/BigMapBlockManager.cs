using GameFramework;

/// <summary>Stand-in for cell blocking until its own subsystem comes: it loads the block file and keeps it as the static layer.</summary>
public sealed class BigMapBlockManager
{
    static BigMapBlockManager? s_inst;

    public BigMapBlockManager() => s_inst = this;

    public static BigMapBlockManager? Get() => s_inst;

    /// <summary>Null until the block file arrives.</summary>
    public BigMapGridBlockData? mStaticBlockData;

    public void Init() =>
        BigMapSerializerMgr.Get().ParseBlockData(Path.GetFileName(GameBaseConfig.GetBigmapDataPath_BlockData()), data => mStaticBlockData = data);
}
