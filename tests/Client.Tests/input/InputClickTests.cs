/*
 * Clicks a headless scene and checks which object and point a script listener is told about, and
 * when it is told nothing. Each test builds its own InputWorld, registers the Lua listener where a
 * click is to be reported, and sets the layer masks the click ray uses. The static Click helper
 * plays one click, and the listener leaves its answer in Lua globals that the asserts read back.
 * The last tests cover the ground point at the view's centre and which component is
 * InputBase.Current.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.Input;

public sealed class InputClickTests
{
    /// <summary>The listener writes what it got into "clicked": the tag's kind and id, "none" for a click record without a tag, "nothing" without a record.</summary>
    const string Listener = """
        local info = ...
        if info == nil then clicked = 'nothing'
        elseif info.bindData == nil then clicked = 'none'
        else clicked = info.bindData.objectType .. ' ' .. info.bindData.id end
        hit = info and info.hitPos
        """;

    static void Click(InputWorld w, Vector2 at)
    {
        // Clearing the global first separates a listener that was not called, read back as null,
        // from one called without a record, which writes "nothing".
        w.Lua.DoString("clicked = nil");
        w.Host.Click(at);
        w.Host.Step();
    }

    static int Mask(string layer) => Layers.GetMask(layer);

    [Fact]
    public void The_first_registered_mask_that_hits_wins_even_when_a_later_mask_has_a_nearer_object()
    {
        // The camera's line of sight is y = -z, so it enters the castle's front face at (0, 0.5,
        // -0.5), the expected hit, after passing through the NPC at (0, 10, -10).
        using var w = new InputWorld();
        w.Input.RegisterClickEvent(w.Function(Listener));
        // Both sit on the line of sight through the screen's centre; the NPC is halfway to the camera.
        w.Box("Castle", new Vector3(0, 0.5f, 0), ConstDefine.Layer_Buildings, 3, 11);
        w.Box("Bandit", new Vector3(0, 10, -10), ConstDefine.Layer_NPC, 4, 22);
        w.Input.AddRayCastLayerMask(Mask(ConstDefine.Layer_Buildings));
        w.Input.AddRayCastLayerMask(Mask(ConstDefine.Layer_NPC));
        Click(w, InputWorld.Centre);
        Assert.Equal("3 11", w.Global<string>("clicked"));
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, -0.5f), w.Global<Vector3>("hit")) < 1e-4f);

        // Masks are tried in the order they were added, so they must be cleared and added again to
        // put the NPC first.
        w.Input.ClearRayCastLayerMask();
        w.Input.AddRayCastLayerMask(Mask(ConstDefine.Layer_NPC));
        w.Input.AddRayCastLayerMask(Mask(ConstDefine.Layer_Buildings));
        Click(w, InputWorld.Centre);
        Assert.Equal("4 22", w.Global<string>("clicked"));

        // A point 300 pixels to the right misses both boxes, and the ground there is in neither
        // mask. With no masks at all, even the castle at the centre is not found.
        Click(w, InputWorld.Centre + new Vector2(300, 0));
        Assert.Equal("nothing", w.Global<string>("clicked"));
        w.Input.ClearRayCastLayerMask();
        Click(w, InputWorld.Centre);
        Assert.Equal("nothing", w.Global<string>("clicked"));
    }

    public static TheoryData<string, string, string> Tags => new()
    {
        // hit object's tag, parent's tag, what the click ray reports, what ClickTarget reports
        { "none", "tagged", "5 9" },
        { "disabled", "tagged", "5 9" },
        { "tagged", "tagged", "3 1" },
        { "disabled", "none", "none" },
        { "none", "no parent", "none" },
        { "disabled", "no parent", "3 1" },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void A_click_takes_the_hit_objects_tag_else_its_parents(string own, string parent, string reported)
    {
        // The box's own tag is 3 1 and the parent's is 5 9, so the text shows which was taken. A
        // disabled tag gives way to a parent, even an untagged one, but still counts when there is
        // no parent.
        using var w = new InputWorld();
        w.Input.RegisterClickEvent(w.Function(Listener));
        w.Input.AddRayCastLayerMask(Mask(ConstDefine.Layer_Buildings));
        SceneObject? holder = null;
        if (parent != "no parent")
        {
            holder = new SceneObject("Holder");
            if (parent == "tagged")
            {
                var t = holder.AddComponent<MapObjectBindData>();
                (t.objectType, t.id) = (5, 9);
            }
        }
        var box = w.Box("Box", new Vector3(0, 0.5f, 0), ConstDefine.Layer_Buildings, own == "none" ? null : 3, 1, holder);
        if (own == "disabled") box.GetComponent<MapObjectBindData>()!.Enabled = false;

        Click(w, InputWorld.Centre);
        Assert.Equal(reported, w.Global<string>("clicked"));

        // The simulated click refuses a parent without a tag and calls nothing.
        w.Lua.DoString("clicked = nil");
        var taken = w.Input.ClickTarget(box.SceneObject, new Vector3(100, 200, 0));
        // For a disabled tag under an untagged parent, the ray still reports "none", while
        // ClickTarget returns false and leaves the global null. An untagged box without a parent
        // is accepted and reports "none".
        Assert.Equal(parent != "none" || own == "tagged", taken);
        Assert.Equal(taken ? reported : null, w.Global<string>("clicked"));
        // The listener gets the position passed to ClickTarget, not a point found by a ray.
        if (taken) Assert.Equal(new Vector3(100, 200, 0), w.Global<Vector3>("hit"));
    }

    [Fact]
    public void A_click_is_dropped_when_testing_is_off_or_an_override_takes_it()
    {
        // No mask is added here: a click that got through would write "nothing", so null proves
        // that the listener was not called.
        using var w = new InputWorld();
        w.Input.RegisterClickEvent(w.Function(Listener));
        w.Input.mOpenTestClick = false;
        Click(w, InputWorld.Centre);
        Assert.Null(w.Global<string>("clicked"));

        w.Input.mOpenTestClick = true;
        var asked = new List<Vector3>();
        // The first subscriber answers false and only records the position; the second answers
        // true and takes the click. The position is the screen point with z = 0.
        w.Input.Evt_OnClick += pos => { asked.Add(pos); return false; };
        w.Input.Evt_OnClick += _ => true;
        Click(w, InputWorld.Centre);
        Assert.Null(w.Global<string>("clicked"));
        Assert.Equal([new Vector3(InputWorld.Centre, 0)], asked);
    }

    [Fact]
    public void The_view_centre_follows_a_resized_window()
    {
        using var w = new InputWorld();
        Assert.True(w.Input.GetViewCenterGroundPos(out var before));
        Assert.True((before - Vector3.Zero).LengthSquared() < 1e-6f);
        (Screen.Width, Screen.Height) = (800, 600);
        // The step lets the component see the new size. The centre is now (400, 300), and it must
        // still look at the origin.
        w.Host.Step();
        Assert.True(w.Input.GetViewCenterGroundPos(out var after));
        Assert.True((after - Vector3.Zero).LengthSquared() < 1e-6f, $"{after}");
        Assert.False(w.Input.GetGroundHitPos(new Vector3(400, 599, 0), out var sky));
        Assert.Equal(Vector3.Zero, sky);
    }

    [Fact]
    public void Without_a_camera_the_ground_point_is_an_error_and_zero()
    {
        using var w = new InputWorld();
        // The component's own reference is cleared as well as the camera destroyed, so that the
        // main camera lookup has nothing to return.
        EngineObject.DestroyImmediate(w.Camera.SceneObject);
        w.Input.mCamera = null;
        Assert.False(w.Input.GetGroundHitPos(new Vector3(InputWorld.Centre, 0), out var p));
        Assert.Equal(Vector3.Zero, p);
        Assert.Contains("Get Main Camera return null!", w.World.Errors());
    }

    [Fact]
    public void A_second_enabled_input_component_logs_an_error_and_takes_over_current()
    {
        using var w = new InputWorld();
        Assert.Same(w.Input, InputBase.Current);
        var second = new SceneObject("Second").AddComponent<InputBase>();
        Assert.Same(second, InputBase.Current);
        Assert.Equal(["Input Compoment Exist More Than On Insatance!"], w.World.Errors());
        // The first component is no longer current, so disabling it must leave the second in
        // place. Disabling the second then leaves no enabled component, and Current becomes null.
        w.Input.Enabled = false;
        Assert.Same(second, InputBase.Current);
        second.Enabled = false;
        Assert.Null(InputBase.Current);
    }
}
