using Engine;

/// <summary>What the environment file holds: the world's extent, its lighting, terrain tiles and scenery, in file order.</summary>
public sealed class BigMapEnvInfo
{
    /// <summary>"yyyy-MM-dd HH:mm:ss", local time; from the file's header once it parsed.</summary>
    public string? mCreateTime;

    /// <summary>Minimum x, minimum z, width along x, depth along z.</summary>
    public Rect mWorldRect;

    public bool mHasDirLight;
    public int mTerrainFlatHeight;
    public EnvLightInfo mEnvLightInfo = new();

    /// <summary>Meaningful only when <see cref="mHasDirLight"/> is set.</summary>
    public DirLightInfo mDirLightInfo = new();

    public List<TerrainInfo> mTerrains;
    public List<StaticObjInfo> mStaticObj;

    public BigMapEnvInfo()
    {
        mTerrains = new List<TerrainInfo>();
        mStaticObj = new List<StaticObjInfo>();
    }

    public BigMapEnvInfo(int terrainInitCount, int staticObjInitCount)
    {
        mTerrains = new List<TerrainInfo>(terrainInitCount);
        mStaticObj = new List<StaticObjInfo>(staticObjInitCount);
    }

    public void InitTerrainsCount(int n) => mTerrains = new List<TerrainInfo>(n);

    public void InitStaticObjCount(int n) => mStaticObj = new List<StaticObjInfo>(n);
}
