/*
 * Feeds mouse, touch and direct events to the event system and checks which objects receive them
 * and in what order. Tests build overlapping images around the canvas centre, where a later
 * sibling lies on top, then move or click the pointer through the host. Button tests collect
 * clicks in a local list, while hover and drag tests read PointerLog.Journal, a static list that
 * PointerLog and ClickOnly both append to. A host step must follow each SetPointer for the event
 * system to see that position.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    readonly UIWorld ui = new();

    /// <summary>
    /// The journal is static and outlives a test, while xUnit builds a new instance for each one,
    /// so clearing here keeps entries of earlier tests out.
    /// </summary>
    public EventSystemTests() => PointerLog.Journal.Clear();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The image gives the button a surface for raycasts to hit; the button itself only handles the
    /// events.
    /// </summary>
    Button MakeButton(string name, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var image = ui.Add<Image>(name, position, size, parent);
        return image.SceneObject.AddComponent<Button>();
    }

    [Fact]
    public void A_click_reaches_the_topmost_button_under_it_and_nothing_when_the_caster_is_off()
    {
        var back = MakeButton("Back", Vector2.Zero, new Vector2(200, 200));
        var front = MakeButton("Front", new Vector2(50, 0), new Vector2(50, 50));
        var clicks = new List<string>();
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));

        // Front covers x from 25 to 75 and back from -100 to 100: 50 hits both and front wins, -50
        // hits only back, and 150 misses both.
        ui.Host.Click(ui.ScreenPoint(new Vector2(50, 0)));
        ui.Host.Click(ui.ScreenPoint(new Vector2(-50, 0)));
        ui.Host.Click(ui.ScreenPoint(new Vector2(150, 0)));
        Assert.Equal(["front", "back"], clicks);

        ui.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        ui.Host.Click(ui.ScreenPoint(new Vector2(50, 0)));
        Assert.Equal(2, clicks.Count);
        Assert.False(ui.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void Each_finger_and_the_mouse_are_over_the_UI_where_they_are_in_this_frame_before_the_system_updates()
    {
        ui.Add<Image>("Panel", Vector2.Zero, new Vector2(100, 100));
        ui.Frame();
        Input.SetMousePosition(ui.ScreenPoint(Vector2.Zero));
        Input.AddTouch(new Touch(3, ui.ScreenPoint(new Vector2(30, 0)), Vector2.Zero, TouchPhase.Began));
        Input.AddTouch(new Touch(5, ui.ScreenPoint(new Vector2(120, 0)), Vector2.Zero, TouchPhase.Began));
        // Makes the queued mouse position and touches current for this frame without stepping the
        // host, so the answers below can't come from an event system update.
        Input.BeginFrame();

        // Without an id the answer is still false although the mouse is over the panel. Id -1 asks
        // for the mouse at its present position, 3 is a finger inside the panel (30 < 50), 5 one
        // outside it (120 > 50), and 4 has no touch at all.
        Assert.False(ui.Events.IsPointerOverGameObject());
        Assert.True(ui.Events.IsPointerOverGameObject(-1));
        Assert.True(ui.Events.IsPointerOverGameObject(3));
        Assert.False(ui.Events.IsPointerOverGameObject(5));
        Assert.False(ui.Events.IsPointerOverGameObject(4));
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_and_a_disabled_button_do_not_take_clicks()
    {
        var back = MakeButton("Back", Vector2.Zero, new Vector2(200, 200));
        var front = MakeButton("Front", Vector2.Zero, new Vector2(50, 50));
        var clicks = new List<string>();
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));
        var group = front.SceneObject.AddComponent<CanvasGroup>();
        // The group takes front out of raycasting, so the click falls through to back.
        group.BlocksRaycasts = false;
        ui.Host.Click(ui.ScreenPoint(Vector2.Zero));

        group.BlocksRaycasts = true;
        // Now front is hit again but may not act. It still shields back, so the list stays at one
        // entry and the pointer counts as over the UI.
        group.Interactable = false;
        ui.Host.Click(ui.ScreenPoint(Vector2.Zero));
        Assert.Equal(["back"], clicks);
        Assert.True(ui.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void Hover_enters_and_exits_only_the_objects_the_pointer_crossed()
    {
        var panel = ui.Add<Image>("Panel", Vector2.Zero, new Vector2(200, 100));
        panel.SceneObject.AddComponent<PointerLog>();
        var left = ui.Add<Image>("Left", new Vector2(-50, 0), new Vector2(50, 50), panel.RectTransform);
        left.SceneObject.AddComponent<PointerLog>();
        var right = ui.Add<Image>("Right", new Vector2(50, 0), new Vector2(50, 50), panel.RectTransform);
        right.SceneObject.AddComponent<PointerLog>();

        // The pointer visits Left, then Right, then a point outside the panel, which ends at 100.
        // Going from Left to Right must not exit Panel, since it is the parent of both; enters and
        // exits run from child to parent.
        foreach (var x in new[] { -50f, 50f, 150f })
        {
            ui.Host.SetPointer(ui.ScreenPoint(new Vector2(x, 0)), false);
            ui.Host.Step();
        }
        Assert.Equal(["Left.Enter", "Panel.Enter", "Left.Exit", "Right.Enter", "Right.Exit", "Panel.Exit"], PointerLog.Journal);
    }

    [Fact]
    public void An_object_moved_out_of_a_hovered_parent_leaves_the_parent_hovered_until_the_pointer_leaves_it()
    {
        var panel = ui.Add<Image>("Panel", Vector2.Zero, new Vector2(200, 100));
        panel.SceneObject.AddComponent<PointerLog>();
        var item = ui.Add<Image>("Item", Vector2.Zero, new Vector2(50, 50), panel.RectTransform);
        item.SceneObject.AddComponent<PointerLog>();
        ui.Host.SetPointer(ui.ScreenPoint(Vector2.Zero), false);
        ui.Host.Step();

        // The item moves out from under the pointer and out of the panel, as a lifted card does.
        item.RectTransform.SetParent(ui.Canvas.RectTransform, true);
        item.RectTransform.AnchoredPosition = new Vector2(300, 300);
        // The pointer has not moved and is still over the panel, so only the item gets an exit and
        // the panel no second enter.
        ui.Host.Step();
        ui.Host.SetPointer(ui.ScreenPoint(new Vector2(0, 400)), false);
        ui.Host.Step();

        Assert.Equal(["Item.Enter", "Panel.Enter", "Item.Exit", "Panel.Exit"], PointerLog.Journal);
    }

    [Theory]
    [InlineData(9f, new[] { "Item.Down", "Item.Up", "Item.Click" })]
    [InlineData(30f, new[] { "Item.Down", "List.BeginDrag", "Item.Up", "List.Drag", "Zone.Drop", "List.EndDrag" })]
    public void A_press_becomes_a_drag_only_past_the_threshold(float move, string[] expected)
    {
        // The threshold is in screen pixels: a move of 9 stays a click and one of 30 becomes a
        // drag. The item reaches 25 from the centre and the zone covers 25 to 75, so the second
        // case is released over the zone.
        ui.Events.PixelDragThreshold = 10;
        var list = ui.Add<Image>("List", Vector2.Zero, new Vector2(300, 200));
        list.SceneObject.AddComponent<PointerLog>();
        var zone = ui.Add<Image>("Zone", new Vector2(0, 50), new Vector2(300, 50), list.RectTransform);
        zone.SceneObject.AddComponent<PointerLog>();
        var item = ui.Add<Image>("Item", Vector2.Zero, new Vector2(50, 50), list.RectTransform);
        // The item takes presses and clicks; only the list drags.
        item.SceneObject.AddComponent<ClickOnly>();

        var start = ui.ScreenPoint(Vector2.Zero);
        ui.Host.SetPointer(start, true);
        ui.Host.Step();
        // Past the threshold the list, as the nearest ancestor that handles drags, takes over. The
        // item gets its up early, between BeginDrag and the first Drag, and no click follows on
        // release.
        ui.Host.SetPointer(start + new Vector2(0, move), true);
        ui.Host.Step();
        ui.Host.SetPointer(start + new Vector2(0, move), false);
        ui.Host.Step();
        // Hover entries are left out because the list and zone log them too, and they would blur
        // the press and drag order.
        Assert.Equal(expected, PointerLog.Journal.Where(e => !e.EndsWith("Enter") && !e.EndsWith("Exit")));
    }

    /// <summary>Takes down, up and click only, as a button does.</summary>
    public sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// The label is fixed, unlike PointerLog's, so it fits only an object named "Item".
        /// </summary>
        public void OnPointerDown(PointerEventData e) => PointerLog.Journal.Add("Item.Down");
        public void OnPointerUp(PointerEventData e) => PointerLog.Journal.Add("Item.Up");
        public void OnPointerClick(PointerEventData e) => PointerLog.Journal.Add("Item.Click");
    }

    [Fact]
    public void An_event_delivered_to_a_chosen_object_acts_as_a_real_one_and_a_failing_listener_spares_the_others()
    {
        var button = MakeButton("Close", Vector2.Zero, new Vector2(50, 50));
        var calls = 0;
        // The throwing listener comes first, so a count of 1 proves that the later one still ran.
        button.OnClick.AddListener(() => throw new InvalidOperationException("script error"));
        button.OnClick.AddListener(() => calls++);

        // Execute needs no raycast or pointer position. It returns true because the button handles
        // clicks; the bare canvas object below has no click handler, so the same call returns
        // false.
        Assert.True(PointerEvents.Execute(button.SceneObject, ui.Events.Pointer, PointerEvents.Click));
        Assert.Equal(1, calls);
        Assert.Contains(ui.Errors, e => e.Contains("script error"));
        Assert.False(PointerEvents.Execute(ui.Canvas.SceneObject, ui.Events.Pointer, PointerEvents.Click));
    }
}
