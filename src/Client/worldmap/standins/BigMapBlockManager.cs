using GameFramework;

/// <summary>
/// Stand-in for cell blocking until its own subsystem comes: it loads the block file and keeps it as the static layer;
/// the scripts' questions find no blocked cell and no free position yet.
/// </summary>
public sealed class BigMapBlockManager
{
    static BigMapBlockManager? s_inst;
    static bool s_told;

    public BigMapBlockManager() => s_inst = this;

    public static BigMapBlockManager? Get() => s_inst;

    /// <summary>Null until the block file arrives.</summary>
    public BigMapGridBlockData? mStaticBlockData;

    public void Init() =>
        BigMapSerializerMgr.Get().ParseBlockData(Path.GetFileName(GameBaseConfig.GetBigmapDataPath_BlockData()), data => mStaticBlockData = data);

    public bool IsRangeBlocked(int startX, int startZ, int gridSize) => NotBuilt();

    public bool IsGridStaticBlocked(int x, int z) => NotBuilt();

    public bool IsGridDynamicBlocked(int x, int z) => NotBuilt();

    public void SetDynamicData(int startX, int startZ, int gridSize, byte v) => NotBuilt();

    public bool GetNearValidPos(int startX, int startZ, int rangeX, int rangeZ, int searchRadius, out int x, out int z)
    {
        (x, z) = (-1, -1);
        return NotBuilt();
    }

    /// <summary>Logs once and answers "not blocked" or "not found".</summary>
    static bool NotBuilt()
    {
        StandInNotice.Once(ref s_told, "[BigMapBlockManager] cell blocking is not built yet; no cell is blocked and no free position is found");
        return false;
    }
}
