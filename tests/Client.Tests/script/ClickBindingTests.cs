/*
 * Checks how a script panel's click bindings reach script functions: which arguments arrive, when
 * a click is dropped and when a binding's handle is released. TwoButtons opens a panel in a
 * BindingWorld and binds two buttons; the tests then click canvas points and compare the joined
 * records that Calls returns. Calls also empties the record, so each comparison covers just the
 * clicks since the last one.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class ClickBindingTests
{
    static readonly Vector2 A = new(-100, 0), B = new(100, 0), Size = new(80, 40);

    static BindingWorld TwoButtons()
    {
        var w = new BindingWorld();
        w.OpenPanel();
        w.Control("BtnA", A, Size).AddComponent<Button>();
        w.Control("BtnB", B, Size).AddComponent<Button>();
        w.Run("""
            panel:AddClickEvent(BtnA, function(...) record('a', ...) end, 5, 6)
            panel:AddClickEventWithAudio(BtnB, function(...) record('b', ...) end, 7)
            """);
        // Lets more than the quarter-second de-bounce go by, so a test's first click can't be held
        // back by it.
        w.Wait(0.3f);
        return w;
    }

    [Fact]
    public void A_click_sends_the_notice_then_calls_the_function_and_the_panel_takes_one_click_per_quarter_second()
    {
        using var w = TwoButtons();

        w.Click(A);
        // The de-bounce belongs to the panel and not to a control: this click on the other button
        // comes too soon and leaves neither a notice nor a call.
        w.Click(B);
        Assert.Equal("notice(Test,BtnA,0); a(BtnA,5,6)", w.Calls());

        w.Wait(0.26f);
        w.Click(B);
        Assert.Equal("notice(Test,BtnB,7); b(BtnB)", w.Calls());
    }

    [Fact]
    public void A_click_during_the_UI_lock_is_dropped_without_moving_the_de_bounce_time()
    {
        using var w = TwoButtons();
        w.Click(A);
        w.Calls();
        w.Wait(0.15f);

        Core.Instance.GameMgr!.LockUIInput(true, 5f);
        w.Click(B);
        w.Wait(0.1f);
        w.Click(B);
        Assert.Equal("", w.Calls());

        // 0.28 s after the accepted click: a refused click that had taken the time would still block this one.
        Core.Instance.GameMgr.LockUIInput(false, 0f);
        w.Click(B);
        Assert.Equal("notice(Test,BtnB,7); b(BtnB)", w.Calls());
    }

    [Fact]
    public void Binding_again_replaces_and_releases_the_first_function_and_removing_silences_the_control()
    {
        using var w = TwoButtons();
        w.Click(B);
        w.Calls();
        w.Wait(0.3f);
        // Counted after a first notice: the gateway keeps its handle of "GlobalBehaviour.OnBtnClick" from then on.
        var before = w.Lua.HandleCount;
        w.Run("panel:AddClickEvent(BtnA, function(...) record('second', ...) end)");
        // The new function's handle adds one and the release of the replaced one takes one away,
        // so the count stands still.
        Assert.Equal(before, w.Lua.HandleCount);
        w.Click(A);
        Assert.Equal("notice(Test,BtnA,0); second(BtnA)", w.Calls());

        w.Run("panel:RemoveEvent(BtnA)");
        Assert.Equal(before - 1, w.Lua.HandleCount);
        // With the de-bounce over, only the removal can explain the silence.
        w.Wait(0.3f);
        w.Click(A);
        Assert.Equal("", w.Calls());

        w.Run("panel:AddClickEvent(BtnA, function(...) record('third', ...) end)");
        w.Click(A);
        Assert.Equal("notice(Test,BtnA,0); third(BtnA)", w.Calls());
    }

    [Fact]
    public void An_object_without_a_button_is_clicked_through_its_pointer_relay()
    {
        using var w = new BindingWorld();
        w.OpenPanel();
        var icon = w.Control("Icon", A, Size);
        w.Run("panel:AddClickEvent(Icon, function(...) record('icon', ...) end, 'x')");
        w.Wait(0.3f);

        w.Click(A);

        Assert.Equal("notice(Test,Icon,0); icon(Icon,x)", w.Calls());
        Assert.NotNull(icon.GetComponent<EventTriggerListener>());
    }
}
