/*
 * Checks what the map generator makes: the same output for the same seed, the layout of tiles and
 * scenery, the course of the river, the block grid, and files that a running map can load. Most
 * tests read one shared sample map and must not change it. The seed test makes its own generators
 * and writes them to disk. The last test ships the sample's files to a MapWorld and compares the
 * loaded grid with the one in memory.
 */
using Client.Tests.Resources;
using Engine;
using MapGen;

namespace Client.Tests.WorldMap.Core;

public sealed class MapGenTests
{
    static MapGenerator Sample => SampleMapFiles.Map;

    [Fact]
    public void The_same_seed_writes_the_same_bytes_and_another_seed_another_map_and_time()
    {
        using var log = new LogCapture();
        Assert.True(new MapGenerator(5).Write(log.PathOf("a")));
        Assert.True(new MapGenerator(5).Write(log.PathOf("b")));
        Assert.True(new MapGenerator(6).Write(log.PathOf("c")));

        foreach (var name in new[] { MapGenerator.EnvFileName, MapGenerator.BlockFileName, MapGenerator.BlockImageName })
        {
            // The environment file holds the creation time, so equal bytes also show that this
            // time comes from the seed and not from the clock.
            Assert.Equal(File.ReadAllBytes(log.PathOf("a/" + name)), File.ReadAllBytes(log.PathOf("b/" + name)));
            // Environment files would differ by their creation time alone; the block file and the
            // picture show that the layout changes with the seed too.
            Assert.NotEqual(File.ReadAllBytes(log.PathOf("a/" + name)), File.ReadAllBytes(log.PathOf("c/" + name)));
        }
        Assert.NotEqual(new MapGenerator(5).Env.mCreateTime, new MapGenerator(6).Env.mCreateTime);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_map_is_15_by_15_tiles_of_80_with_a_light_and_about_12000_objects_under_their_tiles()
    {
        var env = Sample.Env;
        // The 1200 wide world divided by 80 gives 15 tiles a side, hence the 225 terrains below.
        Assert.Equal((new Rect(0, 0, 1200, 1200), 10, 1, true), (env.mWorldRect, env.mTerrainFlatHeight, env.mEnvLightInfo.mMode, env.mHasDirLight));
        Assert.Equal(225, env.mTerrains.Count);
        // Each terrain's ID equals its index in the list. The scenery check below relies on this
        // when it uses mTerrainID as an index.
        Assert.All(env.mTerrains.Select((t, i) => (t, i)), p => Assert.Equal((ushort)p.i, p.t.mTerrainID));
        Assert.All(env.mTerrains, t => Assert.Equal((80f, 80f), (t.mTerrainRange.Width, t.mTerrainRange.Height)));
        // Both sides are sorted, so only the set matters: every land template is used at least
        // once and no other name appears.
        Assert.Equal(MapGenerator.LandTemplates.Order(), env.mTerrains.Select(t => t.mPrefabName).Distinct().Order());

        Assert.InRange(env.mStaticObj.Count, 11_500, 12_500);
        // Tile rectangles lie on the ground plane, so the object's world Z is passed as the
        // vector's Y.
        Assert.All(env.mStaticObj, o => Assert.True(env.mTerrains[o.mTerrainID].mTerrainRange.Contains(new System.Numerics.Vector2(o.mPos.X, o.mPos.Z)), $"{o.mName} at {o.mPos} lies in its tile"));
        // The lower bound does the work: at least 60 percent of the objects keep unit scale and no
        // rotation.
        Assert.InRange(env.mStaticObj.Count(o => o.mScale == System.Numerics.Vector3.One && o.mDir == System.Numerics.Vector3.Zero), env.mStaticObj.Count * 0.6, env.mStaticObj.Count);
        // River pieces are static objects themselves and lie in the river, so they are left out by
        // name.
        Assert.DoesNotContain(env.mStaticObj, o => o.mName != MapGenerator.RiverName && Sample.InRiver(o.mPos.X, o.mPos.Z));
    }

    /// <summary>The drawn river is the river the scenery keeps off and the block grid blocks: its pieces lie on the centre line, along it, as wide as it.</summary>
    [Fact]
    public void The_river_is_drawn_along_its_line_piece_by_piece_with_no_gap_between_pieces()
    {
        // Sorted by X so that neighbours in the list are neighbours along the river, which the
        // overlap check at the end needs.
        var pieces = Sample.Env.mStaticObj.Where(o => o.mName == MapGenerator.RiverName).OrderBy(o => o.mPos.X).ToList();
        // One piece per RiverStep across the whole width of the world.
        Assert.Equal(MapGenerator.WorldSize / (int)MapGenerator.RiverStep, pieces.Count);
        Assert.All(pieces, p =>
        {
            Assert.Equal(MapGenerator.RiverPiece, p.mPrefabName);
            Assert.Equal(Sample.RiverZ(p.mPos.X), p.mPos.Z, 0.01f);
            Assert.Equal(2 * MapGenerator.RiverHalfWidth, p.mScale.X);
            // Turned along the line: its length axis points from the line a step behind to the line a step ahead.
            var yaw = p.mDir.Y * MathF.PI / 180;
            // Yaw 0 points along +Z and yaw 90 along +X, so (sin, cos) is the heading and half the
            // Z scale reaches the tip of the piece. The vector's Y is world Z.
            var ahead = new System.Numerics.Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * (p.mScale.Z / 2);
            // A straight piece only approximates a curved line, so its tip may miss the line by up
            // to 1.5 units.
            Assert.Equal(Sample.RiverZ(p.mPos.X + ahead.X), p.mPos.Z + ahead.Y, 1.5f);
        });
        // Each piece reaches past the start of the next.
        for (var i = 1; i < pieces.Count; i++)
            Assert.True(pieces[i].mPos.X - pieces[i - 1].mPos.X < pieces[i - 1].mScale.Z / 2 + pieces[i].mScale.Z / 2);
    }

    [Fact]
    public void The_block_grid_blocks_the_river_the_scenery_and_everything_outside_the_four_regions()
    {
        var grid = Sample.Blocks;
        Assert.Equal((1200, 1200), (grid.maxColNum, grid.maxRowNum));
        Assert.Equal(4, MapGenerator.Regions.Length);

        Assert.Equal(1, grid.GetData(0, 0));
        Assert.Equal(1, grid.GetData(600, 300));
        var riverX = 300;
        // The line is sampled at the middle of the cell, x = 300.5, and the cast cuts the result
        // down to the row that holds it.
        Assert.Equal(1, grid.GetData(riverX, (int)Sample.RiverZ(riverX + 0.5f)));
        var tree = Sample.Env.mStaticObj[0];
        Assert.Equal(1, grid.GetData((int)tree.mPos.X, (int)tree.mPos.Z));

        // Somewhere inside a region, away from the river and every object, the ground is free.
        var free = 0;
        // Leaves out a border of 10 cells, so 1180 * 1180 = 1,392,400 cells are scanned. The check
        // runs one way: a free cell must lie in a region, while a blocked cell may lie anywhere.
        for (var x = 10; x < 1190; x++)
            for (var z = 10; z < 1190; z++)
                if (grid.GetData(x, z) == 0)
                {
                    Assert.True(MapGenerator.InRegion(x, z));
                    free++;
                }
        // The lower bound asks for about 72 percent of the scanned cells to be free, so a grid
        // that blocks far too much fails.
        Assert.InRange(free, 1_000_000, 1_400_000);
    }

    [Fact]
    public void The_generated_files_load_into_the_map_without_a_placement_warning()
    {
        using var map = new MapWorld(SampleMapFiles.Files);
        map.AddCamera(600, 600);
        map.Launch();
        // One frame of 0.2 s is long enough for a culling pass, without which nothing would be
        // shown.
        map.Frame(0.2);

        Assert.Contains("BigMapQTree Init Success! Depth=5", map.Messages());
        Assert.Contains(map.Messages(), m => m.StartsWith("[BigMapSerializerMgr.OnMapFileLoaded] Success! name=BigMapSerializerV1"));
        // Only the two files ship here, not the grid's square template the entry asks for.
        Assert.DoesNotContain(map.World.Logs, l => l.type is LogType.Error or LogType.Warning && !l.message.Contains("quad_grid.prefab"));
        // Entity ids start at 1 and tiles and scenery share one sequence, so the last id equals
        // the total and the next one is unused. An object dropped or doubled on loading would
        // shift this.
        var entities = 225 + Sample.Env.mStaticObj.Count;
        Assert.IsType<StaticObjEntity>(map.Registry.GetEntityByEntityId(entities));
        Assert.Null(map.Registry.GetEntityByEntityId(entities + 1));
        Assert.NotEmpty(map.Shown);
        // Compares the cells one by one, so the block file must survive writing and loading
        // unchanged.
        Assert.Equal(Sample.Blocks.mGridState, map.System.GetBlockManager().mStaticBlockData!.mGridState);
    }
}
