/*
 * Drives a toggle, slider, drop-down and input field through simulated pointer and keyboard input,
 * and checks value, visuals and notifications together. A test builds its control from plain
 * images and texts in a UIWorld, wires the parts by hand, and adds a listener that collects values
 * into a list. Input set on the host or on Input is followed by a host step before results are
 * read; Press bundles the two for the slider.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    readonly UIWorld ui = new();

    public void Dispose() => ui.Dispose();

    void Press(Vector2 canvasPoint, bool down)
    {
        ui.Host.SetPointer(ui.ScreenPoint(canvasPoint), down);
        ui.Host.Step();
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_mark_and_tells_the_new_state()
    {
        var toggle = ui.Add<Image>("Toggle", Vector2.Zero, new Vector2(40, 40)).SceneObject.AddComponent<Toggle>();
        var mark = ui.Add<Image>("Mark", Vector2.Zero, new Vector2(20, 20), toggle.RectTransform);
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        // The toggle starts on, so the first click turns it off, and the mark is hidden through
        // its tint's alpha.
        ui.Host.Click(ui.ScreenPoint(Vector2.Zero));
        Assert.Equal(0f, mark.Tint.A);
        ui.Host.Click(ui.ScreenPoint(Vector2.Zero));
        // The silent change must still hide the mark: the recorded states stay at two, yet the
        // alpha is 0 again.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal([false, true], states);
        Assert.Equal(0f, mark.Tint.A);
    }

    [Fact]
    public void A_slider_takes_its_value_from_where_it_is_pressed_and_dragged()
    {
        var slider = ui.Add<Image>("Slider", Vector2.Zero, new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        var area = ui.Rect("Fill Area", Vector2.Zero, Vector2.Zero, slider.RectTransform);
        // The area spans the whole slider, so the fill's anchors read directly as fractions of the
        // slider's width.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, area);
        slider.FillRect = fill;
        slider.MaxValue = 4;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider runs from -100 to 100, so 45 lies at 145 / 200 = 0.725 of its width; times 4
        // that is 2.9, which whole numbers round to 3.
        Press(new Vector2(45, 0), true);
        Assert.Equal(3f, slider.Value);
        Assert.Equal(new Vector2(0.75f, 0), new Vector2(fill.AnchorMax.X, fill.AnchorMin.X));
        // With the button still down this is a drag. It goes past the right end, so the value
        // stops at the maximum of 4, and the release at the same place adds no further
        // notification.
        Press(new Vector2(400, 0), true);
        Press(new Vector2(400, 0), false);
        Assert.Equal([3f, 4f], values);
    }

    [Fact]
    public void A_drop_down_lists_its_options_and_a_chosen_item_becomes_its_value()
    {
        var dropdown = ui.Add<Image>("Dropdown", Vector2.Zero, new Vector2(160, 30)).SceneObject.AddComponent<Dropdown>();
        var caption = ui.Add<Text>("Label", Vector2.Zero, new Vector2(160, 30), dropdown.RectTransform);
        caption.RaycastTarget = false;
        var template = ui.Add<Image>("Template", new Vector2(0, -60), new Vector2(160, 90), dropdown.RectTransform);
        var item = ui.Add<Image>("Item", Vector2.Zero, new Vector2(160, 30), template.RectTransform);
        item.SceneObject.AddComponent<Toggle>();
        var itemLabel = ui.Add<Text>("Item Label", Vector2.Zero, new Vector2(160, 30), item.RectTransform);
        itemLabel.RaycastTarget = false;
        item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        template.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        // The template stays inactive as a pattern; the open list is a separate object, found
        // below by the name "Dropdown List".
        template.SceneObject.SetActive(false);
        dropdown.Template = template.RectTransform;
        dropdown.CaptionText = caption;
        dropdown.ItemText = itemLabel;
        dropdown.AddOptions(["A", "B", "C"]);
        // Sets the value before any listener is attached, and the caption must follow even on this
        // silent path.
        dropdown.SetValueWithoutNotify(1);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        Assert.Equal("B", caption.Value);

        ui.Host.Click(ui.ScreenPoint(Vector2.Zero));
        Assert.True(dropdown.IsExpanded);
        var list = ui.Canvas.SceneObject.Find("Dropdown List")!;
        var labels = list.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Equal(["A", "B", "C"], labels);

        // The list's items are 30 high from its top at -15: "C" is the third.
        ui.Host.Click(ui.ScreenPoint(new Vector2(0, -90)));
        Assert.Equal([2], chosen);
        Assert.Equal("C", caption.Value);
        Assert.False(dropdown.IsExpanded);
        // Choosing an item clears IsExpanded at once, but the list object is looked for only after
        // one more step.
        ui.Host.Step();
        Assert.Null(ui.Canvas.SceneObject.Find("Dropdown List"));
    }

    [Fact]
    public void An_input_field_takes_typed_characters_through_its_limit_and_validator_and_ends_on_return()
    {
        var field = ui.Add<Image>("Name", Vector2.Zero, new Vector2(160, 30)).SceneObject.AddComponent<InputField>();
        var text = ui.Add<Text>("Text", Vector2.Zero, new Vector2(160, 30), field.RectTransform);
        var placeholder = ui.Add<Text>("Placeholder", Vector2.Zero, new Vector2(160, 30), field.RectTransform);
        text.RaycastTarget = placeholder.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 4;
        // Returning '\0' rejects a character, so digits never enter the text.
        field.OnValidateInput = (_, _, c) => char.IsDigit(c) ? '\0' : c;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        ui.Host.Click(ui.ScreenPoint(Vector2.Zero));
        Assert.True(field.IsFocused);
        // The 1 is rejected without using up a place, a, b, c and d fill the limit of four, and e
        // and f are dropped.
        Input.AddText("a1bcdef");
        ui.Host.Step();
        Assert.Equal(("abcd", "abcd", false), (field.Text, text.Value, placeholder.Enabled));

        // The key is down for exactly one step, so one character goes: "abcd" becomes "abc", the
        // text that Return then reports.
        Input.SetKey(KeyCode.Backspace, true);
        ui.Host.Step();
        Input.SetKey(KeyCode.Backspace, false);
        Input.SetKey(KeyCode.Return, true);
        ui.Host.Step();
        Input.SetKey(KeyCode.Return, false);
        Assert.Equal(["abc"], ended);
        Assert.False(field.IsFocused);
    }
}
