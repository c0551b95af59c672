/*
 * Drives drag and drop with a simulated pointer and checks which callbacks ran and in what order
 * the cards ended up. Build adds items to zones, has UIDrag create their cards and lets one frame
 * lay them out; DragPointer then presses, moves and releases over several frames. Results are read
 * through Heard, which lists the recorded callbacks and empties the list, and Cards, which gives
 * the children of a zone in sibling order. Card positions follow from the fixed sizes of the
 * layout, so a change to those moves the points the tests aim at.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// Two zones side by side on a camera canvas, A at x -250 and B at x 250 (400 x 120 rows of 80 x 100 cards, 10
/// apart, from the left edge), under "Zones", which carries the controller. Its four callbacks record
/// kind(zone,id,object,value).
/// </summary>
public sealed class DragDropTests : IDisposable
{
    readonly WidgetWorld world = new();
    readonly List<string> heard = new();
    readonly UIDrag drag;
    readonly UIDropZone zoneA, zoneB;

    public DragDropTests()
    {
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.Orthographic = true;
        world.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        world.Canvas.WorldCamera = camera;
        var zones = world.Rect("Zones", new Vector2(1000, 1000));
        // Kept inactive while the zones, the list and the card template are put together, so the
        // controller wakes with everything in place.
        zones.SceneObject.SetActive(false);
        zoneA = Zone("A", -250, zones);
        zoneB = Zone("B", 250, zones);
        var card = world.Rect("Card", new Vector2(80, 100), zones);
        card.SceneObject.AddComponent<Image>();
        var size = card.SceneObject.AddComponent<LayoutElement>();
        (size.PreferredWidth, size.PreferredHeight) = (80, 100);
        card.SceneObject.AddComponent<CanvasGroup>();
        // The card only serves as the template for items, so it stays switched off and neither
        // shows nor catches the pointer.
        card.SceneObject.SetActive(false);
        drag = zones.SceneObject.AddComponent<UIDrag>();
        drag.uiDropZoneList.AddRange([zoneA, zoneB]);
        drag.uiDragTemplete = card.SceneObject.AddComponent<UIDraggable>();
        zones.SceneObject.SetActive(true);
        drag.SetCamera(camera);
        // Builds a recorder for one kind of call. The drop, enter and out setters take other
        // delegate types, so the lambdas below pass their arguments on to it. A null value is
        // written as nothing, as in wrap(A,9,9,).
        UIDrag.WrapCallBack Record(string kind) => (zone, id, o, value) => heard.Add($"{kind}({zone},{id},{o?.Name},{value})");
        drag.SetWrapCall("", Record("wrap"));
        drag.SetDropCall("", (zone, id, o, value) => Record("drop")(zone, id, o, value));
        drag.SetEnterCall("", (zone, id, o, value) => Record("enter")(zone, id, o, value));
        drag.SetOutCall("", (zone, id, o, value) => Record("out")(zone, id, o, value));
    }

    UIDropZone Zone(string name, float x, Transform parent)
    {
        var rt = world.Rect(name, new Vector2(400, 120), parent);
        rt.AnchoredPosition = new Vector2(x, 0);
        rt.SceneObject.AddComponent<Image>();
        var row = rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        // Without forced expansion the cards stay packed from the left, 80 wide and 10 apart,
        // which is what CardAt reckons with.
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var zone = rt.SceneObject.AddComponent<UIDropZone>();
        zone.uiZoneName = name;
        return zone;
    }

    public void Dispose() => world.Dispose();

    string Heard()
    {
        var text = string.Join(" ", heard);
        // Emptied on reading, so a later check sees only the calls made since this one.
        heard.Clear();
        return text;
    }

    static string Cards(UIDropZone zone) => string.Join(" ", zone.Transform.Children.Select(c => c.SceneObject.Name));

    /// <summary>The screen point of card i's centre in a zone (as the layout places them).</summary>
    static Vector2 CardAt(float zoneX, int i) => WidgetWorld.ScreenPoint(new Vector2(zoneX - 200 + 40 + 90 * i, 0));

    /// <summary>Presses at one point, moves to the other in steps of a frame each with the button held, and lets go there.</summary>
    void DragPointer(Vector2 from, Vector2 to, int steps = 8)
    {
        world.Host.SetPointer(from, true);
        // The press gets a frame of its own before any movement, so the drag starts from the card
        // under the starting point.
        world.Frames();
        for (var i = 1; i <= steps; i++)
        {
            world.Host.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            world.Frames();
        }
        // One more frame with the button still held lets the placeholder and the layout settle at
        // the end point before the release.
        world.Frames();
        world.Host.SetPointer(to, false);
        world.Frames();
    }

    void Build(string zone, params uint[] ids)
    {
        foreach (var id in ids) Assert.True(drag.AddData(zone, id, "v" + id));
        drag.Show();
        // The frame lets the layout place the new cards, and clearing the list afterwards removes
        // their wrap calls from what a test will hear.
        world.Frames();
        heard.Clear();
    }

    [Fact]
    public void Items_are_built_once_under_their_zone_named_by_their_id_in_order_of_addition()
    {
        Assert.True(drag.AddData("A", 7, "x"));
        Assert.True(drag.AddData("A", 9, null));
        Assert.False(drag.AddData("Nope", 1, null));

        drag.Show();
        // Showing again must build nothing new, so there is still one wrap call per item. The
        // refused item for zone "Nope" leaves no trace either.
        drag.Show();

        Assert.Equal("7 9", Cards(zoneA));
        Assert.Equal("wrap(A,7,7,x) wrap(A,9,9,)", Heard());
        Assert.Same(zoneA.SceneObject, drag.GetZoneGameObject("A"));
        Assert.Null(drag.GetZoneGameObject(""));
    }

    [Fact]
    public void Building_without_a_camera_is_refused_with_its_line()
    {
        // Takes away the camera the constructor had set; the items are still accepted, and only
        // Show refuses.
        drag.SetCamera(null);
        drag.AddData("A", 1, null);
        drag.Show();
        Assert.Equal("", Cards(zoneA));
        Assert.Contains("在Show之前，请先设置相机", world.Lines(LogType.Error));
    }

    [Fact]
    public void A_callback_set_with_an_empty_zone_name_reaches_every_zone_and_an_unknown_name_changes_nothing()
    {
        drag.SetDropCall("", (zone, id, _, _) => heard.Add($"all({zone},{id})"));
        drag.SetDropCall("Nope", (zone, id, _, _) => heard.Add($"nope({zone},{id})"));
        // Set last, this replaces the general callback for zone B alone, so A still answers with
        // "all" and B with "b".
        drag.SetDropCall("B", (zone, id, _, _) => heard.Add($"b({zone},{id})"));
        Build("A", 3);
        var item = zoneA.Transform.GetChild(0).SceneObject.GetComponent<UIDraggable>()!;

        // The zone events are raised by hand, without a drag, so only the choice of callback is
        // tested.
        zoneA.mDropCallBack.Invoke("A", item);
        zoneB.mDropCallBack.Invoke("B", item);

        Assert.Equal("all(A,3) b(B,3)", Heard());
    }

    [Fact]
    public void An_item_dragged_to_the_other_zone_leaves_enters_and_drops_there_at_the_placeholders_place()
    {
        Build("A", 1, 2);
        Build("B", 5);

        // Released left of B's card and above its middle: the gap stands before it.
        DragPointer(CardAt(-250, 0), CardAt(250, 0) + new Vector2(-30, 20));

        // The calls come in the order out, enter, drop, and the last two already name the new
        // zone.
        Assert.Equal("out(A,1,1,v1) enter(B,1,1,v1) drop(B,1,1,v1)", Heard());
        Assert.Equal(("2", "1 5"), (Cards(zoneA), Cards(zoneB)));
        world.Frames();
        Assert.DoesNotContain(zoneB.Transform.Children, c => c.SceneObject.Name == "PlaceHolder");
        Assert.True(zoneB.Transform.GetChild(0).SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // The moved item counts as built, so showing again neither wraps it nor creates it a
        // second time.
        drag.Show();
        Assert.Equal("", Heard());
    }

    [Fact]
    public void An_item_released_over_no_zone_goes_back_to_its_own_at_the_placeholders_last_place_with_only_the_out_call()
    {
        Build("A", 1, 2, 3);

        DragPointer(CardAt(-250, 1), WidgetWorld.ScreenPoint(new Vector2(0, 400)));

        Assert.Equal("out(A,2,2,v2)", Heard());
        // On its way out the card passed right of the last card, which put the gap last.
        Assert.Equal("1 3 2", Cards(zoneA));
    }

    [Theory]
    [InlineData(10f, "2 1 3")]
    [InlineData(-10f, "2 3 1")]
    public void Within_its_zone_an_item_takes_the_place_of_the_first_card_to_its_right_and_below_it(float dy, string order)
    {
        Build("A", 1, 2, 3);

        // The third card's centre is at x -230, so the release is at -275, between it and the
        // second card. Ten above the middle, the third card lies to the right and below, and the
        // item goes before it: 2 1 3. Ten under the middle no card lies below, so it goes last: 2
        // 3 1.
        DragPointer(CardAt(-250, 0), CardAt(-250, 2) + new Vector2(-45, dy));

        Assert.Equal(order, Cards(zoneA));
    }

    [Fact]
    public void Something_dragged_that_is_no_item_reaches_the_zones_drop_event_with_none_and_no_script()
    {
        var knob = world.Rect("Knob", new Vector2(80, 80));
        knob.AnchoredPosition = new Vector2(0, 300);
        knob.SceneObject.AddComponent<Image>();
        knob.SceneObject.AddComponent<UIDragRotateTarget>();
        var dropped = new List<string>();
        // The knob can be dragged but carries no UIDraggable, so the zone's event reports a null
        // item, while the callbacks set through the controller stay silent.
        zoneB.SetOnDropCallBack((zone, item) => dropped.Add($"{zone}:{item?.Name ?? "none"}"));

        DragPointer(WidgetWorld.ScreenPoint(new Vector2(0, 300)), WidgetWorld.ScreenPoint(new Vector2(250, 0)));

        Assert.Equal(["B:none"], dropped);
        Assert.Equal("", Heard());
    }

    [Fact]
    public void An_item_switched_off_during_its_drag_takes_its_placeholder_away_and_catches_the_pointer_again()
    {
        Build("A", 1, 2);
        var item = zoneA.Transform.GetChild(0).SceneObject;
        world.Host.SetPointer(CardAt(-250, 0), true);
        world.Frames();
        world.Host.SetPointer(CardAt(-250, 0) + new Vector2(0, 60), true);
        world.Frames(2);
        Assert.Contains(zoneA.Transform.Children, c => c.SceneObject.Name == "PlaceHolder");

        // Switching the item off in mid-drag has to do the clean-up that a release would otherwise
        // do: the placeholder goes and the canvas group blocks ray casts again.
        item.SetActive(false);
        world.Frames();

        Assert.Equal("2", Cards(zoneA));
        Assert.True(item.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // The late release must not bring the cancelled item back into the zone.
        world.Host.SetPointer(CardAt(-250, 0), false);
        world.Frames();
        Assert.Equal("2", Cards(zoneA));
    }

    [Fact]
    public void Dragging_ten_pixels_right_over_a_rotate_control_turns_its_target_minus_ten_degrees_about_the_vertical()
    {
        var target = new SceneObject("Model").Transform;
        var knob = world.Rect("Knob", new Vector2(200, 200));
        knob.SceneObject.AddComponent<Image>();
        knob.SceneObject.AddComponent<UIDragRotateTarget>().rotateTarget = target;
        var centre = WidgetWorld.ScreenPoint(Vector2.Zero);
        world.Host.SetPointer(centre, true);
        world.Frames();
        // A first move gets the drag going, and the angle is read only after it. The 10 pixels
        // measured next are therefore free of any effect from the start of the drag.
        world.Host.SetPointer(centre + new Vector2(12, 0), true);
        world.Frames();
        var before = target.EulerAngles.Y;

        world.Host.SetPointer(centre + new Vector2(22, 0), true);
        world.Frames();

        // Brings the difference into the range -180 to 180, since angles jump at 360. Going from 5
        // to 355 gives 350, then 890 % 360 = 170, and 170 - 180 = -10.
        var turned = ((target.EulerAngles.Y - before) % 360 + 540) % 360 - 180;
        Assert.Equal(-10f, turned, 3);
        Assert.Equal((0f, 0f), (target.EulerAngles.X, target.EulerAngles.Z));
    }
}
