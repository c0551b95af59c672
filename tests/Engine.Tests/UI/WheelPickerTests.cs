/*
 * Checks how a WheelPicker places its rows, turns and reports a selection. The constructor builds
 * a 200 high column with 40 high items, ten in number, whose texts come from ColumnTexts as
 * "column:index". Tests turn the wheel by ScrollTo, by a drag or by the mouse wheel, step frames
 * where the movement takes time, and compare Rows, Position and the list of reported selections.
 * One item of travel is 40 units, and Position counts in items.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Names items after their column and index, as a time picker's text source does.</summary>
public sealed class ColumnTexts : Component, IWheelPickerTextSource
{
    public string GetText(int columnIndex, int index) => $"{columnIndex}:{index}";
}

public sealed class WheelPickerTests : IDisposable
{
    readonly UIWorld ui = new();
    readonly WheelPicker wheel;
    /// <summary>
    /// Each report of the picker in order, with the text of the row it passed, or null when it
    /// passed none.
    /// </summary>
    readonly List<(string? row, int index)> selected = new();

    public WheelPickerTests()
    {
        var column = ui.Rect("Column", Vector2.Zero, new Vector2(80, 200));
        // The column stays inactive until the template, item count, text source and listener are
        // set, so the picker first becomes active fully configured.
        column.SceneObject.SetActive(false);
        column.SceneObject.AddComponent<Image>();
        var item = ui.Add<Text>("Item", Vector2.Zero, new Vector2(80, 40), column);
        wheel = column.SceneObject.AddComponent<WheelPicker>();
        wheel.ItemTemplate = item;
        wheel.ItemCount = 10;
        wheel.TextSource = column.SceneObject.AddComponent<ColumnTexts>();
        wheel.Column = 2;
        wheel.OnSelectItem.AddListener((row, index) => selected.Add((row == null ? null : row.GetComponent<Text>()!.Value, index)));
        column.SceneObject.SetActive(true);
    }

    public void Dispose() => ui.Dispose();

    /// <summary>The texts of the rows that show, top to bottom, with their heights.</summary>
    List<(string text, float y)> Rows() => wheel.SceneObject.GetComponentsInChildren<Text>()
        .Where(t => t.SceneObject.Name.StartsWith("Row")).Select(t => (t.Value, t.RectTransform.AnchoredPosition.Y)).OrderByDescending(r => r.Y).ToList();

    [Fact]
    public void Scrolling_at_once_centres_the_item_with_its_neighbours_from_the_text_source_and_reports_it_once()
    {
        wheel.ScrollTo(4, immediate: true);
        // The repeated call goes to the item already selected and must not add a second report.
        wheel.ScrollTo(4, immediate: true);

        // A row's height is (4 - index) * 40, so item 2 is at 80 and item 7 at -120. Five rows
        // fill the column and a sixth lies beyond its lower edge.
        Assert.Equal([("2:2", 80f), ("2:3", 40f), ("2:4", 0f), ("2:5", -40f), ("2:6", -80f), ("2:7", -120f)], Rows());
        Assert.Equal([("2:4", 4)], selected);
        Assert.Equal(4, wheel.SelectedIndex);

        // Past the last item it stops on it, and the rows beyond the ends stay hidden.
        wheel.ScrollTo(99, immediate: true);
        // Index 99 is limited to 9; only the two items before it remain to be shown as neighbours.
        Assert.Equal(["2:7", "2:8", "2:9"], Rows().Select(r => r.text));
        Assert.Equal(9, selected[^1].index);
    }

    [Fact]
    public void An_animated_scroll_turns_over_frames_and_reports_only_where_it_comes_to_rest()
    {
        wheel.ScrollTo(3, immediate: false);
        ui.Host.Step(3);
        // After three frames the wheel is under way but not there, and nothing may be reported
        // yet.
        Assert.InRange(wheel.Position, 0.5f, 2.9f);
        Assert.Empty(selected);

        ui.Host.Step(60);
        Assert.Equal((3f, false), (wheel.Position, wheel.IsTurning));
        Assert.Equal([("2:3", 3)], selected);
    }

    [Fact]
    public void A_drag_up_turns_later_items_in_and_lets_go_onto_the_nearest_while_another_button_and_the_wheel_step_one()
    {
        ui.Host.Step();
        ui.Host.SetPointer(ui.ScreenPoint(Vector2.Zero), true);
        ui.Host.Step();
        ui.Host.SetPointer(ui.ScreenPoint(new Vector2(0, 95)), true);
        ui.Host.Step(2);
        // 95 units at 40 an item make 2.375, so the release settles on item 2.
        Assert.Equal(95f / 40f, wheel.Position, 3);
        ui.Host.SetPointer(ui.ScreenPoint(new Vector2(0, 95)), false);
        ui.Host.Step(60);
        Assert.Equal([("2:2", 2)], selected);

        // Handed straight to the drag handlers, since this drag uses the right button; the
        // position must stay at 2.
        var right = new PointerEventData(ui.Events) { Button = PointerEventData.InputButton.Right, PressPosition = ui.ScreenPoint(Vector2.Zero) };
        wheel.OnBeginDrag(right);
        right.Position = ui.ScreenPoint(new Vector2(0, 200));
        wheel.OnDrag(right);
        Assert.Equal(2f, wheel.Position);

        // The pointer still rests at Y 95, inside the column's half height of 100, so the wheel
        // reaches the picker; a positive step goes one item back.
        Input.AddScroll(new Vector2(0, 1));
        ui.Host.Step(60);
        Assert.Equal([("2:2", 2), ("2:1", 1)], selected);
    }
}
