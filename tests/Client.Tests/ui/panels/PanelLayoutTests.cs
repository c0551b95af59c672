/*
 * Tests the layout helpers of panels on objects made in code, without loading a template. Rect
 * builds the rectangles; each test attaches a component, sets its fields and lets it act through
 * an explicit call, through activation or through one stepped frame, then reads back sibling
 * order, offsets, size or render order. When the fields are set matters: components that act on
 * activation get them while their object is inactive. Screen size and DeviceUtil are static state,
 * which Dispose puts back for the next test.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>Sibling order by distance, notch and height adaptation, and render sorting, in a bare runtime.</summary>
public sealed class PanelLayoutTests : IDisposable
{
    readonly TweenWorld world = new();

    /// <summary>
    /// The screen size and DeviceUtil outlive an instance, so a test that picks a notched screen
    /// would otherwise pass its size on to later tests.
    /// </summary>
    public void Dispose()
    {
        (Screen.Width, Screen.Height) = (1280, 720);
        DeviceUtil.Reset();
        world.Dispose();
    }

    static RectTransform Rect(string name, Transform? parent = null, Vector2? size = null)
    {
        // The size is set after parenting and defaults to 100 by 100, the figure behind the
        // offsets of -50 asserted further down.
        var rt = RectTransform.Ensure(new SceneObject(name));
        if (parent != null) rt.SetParent(parent, false);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    [Fact]
    public void Pinned_elements_stand_in_front_of_the_nearest_farther_one_and_equal_distances_never_reference_each_other()
    {
        var layer = Rect("Layer", Rect("UICanvas"));
        var (w, x, y, z) = (Rect("W", layer), Rect("X", layer), Rect("Y", layer), Rect("Z", layer));
        // The children start as W, X, Y, Z, and a higher index is further in front. Z (30) has no
        // partner yet and stays. Y (20) moves in front of Z: W, X, Z, Y. X (10) moves in front of
        // Y: W, Z, Y, X. W (20) ignores Y, which is equally far, and moves in front of Z: Z, W, Y,
        // X.
        z.SceneObject.AddComponent<UIAutoSibling>().AddSibling(30);
        y.SceneObject.AddComponent<UIAutoSibling>().AddSibling(20);
        x.SceneObject.AddComponent<UIAutoSibling>().AddSibling(10);
        w.SceneObject.AddComponent<UIAutoSibling>().AddSibling(20);

        // Z, alone, stays; each later one stands directly in front of its reference: W in front of Z (not of Y, as
        // far as it), X in front of Y.
        Assert.Equal(["Z", "W", "Y", "X"], Enumerable.Range(0, 4).Select(i => layer.GetChild(i).Name));
    }

    [Fact]
    public void An_element_with_nothing_farther_beside_it_goes_behind_the_nearer_ones_and_elements_elsewhere_are_no_reference()
    {
        var parent = Rect("Pins");
        var (a, b) = (Rect("A", parent), Rect("B", parent));
        // At distance 50 this would be the nearest farther element for both A and B, but it has
        // another parent and so must not serve as a reference.
        Rect("Elsewhere", Rect("Other")).SceneObject.AddComponent<UIAutoSibling>().AddSibling(50);
        a.SceneObject.AddComponent<UIAutoSibling>().AddSibling(1);
        // Nothing beside B is farther than 5, so it goes behind A, the nearer one: B gets index 0
        // and A moves up to 1.
        b.SceneObject.AddComponent<UIAutoSibling>().AddSibling(5);

        Assert.Equal((1, 0), (a.GetSiblingIndex(), b.GetSiblingIndex()));
        Assert.Empty(world.Lines(LogType.Exception));
    }

    /// <summary>
    /// Each row gives the kind and the offsets expected afterwards. The child starts with zero
    /// offsets inside a panel inset by 60 on both sides, so -60 on the left or +60 on the right
    /// cancels that inset, while the bottom kind raises the lower edge by 34.
    /// </summary>
    public static TheoryData<RectTransformResize.eResizeType, Vector2, Vector2> Resizes => new()
    {
        { RectTransformResize.eResizeType.LeftBGStretching, new(-60, 0), Vector2.Zero },
        { RectTransformResize.eResizeType.RightBGStretching, Vector2.Zero, new(60, 0) },
        { RectTransformResize.eResizeType.LeftRightBGStretching, new(-60, 0), new(60, 0) },
        { RectTransformResize.eResizeType.BottomUpToSafeArea, new(0, 34), Vector2.Zero },
        { RectTransformResize.eResizeType.ChildFullScreen, new(-60, 0), new(60, 0) },
    };

    [Theory, MemberData(nameof(Resizes))]
    public void On_a_notched_screen_a_rectangle_adapts_once_by_its_kind(RectTransformResize.eResizeType type, Vector2 offsetMin, Vector2 offsetMax)
    {
        (Screen.Width, Screen.Height) = (2436, 1125);
        // Reset follows the change of size, so that DeviceUtil does not answer from an earlier
        // screen.
        DeviceUtil.Reset();
        var panel = Rect("Panel");
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(60, 0);
        panel.OffsetMax = new Vector2(-60, 0);
        var child = Rect("Child", panel, Vector2.Zero);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // AddComponent on an active object would let the component adapt before mResizeType is
        // set. Keeping the child inactive until the kind is in place makes activation the moment
        // it adapts.
        child.SceneObject.SetActive(false);
        var tween = child.SceneObject.AddComponent<TweenPosition>();
        tween.from = new Vector3(0, 100, 0);
        // Disabled so that the tween does not move the child itself; only its start value is of
        // interest.
        tween.Enabled = false;
        child.SceneObject.AddComponent<RectTransformResize>().mResizeType = type;
        child.SceneObject.SetActive(true);

        var resize = child.GetComponent<RectTransformResize>()!;
        Assert.True(resize.applyed);
        Assert.Equal((offsetMin, offsetMax), (child.OffsetMin, child.OffsetMax));
        // The bottom kind shifts the start of a position tween along with the rectangle, 100 + 34
        // = 134; otherwise playing the tween would begin from the old height. The other kinds
        // leave it at 100.
        Assert.Equal(type == RectTransformResize.eResizeType.BottomUpToSafeArea ? 134 : 100, tween.from.Y);
        // A second call must change nothing. Without the applyed guard the left edge would move on
        // from -60 to -120.
        resize.Apply();
        Assert.Equal((offsetMin, offsetMax), (child.OffsetMin, child.OffsetMax));
    }

    [Fact]
    public void On_a_screen_no_wider_than_the_limit_nothing_adapts()
    {
        (Screen.Width, Screen.Height) = (2260, 1125);
        DeviceUtil.Reset();
        var rect = Rect("Panel");
        var resize = rect.SceneObject.AddComponent<RectTransformResize>();
        resize.mResizeType = RectTransformResize.eResizeType.LeftBGStretching;
        resize.Apply();

        Assert.False(resize.applyed);
        // This is the untouched value: a 100 by 100 rectangle centred on its anchor has its lower
        // left corner at (-50, -50).
        Assert.Equal(new Vector2(-50, -50), rect.OffsetMin);
    }

    [Fact]
    public void The_height_clamp_caps_at_its_maximum_follows_a_neighbour_and_takes_the_limit_of_a_shown_or_hidden_object()
    {
        var single = Rect("Single", size: new Vector2(80, 150)).SceneObject.AddComponent<UIHightAutoAdapt>();
        single.mSelfMaxHeight = 100;
        // With no maximum set, the height of 150 is left alone, whereas the one above is cut from
        // 150 to 100.
        var unlimited = Rect("Unlimited", size: new Vector2(80, 150)).SceneObject.AddComponent<UIHightAutoAdapt>();
        var neighbour = Rect("Neighbour", size: new Vector2(80, 300));
        var marker = new SceneObject("Marker");
        var follower = Rect("Follower", size: new Vector2(80, 40)).SceneObject.AddComponent<UIHightAutoAdapt>();
        // In this mode the height comes from the neighbour rather than from the follower's own 40.
        // The neighbour's 300, with the offset of 10 taken either way, exceeds both limits, so the
        // result shows which limit applied: 250 while the marker is shown, 120 while it is hidden.
        follower.mAdaptType = UIHightAutoAdapt.AdaptType.Delay;
        follower.mDelayHeight = new UIHightAutoAdapt.WithObjMaxHeight
        {
            uiAdaptTransform = neighbour, uiAdaptOffset = 10, uiShowHideObj = marker, uiObjShowHeight = 250, uiObjHideHeight = 120,
        };
        world.Frames(1, 1.0 / 60);
        Assert.Equal((100f, 150f, 250f), (single.Transform is RectTransform s ? s.SizeDelta.Y : 0, ((RectTransform)unlimited.Transform).SizeDelta.Y, ((RectTransform)follower.Transform).SizeDelta.Y));

        marker.SetActive(false);
        // The clamp is worked out again as frames run, so hiding the marker shows only after a
        // step. The width of 80 stays as it was.
        world.Frames(1, 1.0 / 60);
        Assert.Equal(new Vector2(80, 120), ((RectTransform)follower.Transform).SizeDelta);
    }

    [Fact]
    public void Sorting_components_set_the_layer_and_order_of_renderers_or_give_a_ui_element_its_own_canvas_order()
    {
        SortingLayer.Add("Effect");
        var root = new SceneObject("Fx");
        // Inactive while the fields are filled in, so that layer, order and allChild are all known
        // when activation applies them. With allChild set, the renderer on the child gets the same
        // values as the one on the root.
        root.SetActive(false);
        var own = root.AddComponent<SpriteRenderer>();
        var child = new SceneObject("Spark");
        child.Transform.SetParent(root.Transform, false);
        var below = child.AddComponent<SpriteRenderer>();
        var sort = root.AddComponent<SortOrder>();
        (sort.sortingLayerName, sort.sortingOrder, sort.allChild) = ("Effect", 7, true);
        root.SetActive(true);
        Assert.Equal([("Effect", 7), ("Effect", 7)], new[] { own, below }.Select(r => (r.SortingLayerName, r.SortingOrder)));

        var ui = Rect("Popup").SceneObject.AddComponent<UIDepth>();
        ui.order = 12;
        var world3d = new SceneObject("Model").AddComponent<UIDepth>();
        (world3d.order, world3d.isUI) = (-3, false);
        // Added after UIDepth, so the order can reach this renderer only if UIDepth looks for it
        // later than its own creation; the frame below gives it that chance.
        var mesh = world3d.SceneObject.AddComponent<SpriteRenderer>();
        world.Frames(1, 1.0 / 60);

        // The test adds no Canvas to the popup: UIDepth has to supply one, and OverrideSorting
        // must be on for its order to count apart from a parent canvas.
        var canvas = ui.GetComponent<Canvas>()!;
        Assert.Equal((true, 12), (canvas.OverrideSorting, canvas.SortingOrder));
        Assert.Equal(-3, mesh.SortingOrder);
    }
}
