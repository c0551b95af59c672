using Client.Tests.Input;
using Engine;

namespace Client.Tests.WorldMap.Core;

/// <summary>The sample started with "--demo worldmap", headless, on the map it ships.</summary>
public sealed class DemoWorldMapTests
{
    [Fact]
    public void The_demo_loads_the_shipped_map_enters_it_and_its_camera_reaches_tiles_and_scenery_in_the_culling_band()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            SampleDemo.RunUntil(world, "[Demo] scene worldmap started", () => world.Host.Step());
            world.Host.Step(30);

            var messages = world.Messages();
            Assert.Contains(messages, m => m.StartsWith("[BigMapSerializerMgr.OnMapFileLoaded] Success! name=BigMapSerializerV1", StringComparison.Ordinal));
            Assert.Contains("BigMapQTree Init Success! Depth=5", messages);
            Assert.DoesNotContain(messages, m => m.Contains("InsertEntity Failed") || m.Contains("Terrain Alloc To Same Node"));
            Assert.DoesNotContain(world.Errors(), e => e.Contains("BigMap") || e.StartsWith("[Demo]", StringComparison.Ordinal));

            var shown = BigMapSystem.Get().GetRenderManager().Shown.Values.Select(w => w.Entity).ToList();
            Assert.Contains(shown, e => e is TerrainEntity);
            Assert.Contains(shown, e => e is StaticObjEntity);
            Assert.Equal((1200, 1200), (BigMapSystem.Get().GetBlockManager().mStaticBlockData!.maxColNum, BigMapSystem.Get().GetBlockManager().mStaticBlockData!.maxRowNum));
        }
        finally { BigMapSystem.Reset(); }
    }
}
