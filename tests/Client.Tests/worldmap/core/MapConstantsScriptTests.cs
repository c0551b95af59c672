/*
 * Runs a script against the bound map constants to check which it may set, and resets these shared
 * values before and after so that other tests see the defaults.
 */
using Lua;

namespace Client.Tests.WorldMap.Core;

public sealed class MapConstantsScriptTests
{
    [Fact]
    public void Scripts_read_the_heights_and_adjust_the_flat_height_and_distances_but_not_the_derived_heights_or_render_queues()
    {
        BigMapConst.Reset();
        using var lua = new LuaState();
        Client.ScriptBindings.Register(lua);
        try
        {
            var results = lua.DoString("""
                BigMapConst.TerrainFlat = 20
                BigMapConst.CullingDistFar = 30
                local ok = pcall(function() BigMapConst.ModelYPos = 1 end)
                local v = BigMapConst.InvalidV3
                return BigMapConst.ModelYPos, BigMapConst.MarchLineYPos, BigMapConst.MarchArmyModelType, ok, BigMapConst.RQ_Terrain, v.y
                """);

            // The heights follow the new flat height of 20. Rounding to four places hides the
            // float error in 20.05 and 20.08.
            Assert.Equal([20.05, 20.08, 0.0, false, null, (double)float.MaxValue], results.Select(r => r is float f ? Math.Round(f, 4) : r is double d ? Math.Round(d, 4) : r));
            Assert.Equal((20f, 30f), (BigMapConst.TerrainFlat, BigMapConst.CullingDistFar));
        }
        finally { BigMapConst.Reset(); }
    }
}
