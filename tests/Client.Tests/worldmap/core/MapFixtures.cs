using System.Numerics;
using Engine;

namespace Client.Tests.WorldMap.Core;

/// <summary>Small environment and block files written field by field.</summary>
public static class MapFixtures
{
    public const string CreateTime = "2024-05-01 10:00:00";

    /// <summary>
    /// The header and fields 3 to 8: a world rectangle, an optional light, flat height 10 and the ambient mode with
    /// the colours that mode stores.
    /// </summary>
    public static Bytes Head(Rect world, int ambientMode = 4, bool light = false, string format = "BigMapSerializerV1")
    {
        var b = new Bytes().S(format).S(CreateTime).F(world.X, world.Y, world.Width, world.Height).B((byte)(light ? 1 : 0)).I(10).I(ambientMode);
        var colours = ambientMode switch { 3 => 1, 1 => 3, _ => 0 };
        for (var i = 0; i < colours; i++) b.F(0.1f * (i + 1), 0.2f, 0.3f);
        // Direction (0.5, -1, 0): z is 0, so the flag byte is 16 and x and y follow.
        if (light) b.B(0x10).F(0.5f, -1f).F(1f, 0.9f, 0.8f).F(1.2f);
        return b;
    }

    /// <summary>
    /// One terrain of 80 x 80 at the origin and two oaks under it, the second turned 90 degrees and twice as tall;
    /// its string table is what the writer makes: the terrain's template, then each object's template and name.
    /// </summary>
    public static Bytes Sample(int ambientMode = 1, bool light = true)
    {
        var b = Head(new Rect(0, 0, 1200, 1200), ambientMode, light);
        b.I(3).S("tile_a.prefab").S("tree.prefab").S("oak");
        b.I(1).U16(0).F(0, 0, 80, 80).B(0).F(40, 10, 40).I(0);
        b.I(2);
        b.I(2).U16(0).I(1).B(0).F(5, 10, 6).B(0x15).B(0x2A).F(1.5f);
        b.I(2).U16(0).I(1).B(0).F(7, 10, 8).B(0x11).F(90).B(0x22).F(2).F(2f);
        return b;
    }

    /// <summary>What <see cref="Sample"/> holds, as a record.</summary>
    public static BigMapEnvInfo SampleRecord(int ambientMode = 1, bool light = true)
    {
        var info = new BigMapEnvInfo { mCreateTime = CreateTime, mWorldRect = new Rect(0, 0, 1200, 1200), mHasDirLight = light, mTerrainFlatHeight = 10 };
        info.mEnvLightInfo.mMode = ambientMode;
        var colours = ambientMode switch { 3 => 1, 1 => 3, _ => 0 };
        for (var i = 0; i < colours; i++) info.mEnvLightInfo.mColors[i] = new Color(0.1f * (i + 1), 0.2f, 0.3f);
        if (light)
        {
            info.mDirLightInfo.mDir = new Vector3(0.5f, -1, 0);
            info.mDirLightInfo.mColor = new Color(1f, 0.9f, 0.8f);
            info.mDirLightInfo.mIntensity = 1.2f;
        }
        info.mTerrains.Add(new TerrainInfo { mTerrainID = 0, mTerrainRange = new Rect(0, 0, 80, 80), mTerrainPos = new Vector3(40, 10, 40), mPrefabName = "tile_a.prefab" });
        info.mStaticObj.Add(new StaticObjInfo { mName = "oak", mPrefabName = "tree.prefab", mPos = new Vector3(5, 10, 6), mScale = Vector3.One, mRadius = 1.5f });
        info.mStaticObj.Add(new StaticObjInfo { mName = "oak", mPrefabName = "tree.prefab", mPos = new Vector3(7, 10, 8), mDir = new Vector3(0, 90, 0), mScale = new Vector3(1, 2, 1), mRadius = 2f });
        return info;
    }

    /// <summary>A block file: sizes, then the cells column by column; the cells given are blocked.</summary>
    public static Bytes Block(int cols, int rows, params (int c, int r)[] blocked)
    {
        var b = new Bytes().I(cols).I(rows);
        for (var c = 0; c < cols; c++)
            for (var r = 0; r < rows; r++)
                b.B((byte)(blocked.Contains((c, r)) ? 1 : 0));
        return b;
    }
}
