/*
 * Checks UIDragAndScaleControl, which zooms and pans a picture inside a view, through simulated
 * pointers, touches and wheel turns and through direct calls. The constructor builds the canvas,
 * event system, view and picture; Control then adds the component to the view and steps one frame,
 * and a test goes on from there. The expected zoom limits and pan ranges follow from the picture's
 * raw size and the 1920 x 1080 screen. Screen size and platform flag are static, which is why
 * Dispose puts them back.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;

namespace Client.Tests.Input.Pinned;

/// <summary>
/// A 2048 x 1536 map picture centred on a 1920 x 1080 screen, on an overlay canvas whose scaler makes one canvas unit
/// one pixel; the control fills the screen above the picture's parent.
/// </summary>
public sealed class UIDragAndScaleControlTests : IDisposable
{
    static readonly Vector2 ScreenCentre = new(960, 540);
    readonly ClientWorld world = new();
    readonly RectTransform picture;
    UIDragAndScaleControl? control;

    public UIDragAndScaleControlTests()
    {
        (Screen.Width, Screen.Height) = (1920, 1080);
        var root = new SceneObject("UICanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920, 1080);
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var view = new SceneObject("MapView");
        var viewRect = RectTransform.Ensure(view);
        viewRect.SetParent(root.Transform, false);
        viewRect.SizeDelta = new Vector2(1920, 1080);
        view.AddComponent<Image>();
        var map = new SceneObject("Map");
        picture = RectTransform.Ensure(map);
        picture.SetParent(viewRect, false);
        picture.SizeDelta = new Vector2(2048, 1536);
        map.AddComponent<Image>();
    }

    public void Dispose()
    {
        world.Dispose();
        Application.IsMobilePlatform = false;
        (Screen.Width, Screen.Height) = (1280, 720);
    }

    UIDragAndScaleControl Control(Vector2? rawSize = null)
    {
        control = SceneObject.FindByName("MapView")!.AddComponent<UIDragAndScaleControl>();
        // Both fields have to be set before the step, because the control's Start checks them in
        // that frame.
        control.mDragTarget = picture;
        control.mTargetRawSize = rawSize ?? new Vector2(2048, 1536);
        world.Host.Step();
        return control;
    }

    Vector2 At => new(picture.LocalPosition.X, picture.LocalPosition.Y);

    [Fact]
    public void The_smallest_zoom_lets_the_height_fill_the_screen_and_the_pan_ranges_follow_the_zoom()
    {
        var c = Control();
        // 1080 / 1536 = 0.703125. The picture is then 1440 x 1080: narrower than the screen and
        // exactly as high, so neither axis has room to pan.
        Assert.Equal((0.703125f, 1.4f), (c.mMinmumLocalScale, c.mMaxmumLocalScale), new FloatPair());
        Assert.Equal(new Vector3(0.703125f), picture.LocalScale);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (c.mPosXRange, c.mPosYRange));

        c.SetLocalScale(1.2f);
        // (2048 * 1.2 - 1920) / 2 = 268.8 across and (1536 * 1.2 - 1080) / 2 = 381.6 up.
        Assert.Equal(-268.8f, c.mPosXRange.X, 3);
        Assert.Equal(268.8f, c.mPosXRange.Y, 3);
        Assert.Equal(381.6f, c.mPosYRange.Y, 3);
        c.SetLocalScale(9f);
        Assert.Equal(1.4f, picture.LocalScale.X, 5);
        c.SetLocalScale(0f);
        Assert.Equal(0.703125f, picture.LocalScale.X, 5);
    }

    sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;
        /// <summary>
        /// Pairs that are equal within the tolerance must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    [Fact]
    public void A_drag_pans_by_the_pointer_movement_within_the_ranges_and_the_wheel_zooms_by_a_tenth_a_notch()
    {
        var c = Control();
        c.SetLocalScale(1.2f);
        world.Host.SetPointer(ScreenCentre, true);
        world.Host.Step();
        foreach (var to in new[] { new Vector2(1000, 540), new Vector2(1060, 500) })
        {
            world.Host.SetPointer(to, true);
            world.Host.Step();
        }
        // The two moves add up: (40, 0) and (60, -40), both inside the ranges at zoom 1.2.
        Assert.Equal(new Vector2(100, -40), At);
        world.Host.SetPointer(new Vector2(1900, 1060), true);
        world.Host.Step();
        world.Host.SetPointer(new Vector2(1900, 1060), false);
        world.Host.Step();
        Assert.Equal(268.8f, At.X, 3);
        Assert.Equal(381.6f, At.Y, 3);

        world.Host.Scroll(-1);
        world.Host.Step();
        Assert.Equal(1.1f, picture.LocalScale.X, 5);
        Assert.Equal(-(1536 * 1.1f - 1080) / 2, c.mPosYRange.X, 3);
        // The vertical limit shrank from 381.6 to 304.8, and the picture, left at the old limit,
        // was pulled in with it.
        Assert.Equal(c.mPosYRange.Y, At.Y, 3);
    }

    [Fact]
    public void Two_fingers_zoom_by_the_change_of_their_squared_distance_from_the_second_drag_event_on()
    {
        var c = Control();
        void Drag(Vector2 a, Vector2 b)
        {
            Engine.Input.AddTouch(new Touch(0, a, Vector2.Zero, TouchPhase.Moved));
            Engine.Input.AddTouch(new Touch(1, b, Vector2.Zero, TouchPhase.Moved));
            world.Host.Step();
            c.OnDrag(new PointerEventData(null) { Position = a });
        }
        // The first event has nothing to compare with, so it records the distance and leaves the
        // zoom alone.
        Drag(new Vector2(500, 500), new Vector2(1500, 500));
        Assert.Equal(0.703125f, picture.LocalScale.X, 5);
        // The fingers are 1000, then 1200 pixels apart: the squares differ by 440,000, which zooms
        // by 0.44, a millionth for each squared pixel.
        Drag(new Vector2(400, 500), new Vector2(1600, 500));
        Assert.Equal(0.703125f + 0.44f, picture.LocalScale.X, 4);
        c.OnEndDrag(new PointerEventData(null));
        // Ending the drag drops the recorded distance, so 1900 pixels apart is a new starting
        // point and not a jump to the upper limit.
        Drag(new Vector2(0, 500), new Vector2(1900, 500));
        Assert.Equal(0.703125f + 0.44f, picture.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(5f, false)]
    public void A_tap_goes_to_the_script_in_picture_units_unless_it_moved_5_pixels(float moved, bool reported)
    {
        var c = Control();
        c.SetLocalScale(1.2f);
        var lua = new Lua.LuaState();
        try
        {
            c.RegisterClickLuaEvent((Lua.LuaFunction)lua.DoString("return function(u, v) tap = string.format('%.3f %.3f', u, v) end")[0]!);
            world.Host.SetPointer(ScreenCentre, true);
            world.Host.Step();
            world.Host.SetPointer(ScreenCentre + new Vector2(moved, 0), true);
            world.Host.Step();
            // After 4 pixels the release reports 1024 + 4 / 1.2 = 1027.333 across; after 5 the
            // function is not called and tap stays nil.
            world.Host.SetPointer(ScreenCentre + new Vector2(moved, 0), false);
            world.Host.Step();
            // The middle of the picture, and the pointer's few pixels on at 1.2 canvas units each.
            Assert.Equal(reported ? FormattableString.Invariant($"{1024 + moved / 1.2f:0.000} 768.000") : null, lua.GetGlobal<string>("tap"));
        }
        finally
        {
            // The control was given a function of this Lua state, so it goes before the state is
            // disposed, also when an assertion fails.
            EngineObject.DestroyImmediate(c);
            lua.Dispose();
        }
    }

    [Fact]
    public void A_picture_of_no_size_is_an_error_that_keeps_the_zoom_and_the_width_mode_is_not_done()
    {
        var c = Control(Vector2.Zero);
        Assert.Contains("[UIDragAndScaleControl.Start] MapView needs a picture and its raw size, got <0, 0>", world.Errors());
        c.SetLocalScale(0.5f);
        // Without a size no limits are computed: the minimum stays 0 and the request for 0.5 is
        // dropped.
        Assert.Equal((Vector3.One, 0f), (picture.LocalScale, c.mMinmumLocalScale));

        c.mTargetRawSize = new Vector2(2048, 1536);
        c.mScaleMode = UIDragAndScaleControl.eScaleMode.Width;
        c.SetLocalScale(0.5f);
        Assert.Contains("TODO If Needed", world.Errors());
        Assert.Equal(Vector3.One, picture.LocalScale);
    }

    [Fact]
    public void A_zoom_left_in_the_upper_margin_eases_back_to_1_2_once_no_finger_touched_for_0_3_s()
    {
        var c = Control();
        c.SetLocalScale(1.35f);
        world.Host.Step(30);
        Assert.Equal(1.35f, picture.LocalScale.X, 5);

        // A phone: its input component counts the fingers on the UI too.
        Application.IsMobilePlatform = true;
        new SceneObject("Input").AddComponent<InputBase>();
        world.Host.SetPointer(new Vector2(10, 10), true);
        world.Host.Step(30);
        Assert.Equal(1.35f, picture.LocalScale.X, 5);
        world.Host.SetPointer(new Vector2(10, 10), false);
        // 19 frames of 1/60 s, about 0.317 s, still leave the zoom alone; after 21 it has moved.
        world.Host.Step(19);
        Assert.Equal(1.35f, picture.LocalScale.X, 5);
        world.Host.Step(2);
        Assert.True(picture.LocalScale.X < 1.35f, "the return began after 0.3 s");
        var easing = picture.LocalScale.X;
        world.Host.Step(10);
        // The zoom falls by 0.33 a second, 0.055 in ten frames. The whole 0.15 takes about 28
        // frames, so the 60 below are enough and also show that it stops at 1.2.
        Assert.Equal(easing - 0.33f * 10 / 60, picture.LocalScale.X, 4);
        world.Host.Step(60);
        Assert.Equal(1.2f, picture.LocalScale.X, 5);
        Assert.Equal(-268.8f, c.mPosXRange.X, 3);
    }

    [Fact]
    public void An_icon_sits_on_top_of_the_picture_at_picture_units_and_its_scale_at_the_smallest_zoom()
    {
        var c = Control();
        var icon = new SceneObject("Flag");
        RectTransform.Ensure(icon);
        icon.SetActive(false);
        new SceneObject("Under").Transform.SetParent(picture, false);
        c.AddIcon(icon, 1024, 100, 0.5f);
        Assert.True(icon.ActiveSelf);
        Assert.Same(picture, icon.Transform.Parent);
        Assert.Equal(picture.ChildCount - 1, icon.Transform.GetSiblingIndex());
        // About 0.711, which the picture's own 0.703125 turns into 0.5 on the screen.
        Assert.Equal(0.5f / 0.703125f, icon.Transform.LocalScale.X, 5);
        // Picture units count from the lower left corner, local ones from the middle: 1024 - 1024
        // = 0 and 100 - 768 = -668.
        Assert.Equal(new Vector3(0, -668, 0), icon.Transform.LocalPosition);
    }
}
