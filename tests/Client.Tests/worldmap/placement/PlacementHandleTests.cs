/*
 * Repeats a mix of placements, vetoes, drags and cancels a hundred times and checks that the Lua
 * handle count ends where it began.
 */
namespace Client.Tests.WorldMap.Placement;

public sealed class PlacementHandleTests
{
    [Fact]
    public void Script_rounds_of_placing_vetoing_cancelling_and_clearing_release_every_function()
    {
        using var map = new PlacementMap();
        // The second 'a' is refused as a taken name, and model 999 is not among the models
        // PlacementMap registers. Even rounds also replace a cancel callback that has not run.
        map.Run("""
            function round(i)
              Map.CreateCastleAvatar('a', 1, 100, 100, false, 0, 0, 4, 4, 5, function(b, x, z) Map.SetAvatarPosValid('a', x % 10 ~= 0) end)
              Map.CreateCastleAvatar('a', 1, 110, 110, false, 0, 0, 4, 4, 5, function() end)
              Map.CreateCastleAvatar('b', 2, 120, 120, true, 0, 0, 4, 4, 0, function() end)
              Map.CreateCastleAvatar('c', 999, 130, 130, false, 0, 0, 4, 4, 5, function() end)
              Map.SetAvatarPosValid('a', false)
              Map.CreateBuildRangeEffect('a', 1, 98, 98, 4, 0)
              Map.SetCancelAvatarCallback(function() end)
              if i % 2 == 0 then Map.SetCancelAvatarCallback(function() end) end
            end
            """);
        var handles = map.Lua.HandleCount;
        for (var i = 0; i < 100; i++)
        {
            map.Run($"round({i})");
            // Taps on multiples of 3 and replacements on even rounds overlap, so rounds 0 to 3
            // already cover all four combinations.
            if (i % 3 == 0) map.Host.Click(map.ScreenOf(90, 90));
            else map.DragAvatar(map.Avatar("a"), 105.5f, 105.5f, 4);
            map.Run("Map.ClearCastleAvatar()");
        }
        map.Map.System.Exit();
        // Compared only after Exit; one function leaked per round would leave 100 extra.
        Assert.Equal(handles, map.Lua.HandleCount);
    }
}
