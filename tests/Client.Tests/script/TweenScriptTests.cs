/*
 * Runs tween scripts in a fresh script world and checks the engine objects they change. Objects
 * made with w.Control or passed to w.Name become script globals of the same name. w.Run then
 * executes the script, and w.Wait or Host.Step moves time on. The script's record function logs
 * calls, which w.Calls hands back as one string and clears. Two of the tests also compare
 * Lua.HandleCount before and after, because a script function kept by a tween holds a handle that
 * has to go when the callback or its object goes.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>The tweens as the scripts drive them, and what the script functions they hand over cost.</summary>
public sealed class TweenScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests never share a script state,
    /// its globals or its handle count.
    /// </summary>
    readonly BindingWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Starts one tween of each kind on its own object, so the end values can't disturb each other.
    /// The script's own asserts check what can be read back at once: amountPerDelta is 2 because a
    /// 0.5 s tween covers 1 / 0.5 of its way per second, and a tweenFactor of 1.5 is held to 1. The
    /// curve read from grow has two keys and gives 0.5 at 0.5.
    /// </summary>
    const string EveryKind = """
        local K = CvUIFrameWork
        local a = K.TweenAlpha.Begin(Card, 0.5, 0, 1)
        a.AlphaChange = function(go) seenAlpha = go end
        assert(K.TweenAlpha.GetTweenAlpha(Card) == a, 'the alpha tween of the card')
        K.TweenAlpha.Begin(Ghost, 0, 0.25)
        K.TweenColor.Begin(Tint, 0.5, Color.New(1, 0, 0, 1))
        local f = Util.AddComponent(Fill, 'CvUIFrameWork', 'TweenFillAmount')
        f.from, f.to, f.duration = 0, 0.5, 0.5
        f:ResetToBeginning()
        f:PlayForward()
        K.TweenHeight.Begin(Tall.Transform, 0.5, 80)
        local wide = K.TweenWidth.Begin(Wide.Transform, 0.5, 80)
        wide.updateTable = true
        K.TweenPosition.Begin(Mover, 0.5, Vector3.New(50, 0, 0))
        local bob = K.TweenPosition.Begin(Bob, Vector3.New(0, 0, 0), Vector3.New(0, 30, 0), 0.25, 0, nil, K.UITweener.Style.PingPong)
        assert(bob.animationCurve == nil and bob.style == K.UITweener.Style.PingPong)
        K.TweenProgressBarValue.Begin(Progress, 0.5, 0, 1, 0)
        K.TweenRotation.Begin(Wheel, 0.5, Quaternion.Euler(0, 0, 90))
        local grow = K.TweenScale.Begin(Grow, 0.5, Vector3.New(2, 2, 2))
        grow.easeType = K.UITweener.Method.EaseOut
        grow.steeperCurves = true
        local laps = K.TweenSlider.Begin(Level, 0.5, 0, 0, 2.5, function() record('laps') end)
        laps.NeedCarry = true
        local count = K.TweenText.Begin(Counter:GetComponent(typeof(Engine.UI.Text)), 0.5, 0.1, 0, 1000)
        count.digits = 0
        count:SetOnFinished(function() record('count ended', K.UITweener.current == count) end)
        Core.Instance.GameMgr:AddTweenOnFinished(count, function() record('counted', count.value) end)
        count:AddOnFinished(K.FinishCallback.New(function() record('once') end, true))
        local quiet = K.TweenVolume.Begin(Speaker, 0.5, 0)
        assert(quiet.audioSource ~= nil and quiet.direction == K.Direction.Forward and quiet.amountPerDelta == 2)

        -- A curve read from a tween, rebuilt and handed back.
        local curve = grow.animationCurve
        assert(curve.Length == 2 and curve:Evaluate(0.5) == 0.5, 'the identity curve')
        local late = Engine.AnimationCurve.New()
        late:AddKey(Engine.Keyframe.New(0, 0, 0, 0))
        late:AddKey(Engine.Keyframe.New(1, 1, 2, 0))
        assert(late:GetKey(1).inTangent == 2)
        f.animationCurve = late
        f.tweenFactor = 1.5
        assert(f.tweenFactor == 1)
        """;

    /// <summary>
    /// The objects must exist under the names the script uses before it runs. Most need only what
    /// w.Control gives them; sliders, the text and the audio source are added by hand.
    /// </summary>
    [Fact]
    public void Scripts_drive_every_bound_kind_through_its_shortcuts_fields_curves_and_callbacks()
    {
        SceneObject Part(string name) => w.Control(name, Vector2.Zero, new(40, 40));
        var card = Part("Card");
        var ghost = Part("Ghost");
        var tint = Part("Tint");
        var fill = Part("Fill");
        var tall = Part("Tall");
        var wide = Part("Wide");
        var mover = Part("Mover");
        var bob = Part("Bob");
        var progress = Part("Progress");
        progress.AddComponent<Slider>();
        var wheel = Part("Wheel");
        var grow = Part("Grow");
        var level = Part("Level");
        var slider = level.AddComponent<Slider>();
        // Overwrites the global Level, which w.Control had set to the scene object, because the
        // script passes the slider component itself to TweenSlider.Begin.
        w.Lua.SetGlobal("Level", slider);
        var counter = new SceneObject("Counter");
        var label = counter.AddComponent<Text>();
        w.Name(counter);
        var speaker = new SceneObject("Speaker");
        var source = speaker.AddComponent<AudioSource>();
        w.Name(speaker);

        w.Run(EveryKind);
        // Read before any time passes: a tween with duration 0 has to apply its end value inside
        // Begin.
        Assert.Equal(0.25f, ghost.GetComponent<Image>()!.Color.A);
        // Outlasts the 0.5 s tweens, so the values below are end values and not samples on the
        // way.
        w.Wait(0.7f);

        Assert.Equal(1f, card.GetComponent<Image>()!.Color.A);
        Assert.Same(card, w.Lua.GetGlobal<SceneObject>("seenAlpha"));
        Assert.Equal(Color.Red, tint.GetComponent<Image>()!.Color);
        Assert.Equal(0.5f, fill.GetComponent<Image>()!.FillAmount);
        Assert.Equal(new Vector2(40, 80), ((RectTransform)tall.Transform).Size);
        Assert.Equal(new Vector2(80, 40), ((RectTransform)wide.Transform).Size);
        Assert.Equal(50f, ((RectTransform)mover.Transform).AnchoredPosition.X, 3);
        // Bob's pass takes 0.25 s and has ended more than once by now, but a ping-pong tween turns
        // round and must stay enabled.
        Assert.True(bob.GetComponent<TweenPosition>()!.Enabled, "ping-pong goes on");
        Assert.Equal(1f, progress.GetComponent<Slider>()!.Value);
        Assert.Equal(90f, wheel.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(2, 2, 2), grow.Transform.LocalScale);
        // The slider ran from 0 to 2.5 with NeedCarry, so whole laps are dropped and the remainder
        // 0.5 is shown.
        Assert.Equal(0.5f, slider.Value, 3);
        Assert.Equal("1000", label.Value);
        // A fade to volume 0 also switches the audio source off.
        Assert.Equal((0f, false), (source.Volume, source.Enabled));
        // The order matters: count's callbacks run in the order they were attached, and the one
        // set through SetOnFinished sees its own tween as UITweener.current.
        Assert.Equal("laps(); count ended(true); counted(1000); once()", w.Calls());
        Assert.Equal(1f, fill.GetComponent<TweenFillAmount>()!.tweenFactor);
    }

    /// <summary>
    /// Follows the handle count through adding, removing, replacing and destroying. Each step is
    /// compared with the count taken before the script touched the tween, so a handle left behind
    /// at one step shows up there.
    /// </summary>
    [Fact]
    public void A_function_added_twice_is_one_entry_and_every_handle_dropped_or_refused_goes_at_once()
    {
        var card = w.Control("Card", Vector2.Zero, new(40, 40));
        var tween = card.AddComponent<TweenScale>();
        // Keeps the tween from running to its end and firing callbacks while handles are counted.
        tween.Enabled = false;
        var handles = w.Lua.HandleCount;
        w.Run("""
            tween = Card:GetComponent(typeof(CvUIFrameWork.TweenScale))
            function f() record('f') end
            tween:AddOnFinished(f)
            tween:AddOnFinished(f)
            """);
        Assert.Single(tween.onFinished!);
        // The second AddOnFinished of the same function must give back the handle made for that
        // call, or the count would be two higher.
        Assert.Equal(handles + 1, w.Lua.HandleCount);
        // The first removal finds the entry and answers true, the second finds nothing and answers
        // false; neither may keep the handle made to pass f in.
        w.Run("assert(tween:RemoveOnFinished(f)) assert(not tween:RemoveOnFinished(f))");
        Assert.Equal(handles, w.Lua.HandleCount);
        // Three callbacks are set in a row, yet only one handle may remain: a replaced callback
        // releases its own at once.
        w.Run("tween:SetOnFinishedOneShot(f) tween:SetOnFinished(function() end) tween:SetOnFinished(nil)");
        Assert.Equal(handles + 1, w.Lua.HandleCount);
        // Destroying the object is the last way out for a callback that never ran.
        EngineObject.DestroyImmediate(card);
        Assert.Equal(handles, w.Lua.HandleCount);
    }

    /// <summary>What one showing of a page of tweens holds: lasting and one-shot callbacks, a group's end, a flight and a blink.</summary>
    const string PanelRound = """
        local K = CvUIFrameWork
        local fade = K.TweenAlpha.Begin(Card, 0.2, 0, 1)
        UIInterface.PlayAnimation(Panel, 'Show', true, function() record('shown') end)
        UIInterface.PlayAnimation(Panel, 'Show', true, function() record('shown again') end)
        fade:AddOnFinished(function() record('faded') end)
        fade.AlphaChange = function() end
        Core.Instance.GameMgr:AddTweenOnFinished(fade, function() end)
        local pulse = K.TweenScale.Begin(Pulse, 0.5, Vector3.New(1.2, 1.2, 1))
        pulse.style = K.UITweener.Style.PingPong
        pulse:SetOnFinishedOneShot(function() end)
        K.TweenSlider.Begin(Bar, 1, 0, 0, 1, function() end)
        UIInterface.StartTransTween(Coin, SlotA, SlotB, 0.1, function() record('landed') end)
        UIInterface.StartTransTween(Coin, SlotA, SlotB, 5, function() record('never') end)
        HomeLuaInterface.StartBlinkMaterial(Pulse, 0.5, 0, function() end)
        """;

    /// <summary>
    /// Repeats the whole life of a panel to show that handles don't pile up, whether callbacks ran,
    /// were replaced or were cut off by the destruction.
    /// </summary>
    [Fact]
    public void A_page_of_tweens_groups_flights_and_blinks_shown_and_destroyed_a_hundred_times_leaves_no_script_function_behind()
    {
        // One round goes ahead of the measurement, so anything set up only on first use is already
        // part of the baseline.
        ShowAndDestroy();
        var before = w.Lua.HandleCount;
        var errors = w.World.Errors().Count;
        for (var i = 0; i < 100; i++) ShowAndDestroy();
        Assert.Equal(before, w.Lua.HandleCount);
        // The error count is compared too, since a round that failed quietly could leave the
        // handle count level without having tested anything.
        Assert.Equal(errors, w.World.Errors().Count);
    }

    /// <summary>
    /// Builds the panel, plays PanelRound on it and destroys it with work still running. Everything
    /// hangs under the panel, so a single DestroyImmediate ends it all, and the names are free to
    /// be used again next round.
    /// </summary>
    void ShowAndDestroy()
    {
        var panel = w.Control("Panel", Vector2.Zero, new(300, 200));
        SceneObject Part(string name, Vector2 at) => w.Control(name, at, new(20, 20), panel.Transform);
        var card = Part("Card", new(-100, 0));
        Part("Pulse", new(-50, 0));
        Part("Coin", new(0, 0));
        Part("SlotA", new(50, 50));
        Part("SlotB", new(100, -50));
        w.Lua.SetGlobal("Bar", Part("Bar", new(0, 80)).AddComponent<Slider>());
        var ctrl = panel.AddComponent<UIAnimationCtrl>();
        // The group "Show" takes its tweens from the card object instead of a list, so the alpha
        // tween that the script begins on Card is what the group waits for.
        ctrl.uiGroupList.Add(new UIAnimationCtrl.AnimationGroup { uiGroupName = "Show", uiTweenWithObj = card });
        w.Run(PanelRound);
        // Long enough for the 0.1 s flight and the 0.2 s fade, but not for the 5 s flight, whose
        // function must still be held when the panel goes.
        w.Host.Step(15);
        EngineObject.DestroyImmediate(panel);
        // 'shown' is missing because the second PlayAnimation replaced it, and 'never' because
        // destroying the panel drops a flight's function without calling it. Reading the log also
        // empties it for the next round.
        Assert.Equal("landed(); shown again(); faded()", w.Calls());
    }
}
