/*
 * Calls the UIInterface and HomeLuaInterface helpers from script text and checks the scene
 * afterwards. The tests cover greying rows and toggles, scrolling to bound data, flights between
 * slots, panel animations and blinks. Row and Strip build the scenes that several tests share, and
 * BindingWorld makes each named object a script global. Tests that pass a function note
 * Lua.HandleCount first and expect it back at the end, whether the function was called, replaced
 * or refused.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using GameFramework;

namespace Client.Tests;

/// <summary>The script UI helpers, called as the scripts call them.</summary>
public sealed class UIInterfaceTests : IDisposable
{
    /// <summary>
    /// Fresh for each test, since xUnit creates the class anew, so handle counts and recorded calls
    /// start clean.
    /// </summary>
    readonly BindingWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The colour a greyed text takes. Images are not recoloured this way; they get a
    /// UIEffImageGray component instead.
    /// </summary>
    static readonly Color Grey159 = Color.FromBytes(159, 159, 159);

    (SceneObject row, Text red, Text blue, Image icon, Button button) Row()
    {
        // Builds a button row with an icon, an active red label and an inactive blue one. The
        // three colours differ from each other and from white, so a test can tell a restored
        // colour from a default one.
        var row = w.Control("Row", Vector2.Zero, new(300, 60));
        var button = row.AddComponent<Button>();
        var icon = w.Control("Icon", new(-100, 0), new(40, 40), row.Transform).GetComponent<Image>()!;
        icon.Color = new Color(1, 0.5f, 0);
        Text Label(string name, Color color, bool active)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(row.Transform, false);
            // The inactive label shows whether a helper also reaches objects that are switched
            // off.
            o.SetActive(active);
            var text = o.AddComponent<Text>();
            text.Color = color;
            return text;
        }
        return (row, Label("Red", Color.Red, true), Label("Blue", Color.Blue, false), icon, button);
    }

    /// <summary>
    /// Greying stores what it needs on the objects themselves, so the order here is ungrey, grey
    /// twice, ungrey.
    /// </summary>
    [Fact]
    public void Greying_a_row_greys_its_images_and_texts_inactive_ones_included_and_ungreying_restores_each_own_colour()
    {
        var (row, red, blue, icon, button) = Row();
        // Ungreying a row that was never grey must not attach the helper components, hence the two
        // empty searches, which include inactive objects.
        w.Run("UIInterface.GreyObject(Row, false, true, true)");
        Assert.Empty(row.GetComponentsInChildren<UIEffImageGray>(true));
        Assert.Empty(row.GetComponentsInChildren<UITextColorChange>(true));

        // Greyed twice, as a refreshing list does: the colours before the first time come back.
        w.Run("UIInterface.GreyObject(Row, true, false, true) UIInterface.GreyObject(Row, true, false, true)");
        Assert.Equal((Grey159, Grey159), (red.Color, blue.Color));
        Assert.True(icon.GetComponent<UIEffImageGray>()!.Gray);
        Assert.False(button.Enabled);

        // If the second greying had stored the current colour as the text's own, Grey159 would
        // come back here instead of red and blue.
        w.Run("UIInterface.GreyObject(Row, false, true, true)");
        Assert.Equal((Color.Red, Color.Blue), (red.Color, blue.Color));
        Assert.Equal(new Color(1, 0.5f, 0), icon.Color);
        Assert.True(button.Enabled);
    }

    /// <summary>
    /// The area draws nothing and only catches touches, so greying has to act on its RaycastTarget;
    /// the toggle would otherwise still be hit through this child.
    /// </summary>
    [Fact]
    public void Greying_a_toggle_switches_off_the_hits_of_its_invisible_area_and_restoring_switches_them_on()
    {
        var toggle = w.Control("Switch", Vector2.Zero, new(100, 40));
        toggle.AddComponent<Toggle>();
        var area = RectTransform.Ensure(new SceneObject("Area"));
        area.SetParent(toggle.Transform, false);
        var hits = area.SceneObject.AddComponent<NoDrawingRayCast>();

        w.Run("UIInterface.GreyObject(Switch, true, false, false)");
        Assert.False(hits.RaycastTarget);
        w.Run("UIInterface.GreyObject(Switch, false, true, false)");
        Assert.True(hits.RaycastTarget);
    }

    [Fact]
    public void Grey_mixing_tints_the_images_mid_grey_and_back_to_white_and_leaves_texts_alone_unless_asked()
    {
        var (_, red, _, icon, _) = Row();
        w.Run("UIInterface.GreyMixObject(Row, true, true, false)");
        Assert.Equal((new Color(0.5f, 0.5f, 0.5f), Color.Red), (icon.Color, red.Color));
        w.Run("UIInterface.GreyMixObject(Row, false, true, false)");
        // The icon began as orange but ends white: unlike GreyObject, this helper doesn't remember
        // the earlier colour.
        Assert.Equal(Color.White, icon.Color);
    }

    /// <summary>Items 100 wide, 10 apart, in a 250-wide viewport; each bound to its number, the second one to nothing.</summary>
    SceneObject Strip(bool horizontal)
    {
        // The content starts at offset 0 and is longer than the viewport: five items of 100 with
        // gaps of 10 need 540, against 250.
        var viewport = w.Control("Viewport", Vector2.Zero, new(250, 250));
        var content = new SceneObject("Content");
        var rect = RectTransform.Ensure(content);
        rect.SetParent(viewport.Transform, false);
        if (horizontal) content.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        else content.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        for (var i = 1; i <= 5; i++)
        {
            var item = new SceneObject("Item" + i);
            RectTransform.Ensure(item).SetParent(rect, false);
            ((RectTransform)item.Transform).SizeDelta = new Vector2(100, 100);
            // The number is stored as a C# int, so finding it from a script means matching a Lua
            // number with a boxed int. Item 2 carries null, which a search has to pass over.
            item.AddComponent<ObjectBindData>().bindSingleData = i == 2 ? null : i;
        }
        w.Name(content);
        return content;
    }

    /// <summary>
    /// The expected offset equals 250 - (n - 1) * 110 where that is negative: item 4 gives 250 -
    /// 330 = -80, and item 5 in the vertical strip gives 250 - 440 = -190. Item 3 would give 30 and
    /// stays at 0. The datum 2 is bound to nothing, and the string '4' doesn't match the number 4.
    /// </summary>
    [Theory]
    [InlineData(true, "4", "Item4", -80f, 0f)]
    [InlineData(true, "3", "Item3", 0f, 0f)]
    [InlineData(false, "5", "Item5", 0f, -190f)]
    [InlineData(true, "2", null, 0f, 0f)]
    [InlineData(true, "'4'", null, 0f, 0f)]
    public void Scrolling_to_bound_data_brings_the_item_s_far_edge_to_the_viewport_s(bool horizontal, string datum, string? item, float x, float y)
    {
        var content = Strip(horizontal);
        // The "o and o.Name" form turns a failed search into nil, which arrives as null and can be
        // compared with the expected item.
        var found = w.Lua.DoString($"local o = UIInterface.ScrollToBindData(Content, {datum}) return o and o.Name")[0];
        Assert.Equal(item, found);
        // After a failed search the content must not have moved, so those rows expect zero.
        Assert.Equal(new Vector2(x, y), ((RectTransform)content.Transform).AnchoredPosition);
    }

    /// <summary>
    /// Covers a flight's whole course: refused start, start, midway, landing, and what is left
    /// over.
    /// </summary>
    [Fact]
    public void A_flight_copies_its_object_carries_it_between_two_slots_and_calls_back_once_it_has_landed_and_gone()
    {
        var coin = w.Control("Coin", new(-150, 0), new(20, 20));
        var from = w.Control("From", new(-100, 50), new(30, 30));
        var to = w.Control("To", new(100, -50), new(30, 30));
        var handles = w.Lua.HandleCount;
        // Without a target slot there is no flight. The function must be released uncalled, which
        // the last handle check and the missing 'lost' show.
        w.Run("UIInterface.StartTransTween(Coin, From, nil, 1, function() record('lost') end)");
        w.Run("UIInterface.StartTransTween(Coin, From, To, 1, function() record('landed') end)");
        // Assert.Single also proves that the refused call left no copy behind.
        var copy = Assert.Single(coin.Transform.Parent!.Children, c => c.SceneObject.Name == "Coin(Clone)").SceneObject;
        Assert.True(copy.ActiveSelf);
        Assert.True(Vector3.Distance(from.Transform.Position, copy.Transform.Position) < 1e-3f);

        w.Wait(0.5f);
        // Halfway through the second the copy must be at least 50 clear of both slots, which rules
        // out a jump to either end.
        Assert.InRange(copy.Transform.Position.X, from.Transform.Position.X + 50, to.Transform.Position.X - 50);
        Assert.Equal("", w.Calls());
        // Brings the total to 1.1 s, just past the flight's 1 s.
        w.Wait(0.6f);
        Assert.True(copy.IsDestroyed);
        Assert.Equal("landed()", w.Calls());
        Assert.Equal(handles, w.Lua.HandleCount);
        Assert.True(coin.ActiveSelf);
    }

    /// <summary>
    /// Plays a group whose tween is given in its list, and checks which of three end functions is
    /// called.
    /// </summary>
    [Fact]
    public void A_panel_s_groups_play_through_the_helpers_and_a_replaced_end_function_is_let_go_uncalled()
    {
        var panel = w.Control("Window", Vector2.Zero, new(100, 100));
        var ctrl = panel.AddComponent<UIAnimationCtrl>();
        var tween = panel.AddComponent<TweenScale>();
        // The tween must not start by itself; only the helper may play it.
        tween.Enabled = false;
        (tween.duration, tween.from) = (0.3f, Vector3.Zero);
        ctrl.uiGroupList.Add(new UIAnimationCtrl.AnimationGroup { uiGroupName = "Show", uiTweenList = { tween } });
        var handles = w.Lua.HandleCount;

        w.Run("UIInterface.PlayAnimation(Window, 'Show', true, function() record('first') end)");
        w.Run("UIInterface.PlayAnimation(Window, 'Show', true, function() record('shown') end)");
        // A nil panel is accepted, but its function must neither be called nor keep its handle.
        w.Run("UIInterface.PlayAnimation(nil, 'Show', true, function() record('nothing') end)");
        w.Wait(0.4f);
        Assert.Equal("shown()", w.Calls());
        // Resetting puts the tween back at its from value, here a scale of zero, and must not call
        // the end function again.
        w.Run("UIInterface.ResetAnimation(Window, 'Show')");
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.Equal(handles, w.Lua.HandleCount);
    }

    /// <summary>
    /// Two blinks of 0.5 s last 1 s. The waits of 0.9 s and then 0.2 s sit on either side of that
    /// moment.
    /// </summary>
    [Fact]
    public void A_blink_calls_its_function_when_its_counted_blinks_are_over_and_a_stopped_or_replaced_one_never()
    {
        var house = w.Control("House", Vector2.Zero, new(50, 50));
        var handles = w.Lua.HandleCount;
        w.Run("HomeLuaInterface.SetBlinkMaterialColor(House, 255, 255, 255, 255, 255, 0, 0, 255)");
        w.Run("HomeLuaInterface.StartBlinkMaterial(House, 0.5, 2, function() record('replaced') end)");
        // Starting again on the same object replaces the running blink, so only this function may
        // be called.
        w.Run("HomeLuaInterface.StartBlinkMaterial(House, 0.5, 2, function() record('blinked') end)");
        w.Wait(0.9f);
        Assert.Equal("", w.Calls());
        w.Wait(0.2f);
        Assert.Equal("blinked()", w.Calls());

        w.Run("HomeLuaInterface.StartBlinkMaterial(House, 0.5, 2, function() record('stopped') end)");
        // Stopping drops the function uncalled, and a nil object is tolerated.
        w.Run("HomeLuaInterface.StopBlinkMaterial(House) HomeLuaInterface.StopBlinkMaterial(nil)");
        // Longer than the stopped blink would have lasted, so a late call would be caught.
        w.Wait(1.5f);
        Assert.Equal("", w.Calls());
        Assert.Equal(handles, w.Lua.HandleCount);
        var plain = w.Control("Plain", Vector2.Zero, new(5, 5));
        w.Run("HomeLuaInterface.StopBlinkMaterial(Plain)");
        // Stopping where nothing blinks must not create the tween component as a side effect.
        Assert.Null(plain.GetComponent<TweenMaterial>());
    }
}
