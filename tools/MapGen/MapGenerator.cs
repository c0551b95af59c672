using System.Globalization;
using System.Numerics;
using Engine;

namespace MapGen;

/// <summary>
/// The sample world map from a seed: 15 × 15 terrain tiles of 80 units over a 1,200-unit square at height 10, a river
/// winding across it, drawn by pieces of water laid along its centre line, about 12,000 trees and rocks under their tiles
/// and off the river, and the block grid that blocks the river, the scenery's footprints and every cell outside the four
/// valid regions. The same seed gives the same bytes, creation
/// time included.
/// </summary>
public sealed class MapGenerator
{
    public const int WorldSize = 1200, TileSize = 80, Tiles = WorldSize / TileSize, FlatHeight = 10;
    public const int SceneryTarget = 12_000;

    /// <summary>The seed of the map the sample ships.</summary>
    public const int DefaultSeed = 20240501;
    public const float RiverHalfWidth = 7f;

    public const string EnvFileName = "bigmap_envdata.bytes", BlockFileName = "bigmap_blockdata.bytes", BlockImageName = "bigmap_blockdata.png";

    /// <summary>Ground tiles.</summary>
    public static readonly string[] LandTemplates = ["bigmap_terrain_grass.prefab", "bigmap_terrain_meadow.prefab", "bigmap_terrain_dry.prefab"];

    /// <summary>
    /// The river's pieces: a unit square of water that each piece stretches to the river's width across and its length
    /// along, turned along the centre line; one every <see cref="RiverStep"/> units of x, overlapping the next.
    /// </summary>
    public const string RiverName = "river", RiverPiece = "bigmap_river.prefab";
    public const float RiverStep = 8f;

    /// <summary>The scenery kinds with their share, footprint radius and template.</summary>
    public static readonly (string name, string template, float share, float radius)[] SceneryKinds =
    [
        ("pine", "bigmap_tree_pine.prefab", 0.4f, 1.5f),
        ("oak", "bigmap_tree_oak.prefab", 0.3f, 2f),
        ("stone", "bigmap_rock_small.prefab", 0.2f, 1f),
        ("boulder", "bigmap_rock_big.prefab", 0.1f, 2.5f),
    ];

    /// <summary>The valid regions, cells inclusive: four squares with a 20-cell gutter between them and 10 cells at the edges.</summary>
    public static readonly (int minx, int minz, int maxx, int maxz)[] Regions =
        [(10, 10, 589, 589), (610, 10, 1189, 589), (10, 610, 589, 1189), (610, 610, 1189, 1189)];

    static readonly float[] Scales = [0.8f, 1.2f, 1.5f];

    readonly Random random;
    readonly float riverPhase;

    public MapGenerator(int seed)
    {
        random = new Random(seed);
        riverPhase = (float)(random.NextDouble() * Math.PI * 2);
        Env = BuildEnv(seed);
        Blocks = BuildBlocks();
    }

    public BigMapEnvInfo Env { get; }

    public BigMapGridBlockData Blocks { get; }

    /// <summary>The river's centre line: its z for a world x.</summary>
    public float RiverZ(float x) => 600f + 150f * MathF.Sin(x / 700f * MathF.Tau + riverPhase) + 40f * MathF.Sin(x / 170f * MathF.Tau);

    public bool InRiver(float x, float z, float margin = 0) => MathF.Abs(z - RiverZ(x)) <= RiverHalfWidth + margin;

    public static bool InRegion(int x, int z)
    {
        foreach (var (minx, minz, maxx, maxz) in Regions)
            if (minx <= x && x <= maxx && minz <= z && z <= maxz) return true;
        return false;
    }

    BigMapEnvInfo BuildEnv(int seed)
    {
        var info = new BigMapEnvInfo(Tiles * Tiles, SceneryTarget)
        {
            mCreateTime = new DateTime(2020, 1, 1).AddSeconds((uint)seed % (10u * 365 * 86400)).ToString(BigMapSerializerMgr.TimeFormat, CultureInfo.InvariantCulture),
            mWorldRect = new Rect(0, 0, WorldSize, WorldSize),
            mTerrainFlatHeight = FlatHeight,
            mHasDirLight = true,
        };
        info.mEnvLightInfo.mMode = 1;
        info.mEnvLightInfo.mColors[0] = new Color(0.62f, 0.72f, 0.86f);
        info.mEnvLightInfo.mColors[1] = new Color(0.50f, 0.52f, 0.48f);
        info.mEnvLightInfo.mColors[2] = new Color(0.30f, 0.27f, 0.22f);
        info.mDirLightInfo.mDir = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
        info.mDirLightInfo.mColor = new Color(1f, 0.96f, 0.88f);
        info.mDirLightInfo.mIntensity = 1.1f;

        for (var row = 0; row < Tiles; row++)
            for (var col = 0; col < Tiles; col++)
            {
                float x = col * TileSize, z = row * TileSize;
                info.mTerrains.Add(new TerrainInfo
                {
                    mTerrainID = (ushort)info.mTerrains.Count,
                    mTerrainRange = new Rect(x, z, TileSize, TileSize),
                    mTerrainPos = new Vector3(x + TileSize / 2f, FlatHeight, z + TileSize / 2f),
                    mPrefabName = LandTemplates[random.Next(LandTemplates.Length)],
                });
            }

        // Spread the target evenly: tile i gets the scenery numbered from its share of the total up to the next one's.
        var tileCount = info.mTerrains.Count;
        for (var t = 0; t < tileCount; t++)
        {
            var tile = info.mTerrains[t].mTerrainRange;
            var count = (t + 1) * SceneryTarget / tileCount - t * SceneryTarget / tileCount;
            for (var placed = 0; placed < count;)
            {
                var x = Round(tile.X + 1 + (float)random.NextDouble() * (TileSize - 2));
                var z = Round(tile.Y + 1 + (float)random.NextDouble() * (TileSize - 2));
                var kind = PickKind();
                if (InRiver(x, z, kind.radius + 1)) continue;
                info.mStaticObj.Add(new StaticObjInfo
                {
                    mName = kind.name,
                    mTerrainID = (ushort)t,
                    mPrefabName = kind.template,
                    mPos = new Vector3(x, FlatHeight, z),
                    mDir = random.NextDouble() < 0.85 ? Vector3.Zero : new Vector3(0, 90 * random.Next(1, 4), 0),
                    mScale = random.NextDouble() < 0.85 ? Vector3.One : new Vector3(Scales[random.Next(Scales.Length)]),
                    mRadius = kind.radius,
                });
                placed++;
            }
        }
        AddRiver(info);
        return info;
    }

    /// <summary>The water pieces, each on the centre line and along it, so the drawn river is the one the blocks and the scenery keep to.</summary>
    void AddRiver(BigMapEnvInfo info)
    {
        for (var x = RiverStep / 2; x < WorldSize; x += RiverStep)
        {
            var z = RiverZ(x);
            var (dx, dz) = (RiverStep, RiverZ(x + RiverStep / 2) - RiverZ(x - RiverStep / 2));
            var length = MathF.Sqrt(dx * dx + dz * dz);
            info.mStaticObj.Add(new StaticObjInfo
            {
                mName = RiverName,
                mTerrainID = (ushort)((int)(z / TileSize) * Tiles + (int)(x / TileSize)),
                mPrefabName = RiverPiece,
                mPos = new Vector3(x, FlatHeight, z),
                mDir = new Vector3(0, MathF.Atan2(dx, dz) * 180f / MathF.PI, 0),
                // A little longer than the step, so neighbouring pieces overlap where the line bends.
                mScale = new Vector3(2 * RiverHalfWidth, 1, length + 2),
                mRadius = (length + 2) / 2,
            });
        }
    }

    (string name, string template, float share, float radius) PickKind()
    {
        var roll = (float)random.NextDouble();
        foreach (var kind in SceneryKinds)
        {
            if (roll < kind.share) return kind;
            roll -= kind.share;
        }
        return SceneryKinds[^1];
    }

    static float Round(float v) => MathF.Round(v * 100f) / 100f;

    BigMapGridBlockData BuildBlocks()
    {
        var grid = new BigMapGridBlockData(WorldSize, WorldSize);
        for (var x = 0; x < WorldSize; x++)
            for (var z = 0; z < WorldSize; z++)
                if (!InRegion(x, z) || InRiver(x + 0.5f, z + 0.5f)) grid.SetData(x, z, 1);
        // A footprint is every cell whose centre lies within the object's radius; the river blocks its own cells above.
        foreach (var obj in Env.mStaticObj)
        {
            if (obj.mName == RiverName) continue;
            var r = obj.mRadius;
            for (var x = (int)MathF.Floor(obj.mPos.X - r); x <= (int)MathF.Floor(obj.mPos.X + r); x++)
                for (var z = (int)MathF.Floor(obj.mPos.Z - r); z <= (int)MathF.Floor(obj.mPos.Z + r); z++)
                {
                    if (x < 0 || z < 0 || x >= WorldSize || z >= WorldSize) continue;
                    float dx = x + 0.5f - obj.mPos.X, dz = z + 0.5f - obj.mPos.Z;
                    if (dx * dx + dz * dz <= r * r) grid.SetData(x, z, 1);
                }
        }
        return grid;
    }

    /// <summary>Writes both files and the grid's picture into the folder; false (with the serializer's line) when any write fails.</summary>
    public bool Write(string outDir)
    {
        var mgr = BigMapSerializerMgr.Get();
        return mgr.SerializeToFile(Path.Combine(outDir, EnvFileName), Env)
            && mgr.SerializeBlockDataToFile(Path.Combine(outDir, BlockFileName), Blocks)
            && mgr.GenerateBlockDataImage(Path.Combine(outDir, BlockImageName), Blocks, 1);
    }
}
