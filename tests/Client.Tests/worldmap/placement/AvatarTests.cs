/*
 * Checks what a castle avatar looks like and reports once a script asks for it: position, range,
 * colours, refusals and the answers for unknown names. Each test builds its own PlacementMap,
 * drives the facade with Lua and compares the C# objects with what the script saw. The record
 * callback fills the list that States reads. Tests of refused avatars also compare Lua handle
 * counts, to show that the callback was released.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.WorldMap.Placement;

public sealed class AvatarTests
{
    [Fact]
    public void An_avatar_is_built_on_its_cell_and_reports_it()
    {
        using var map = new PlacementMap();
        var avatar = map.Place("home", PlacementMap.Castle2, 100, 100);
        Assert.True(avatar.IsCreateOk);
        // The model stands at the asked cell, 100, but the root at 101: the middle of a range that
        // starts at 99 and is 4 wide (99 + 4 / 2).
        Assert.Equal(new Vector3(101, PlacementMap.Flat, 101), avatar.Root!.Transform.Position);
        Assert.Equal(new Vector3(100, PlacementMap.Flat + 0.03f, 100), avatar.GetMainObject()!.Transform.Position);
        Assert.Equal(Layers.NameToLayer("DragableObject"), avatar.GetMainObject()!.Layer);
        Assert.Equal(new Vector3(4.3f), avatar.Platform!.Transform.LocalScale);
        Assert.Equal(new Vector3(5f), avatar.RangeLine!.Transform.LocalScale);
        var material = avatar.Platform.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        // The template platform.mat lists only ALPHA_BLINK_ON, so blink-off must have been
        // switched on while the avatar was built.
        Assert.True(material.IsKeywordEnabled(Shader.BlinkOffKeyword));
        Assert.False(material.IsKeywordEnabled(Shader.BlinkOnKeyword));
        Assert.Equal(DragableCastle.ValidColor, PlacementMap.PlatformColor(avatar));
        Assert.Equal(DragableCastle.ValidColor, PlacementMap.LineColor(avatar));
        // The templates load at once, so the first report already has the cell.
        Assert.Equal(["false 100 100"], map.States());
        // GetAvatarInfo returns x, z, blocked, while the state callback gets blocked first. Lua
        // numbers arrive as doubles, hence 100.0.
        Assert.Equal([true, 100.0, 100.0, false], map.Run("local x, z, b = Map.GetAvatarInfo('home') return true, x, z, b").Select(v => v is double d ? (object)d : v));
        Assert.Empty(map.Errors());
    }

    public static TheoryData<int, int, int> Ranges => new()
    {
        // A footprint of 2 in a platform of 4 starts one cell lower; a footprint of 3 starts at the model's cell.
        { PlacementMap.Castle2, 4, 99 },
        { PlacementMap.Castle3, 4, 100 },
        { PlacementMap.Castle3, 1, 100 },
    };

    [Theory, MemberData(nameof(Ranges))]
    public void The_range_is_centred_on_the_footprint(int model, int width, int start)
    {
        using var map = new PlacementMap();
        var avatar = map.Place("home", model, 100, 100, width: width);
        avatar.GetRange(out var x, out var z, out var size);
        // The size is the larger of platform and footprint: width 4 with Castle2 gives 4, width 1
        // with Castle3 gives 3.
        Assert.Equal((start, start, Math.Max(width, model == PlacementMap.Castle2 ? 2 : 3)), (x, z, size));
    }

    [Fact]
    public void A_name_taken_refuses_the_second_avatar_and_leaves_nothing_of_it()
    {
        using var map = new PlacementMap();
        var first = map.Place("home");
        // Counted once the first avatar holds its callback, so only leftovers of the refused
        // second one can change the numbers.
        var handles = map.Lua.HandleCount;
        var children = first.Root!.Transform.Parent!.ChildCount;
        map.Run("Map.CreateCastleAvatar('home', 1, 120, 120, false, 0, 0, 4, 4, 5, function() refused = true end)");
        map.Map.Frame();
        Assert.Contains("[BigMapDragableManager.AddObject] Name Exist!", map.Errors());
        Assert.Same(first, Assert.Single(map.Manager.Objects));
        Assert.Equal(children, first.Root!.Transform.Parent!.ChildCount);
        Assert.Equal(handles, map.Lua.HandleCount);
        // The callback of the refused avatar would set this global, so nil shows that it was not
        // called.
        Assert.Null(map.Run("return refused")[0]);
    }

    [Fact]
    public void Without_a_world_map_handler_the_avatar_is_destroyed()
    {
        // With no handler on the camera the add fails after the avatar was asked for, so its
        // callback must be released again.
        using var map = new PlacementMap(handler: false);
        var handles = map.Lua.HandleCount;
        Assert.Null(map.Run("return Map.CreateCastleAvatar('home', 1, 100, 100, false, 0, 0, 4, 4, 5, record)")[0]);
        Assert.Contains("[BigMapDragableManager.AddObject] Find BigMapDragableManager Failed!", map.Errors());
        Assert.Empty(map.Manager.Objects);
        Assert.Equal(handles, map.Lua.HandleCount);
        Assert.Null(SceneObject.FindByName(BigMapDragableManager.RootName));
    }

    [Fact]
    public void The_scripts_veto_turns_platform_and_outline_red_and_back()
    {
        // No cell is blocked on this map, so the red can come only from the script's veto.
        using var map = new PlacementMap();
        var avatar = map.Place("home");
        map.Run("Map.SetAvatarPosValid('home', false)");
        Assert.Equal((DragableCastle.InvalidColor, DragableCastle.InvalidColor), (PlacementMap.PlatformColor(avatar), PlacementMap.LineColor(avatar)));
        map.Run("Map.SetAvatarPosValid('home', true)");
        Assert.Equal((DragableCastle.ValidColor, DragableCastle.ValidColor), (PlacementMap.PlatformColor(avatar), PlacementMap.LineColor(avatar)));
    }

    [Fact]
    public void An_avatar_placed_on_blocked_ground_starts_red()
    {
        using var map = new PlacementMap();
        // The block grid is empty: the blocked argument alone makes the first state true and the
        // platform red.
        var avatar = map.Place("home", blocked: true);
        Assert.False(avatar.IsValid);
        Assert.Equal(DragableCastle.InvalidColor, PlacementMap.PlatformColor(avatar));
        Assert.Equal(["true 100 100"], map.States());
    }

    [Fact]
    public void Unknown_names_give_blocked_at_the_origin()
    {
        using var map = new PlacementMap();
        Assert.Equal([0.0, 0.0, true], map.Run("return Map.GetAvatarInfo('nobody')").Select(v => v is double d ? (object)d : v));
        // Changing an unknown avatar is ignored without an error, while creating a range effect
        // for one answers false.
        map.Run("Map.SetAvatarPosValid('nobody', false) Map.UpdateBuildRangeEffect('nobody', 1, 1, 1)");
        Assert.Equal([false], map.Run("return Map.CreateBuildRangeEffect('nobody', 1, 1, 1, 1, 1)"));
        Assert.Empty(map.Errors());
    }
}
