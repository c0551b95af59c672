/*
 * Checks how UIBindSceneObjectScale keeps a UI element over a scene object or a fixed world
 * position. A test builds a PinnedWorld, takes a pin from Element, binds it, changes the object or
 * the camera, steps frames and compares the pin's anchored position with what Over computes for
 * the same world point. Over reads the camera as it stands at the call, so a step has to come
 * between a move and its comparison. Runs of the hide callback are counted in the Lua global
 * hidden.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.Input.Pinned;

/// <summary>UI held over a scene object or a world position, parked while behind the camera, and let go when the object goes.</summary>
public sealed class UIBindSceneObjectScaleTests
{
    static readonly Vector2 Parked = new(float.MaxValue, float.MaxValue);

    static SceneObject Thing(Vector3 at)
    {
        var o = new SceneObject("Thing");
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// Comparable with PinnedWorld.Over because both count pixels from the screen's centre. The
    /// cast needs a RectTransform on the pin, which Element ensures.
    /// </summary>
    static Vector2 Place(UIBindSceneObjectScale pin) => ((Engine.UI.RectTransform)pin.Transform).AnchoredPosition;

    [Fact]
    public void The_element_stays_over_the_object_as_it_and_the_camera_move_turn_and_zoom_and_parks_while_it_is_behind()
    {
        using var w = new PinnedWorld();
        var thing = Thing(new Vector3(3, 2, 10));
        var pin = w.Element();
        pin.BindGameObject(thing, false, 0, 1, 0);
        // No frame has run yet: binding places the element itself, at the object's (3, 2, 10) plus
        // the offset (0, 1, 0).
        PinnedWorld.Near(w.Over(new Vector3(3, 3, 10)), Place(pin));

        void Check()
        {
            w.Step();
            PinnedWorld.Near(w.Over(thing.Transform.Position + new Vector3(0, 1, 0)), Place(pin));
        }
        thing.Transform.Position = new Vector3(-4, 0, 15);
        Check();
        w.Camera.Transform.Position = new Vector3(1, 12, -18);
        Check();
        w.Camera.Transform.EulerAngles = new Vector3(10, 5, 0);
        Check();
        w.Camera.FieldOfView = 40;
        Check();

        // The camera is at z = -18 by now and still faces roughly north, so z = -30 lies behind
        // it.
        thing.Transform.Position = new Vector3(0, 0, -30);
        w.Step();
        Assert.Equal(Parked, Place(pin));
        var canvas = w.Hud.Canvas!;
        Assert.DoesNotContain(pin.GetComponent<Engine.UI.Image>(), Enumerable.Range(0, canvas.DrawnGraphicCount).Select(canvas.GetDrawnGraphic));
        thing.Transform.Position = new Vector3(0, 0, 10);
        Check();
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Nothing_is_mapped_while_neither_the_object_nor_the_camera_moved()
    {
        using var w = new PinnedWorld();
        var thing = Thing(new Vector3(3, 2, 10));
        var pin = w.Element();
        pin.BindGameObject(thing, false, 0, 0, 0);
        var placed = Place(pin);
        ((Engine.UI.RectTransform)pin.Transform).AnchoredPosition = new Vector2(7, 7);
        w.Step(3);
        // The hand-set (7, 7) still standing shows that the pin wrote no position in three frames.
        Assert.Equal(new Vector2(7, 7), Place(pin));
        // A move this small is enough to make the pin map again and overwrite the (7, 7).
        w.Camera.Transform.Position += new Vector3(0, 0, 0.0001f);
        w.Step();
        PinnedWorld.Near(placed, Place(pin), 0.05f);
    }

    [Fact]
    public void The_collider_option_offsets_by_the_half_size_of_the_box_collider_in_the_world()
    {
        using var w = new PinnedWorld();
        var thing = Thing(new Vector3(0, 0, 10));
        thing.Transform.LocalScale = new Vector3(2);
        thing.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var pin = w.Element();
        pin.BindGameObject(thing, true, 9, 9, 9);
        // Size (1, 2, 1) times scale 2, halved, gives (1, 2, 1); the 9s passed in are ignored.
        Assert.Equal(new Vector3(1, 2, 1), pin.offsetWorldPos);
        pin.BindGameObject(Thing(new Vector3(0, 0, 10)), true, 9, 8, 7);
        Assert.Equal(new Vector3(9, 8, 7), pin.offsetWorldPos);
    }

    [Fact]
    public void With_smoothing_the_binding_jumps_and_later_moves_go_a_frame_step_of_the_way()
    {
        using var w = new PinnedWorld();
        var thing = Thing(new Vector3(0, 0, 10));
        var pin = w.Element();
        pin.SetSmooth(true);
        pin.BindGameObject(thing, false, 0, 0, 0);
        PinnedWorld.Near(w.Over(thing.Transform.Position), Place(pin));
        var from = Place(pin);
        thing.Transform.Position = new Vector3(5, 0, 10);
        w.Step();
        // One frame covers 1/60 of the way from the old place to the new target, so the element
        // still trails far behind the object.
        PinnedWorld.Near(Vector2.Lerp(from, w.Over(thing.Transform.Position), 1 / 60f), Place(pin));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_world_position_without_an_object_to_listen_to_is_placed_once_and_ends_next_frame(bool withHide)
    {
        using var w = new PinnedWorld();
        var pin = w.Element();
        // The callback counts in a Lua global. Without it hidden stays nil, which the last
        // assertion expects to read as 0.
        if (withHide) pin.SetGameObjectHideCallback((Lua.LuaFunction)w.Lua.DoString("return function() hidden = (hidden or 0) + 1 end")[0]!);
        pin.BindWorldPos(2, 0, 10, null);
        var placed = w.Over(new Vector3(2, 0, 10));
        PinnedWorld.Near(placed, Place(pin));
        Assert.True(pin.Enabled);
        w.Step();
        // The first frame ends the binding, but the element stays where the bind put it, even when
        // the camera moves later.
        Assert.Equal((false, UIBindSceneObjectScale.eBindType.None), (pin.Enabled, pin.mBindType));
        w.Camera.Transform.Position += new Vector3(3, 0, 0);
        w.Step(2);
        PinnedWorld.Near(placed, Place(pin));
        Assert.Equal(withHide ? 1 : 0, w.Global<int>("hidden"));
    }

    [Fact]
    public void A_world_position_follows_the_camera_while_its_listened_object_exists()
    {
        using var w = new PinnedWorld();
        // The keeper's own position plays no part: it stands at the origin while the element is
        // held over (2, 0, 10).
        var keeper = Thing(Vector3.Zero);
        var pin = w.Element();
        pin.BindWorldPos(2, 0, 10, keeper);
        w.Camera.Transform.Position += new Vector3(3, 0, 0);
        w.Step();
        PinnedWorld.Near(w.Over(new Vector3(2, 0, 10)), Place(pin));
        keeper.SetActive(false);
        w.Step();
        Assert.True(pin.Enabled);
        EngineObject.Destroy(keeper);
        w.Step(2);
        Assert.False(pin.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deactivated_object_keeps_its_element_following_unless_a_hide_function_is_set_which_runs_once_and_ends_the_binding(bool withHide)
    {
        using var w = new PinnedWorld();
        var thing = Thing(new Vector3(0, 0, 10));
        var pin = w.Element();
        if (withHide) pin.SetGameObjectHideCallback((Lua.LuaFunction)w.Lua.DoString("return function() hidden = (hidden or 0) + 1 end")[0]!);
        pin.BindGameObject(thing, false, 0, 0, 0);
        // Deactivated first and moved afterwards, so the last position check proves that the pin
        // still follows an inactive object.
        thing.SetActive(false);
        thing.Transform.Position = new Vector3(4, 0, 10);
        w.Step(3);
        Assert.Equal(withHide ? 1 : 0, w.Global<int>("hidden"));
        Assert.Equal(!withHide, pin.Enabled);
        Assert.Equal(withHide ? null : thing.Transform, pin.bindTransform);
        if (!withHide) PinnedWorld.Near(w.Over(new Vector3(4, 0, 10)), Place(pin));
    }

    [Fact]
    public void A_destroyed_object_ends_the_binding_and_unbinding_calls_no_hide_function()
    {
        using var w = new PinnedWorld();
        var pin = w.Element();
        pin.SetGameObjectHideCallback((Lua.LuaFunction)w.Lua.DoString("return function() hidden = (hidden or 0) + 1 end")[0]!);
        pin.BindGameObject(Thing(new Vector3(0, 0, 10)), false, 0, 0, 0);
        pin.Unbind();
        w.Step(2);
        Assert.Equal((0, false), (w.Global<int>("hidden"), pin.Enabled));

        var thing = Thing(new Vector3(0, 0, 10));
        pin.BindGameObject(thing, false, 0, 0, 0);
        EngineObject.Destroy(thing);
        w.Step(3);
        // The callback was set once, before Unbind, and not again: a count of 1 shows that it
        // outlives Unbind and serves the second binding.
        Assert.Equal((1, false), (w.Global<int>("hidden"), pin.Enabled));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Pins_in_the_depth_order_draw_the_nearer_object_s_element_over_the_farther_one_whatever_their_order(bool nearMadeFirst, bool nearJoinsFirst)
    {
        using var w = new PinnedWorld();
        // Creation order sets the starting sibling order and the chunk below the joining order;
        // the four cases show that neither decides the result.
        var made = nearMadeFirst ? new[] { "Near", "Far" } : ["Far", "Near"];
        var pins = made.Select(name => w.Element(name)).ToDictionary(p => p.SceneObject.Name);
        pins["Near"].BindGameObject(Thing(new Vector3(0, 0, 0)), false, 0, 0, 0);
        pins["Far"].BindGameObject(Thing(new Vector3(0, 0, 40)), false, 0, 0, 0);
        w.Lua.SetGlobal("near", pins["Near"]);
        w.Lua.SetGlobal("far", pins["Far"]);
        // Later siblings draw over earlier ones, so the highest index is in front.
        string Front() => pins.Values.MaxBy(p => p.Transform.GetSiblingIndex())!.SceneObject.Name;

        w.Run(nearJoinsFirst ? "near:SetAutoSibling(true) far:SetAutoSibling(true)" : "far:SetAutoSibling(true) near:SetAutoSibling(true)");
        // From (0, 10, -20) the distances are about 22.4 to Near and 60.8 to Far.
        Assert.Equal("Near", Front());

        // Seen from beyond the far object, the distances change places once the pins measure again.
        w.Camera.Transform.Position = new Vector3(0, 10, 60);
        // The distances are now 60.8 to Near and 22.4 to Far. No frame is stepped, so it is the
        // repeated SetAutoSibling(true) that measures anew.
        w.Run("near:SetAutoSibling(true) far:SetAutoSibling(true)");
        Assert.Equal("Far", Front());
        Assert.Empty(w.Errors());
    }
}
