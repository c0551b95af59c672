/*
 * Drags avatars with a simulated pointer and checks where they land, what they report and which
 * colour they keep. Each test has its own PlacementMap, whose DragAvatar presses on the model,
 * moves over several frames and lets go. With Castle2 and width 4, a drop at 110.5 puts the root
 * at 110, reports cell 109 and covers a range that starts at 108. Blocked ground sends an avatar
 * back, whereas a script's veto only colours it.
 */
using System.Numerics;

namespace Client.Tests.WorldMap.Placement;

public sealed class DragTests
{
    /// <summary>
    /// The 100 cells with x and z from 150 to 159.
    /// </summary>
    static readonly (int, int)[] BlockedSquare = Enumerable.Range(150, 10).SelectMany(x => Enumerable.Range(150, 10).Select(z => (x, z))).ToArray();

    [Fact]
    public void A_drop_on_free_ground_snaps_to_the_cell_and_the_camera_stays()
    {
        using var map = new PlacementMap();
        var avatar = map.Place("home");
        var camera = map.Camera.Transform.Position;
        map.DragAvatar(avatar, 110.5f, 120.5f);
        // Thirty more frames with the pointer up and far away, so that a camera still drifting
        // after the drag would show in the position check.
        map.Pointer(map.ScreenOf(0, 0), false, 30);

        Assert.Equal(new Vector3(110, PlacementMap.Flat, 120), avatar.Root!.Transform.Position);
        Assert.Equal(DragableCastle.ValidColor, PlacementMap.PlatformColor(avatar));
        var states = map.States();
        Assert.Equal("false 100 100", states[0]);
        Assert.Equal("false 109 119", states[^1]);
        // More than the first and last states must be there, since cells crossed during the drag
        // are reported too.
        Assert.True(states.Count > 3, string.Join(", ", states));
        Assert.Null(map.Manager.CurrentDragObject);
        Assert.Equal(camera, map.Camera.Transform.Position);
        Assert.Equal([109.0, 119.0, false], map.Run("return Map.GetAvatarInfo('home')").Select(v => v is double d ? (object)d : v));
    }

    [Fact]
    public void A_drop_over_blocked_ground_goes_back_to_the_last_valid_cell_or_the_first()
    {
        using var map = new PlacementMap(BlockedSquare);
        var avatar = map.Place("home");
        // The pointer crosses free cells on its way, but only a drop makes a cell valid to return
        // to. With none yet, the avatar goes back to its first place, root 101.
        map.Drag(map.ScreenOf(avatar.GetMainObject()!.Transform.Position), map.ScreenOf(155.5f, 155.5f), 20);
        Assert.Contains("true 154 154", map.States());
        Assert.Equal(new Vector3(101, PlacementMap.Flat, 101), avatar.Root!.Transform.Position);
        Assert.Equal("false 100 100", map.States()[^1]);
        Assert.Equal(DragableCastle.ValidColor, PlacementMap.PlatformColor(avatar));

        map.DragAvatar(avatar, 130.5f, 130.5f);
        // The drop at 130.5 was valid and is now the place to return to. This one gives root 152
        // and a range from 150, inside the blocked square.
        map.DragAvatar(avatar, 152.5f, 152.5f);
        Assert.Equal(new Vector3(130, PlacementMap.Flat, 130), avatar.Root!.Transform.Position);
        Assert.Equal("false 129 129", map.States()[^1]);
    }

    [Fact]
    public void An_avatar_placed_blocked_goes_back_red_to_its_first_cell()
    {
        using var map = new PlacementMap(BlockedSquare);
        var avatar = map.Place("home", x: 155, z: 155, blocked: true);
        Assert.Equal(DragableCastle.InvalidColor, PlacementMap.PlatformColor(avatar));
        // Root 157 is still over blocked cells and there was no valid drop before, so the avatar
        // returns to root 156 although that place is blocked as well.
        map.DragAvatar(avatar, 157.5f, 157.5f);
        Assert.Equal(new Vector3(156, PlacementMap.Flat, 156), avatar.Root!.Transform.Position);
        Assert.Equal("true 155 155", map.States()[^1]);
        Assert.Equal(DragableCastle.InvalidColor, PlacementMap.PlatformColor(avatar));
    }

    [Fact]
    public void The_scripts_veto_keeps_a_free_drop_red()
    {
        using var map = new PlacementMap();
        // The callback vetoes each cell whose x is a multiple of 10, so the avatar is already red
        // at its first cell, 100.
        map.Run("Map.CreateCastleAvatar('home', 1, 100, 100, false, 0, 0, 4, 4, 5, " +
                   "function(b, x, z) record(b, x, z) Map.SetAvatarPosValid('home', x % 10 ~= 0) end)");
        var avatar = map.Avatar("home");
        Assert.Equal(DragableCastle.InvalidColor, PlacementMap.PlatformColor(avatar));
        map.DragAvatar(avatar, 111.5f, 105.5f);
        Assert.Equal(new Vector3(111, PlacementMap.Flat, 105), avatar.Root!.Transform.Position);
        // Cell 110 is vetoed, yet the avatar stays there and the state still says false: the veto
        // is not part of the blocked flag.
        Assert.Equal("false 110 104", map.States()[^1]);
        Assert.Equal((DragableCastle.InvalidColor, DragableCastle.InvalidColor), (PlacementMap.PlatformColor(avatar), PlacementMap.LineColor(avatar)));
        // Root 113 means cell 112, which the callback allows, so the colour turns back.
        map.DragAvatar(avatar, 113.5f, 105.5f);
        Assert.Equal(DragableCastle.ValidColor, PlacementMap.PlatformColor(avatar));
    }

    [Fact]
    public void A_press_on_empty_ground_moves_nothing_but_takes_the_drag()
    {
        using var map = new PlacementMap();
        var avatar = map.Place("home");
        map.Run("began = 0 InputBase.Current:RegisterDragBeginEvent(function() began = began + 1 end)");
        map.Drag(map.ScreenOf(90, 90), map.ScreenOf(80, 95));
        Assert.Null(map.Manager.CurrentDragObject);
        Assert.Equal(new Vector3(101, PlacementMap.Flat, 101), avatar.Root!.Transform.Position);
        Assert.Equal(["false 100 100"], map.States());
        // The drag missed the avatar, and the script's drag-begin event still does not fire.
        Assert.Equal(0.0, map.Run("return began")[0]);
    }

    [Fact]
    public void A_tap_cancels_once()
    {
        using var map = new PlacementMap();
        map.Place("home");
        map.Run("cancelled = 0 Map.SetCancelAvatarCallback(function() cancelled = cancelled + 1 end)");
        var handles = map.Lua.HandleCount;
        map.Host.Click(map.ScreenOf(90, 90));
        map.Host.Click(map.ScreenOf(90, 90));
        Assert.Equal(1.0, map.Run("return cancelled")[0]);
        // The baseline includes the registered callback; one handle less shows that the first tap
        // released it.
        Assert.Equal(handles - 1, map.Lua.HandleCount);
    }
}
