using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>The gesture triggers under injected pointer input on a stepped clock of 60 frames a second.</summary>
public sealed class GestureTriggerTests : IDisposable
{
    static readonly Vector2 On = WidgetWorld.ScreenPoint(Vector2.Zero), Off = WidgetWorld.ScreenPoint(new Vector2(300, 0));

    readonly WidgetWorld world = new();
    readonly List<string> heard = new();
    // The game time of every frame run, as the triggers read it; a press is frame 0 of its gesture.
    readonly List<float> times = new();
    int pressFrame;

    public void Dispose() => world.Dispose();

    /// <summary>A 100 x 100 control at the canvas's centre carrying the trigger.</summary>
    T Control<T>() where T : Component, new()
    {
        var rt = world.Rect("Control", new Vector2(100, 100));
        rt.SceneObject.AddComponent<Image>();
        var trigger = rt.SceneObject.AddComponent<T>();
        Frames(1);
        return trigger;
    }

    /// <summary>Hears the event as its name and the frame it came in, counted from the press.</summary>
    void Hear(UIEvent e, string name) => e.AddListener(() => heard.Add($"{name}@{times.Count - pressFrame}"));

    string Heard()
    {
        var text = string.Join(" ", heard);
        heard.Clear();
        return text;
    }

    void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            world.Frames();
            times.Add(Time.GameTime);
        }
    }

    /// <summary>The first frame run, counted from the press, whose game time is more than the seconds after that of the given frame; past the last one when none is.</summary>
    int FirstPast(int after, float seconds)
    {
        var k = after + 1;
        while (pressFrame + k < times.Count && times[pressFrame + k] - times[pressFrame + after] <= seconds) k++;
        return k;
    }

    void Press(Vector2 at)
    {
        world.Host.SetPointer(at, true);
        pressFrame = times.Count;
        Frames(1);
    }

    /// <summary>Holds the pointer where it is, or moves it there, for the frames.</summary>
    void Hold(Vector2 at, int frames)
    {
        world.Host.SetPointer(at, true);
        Frames(frames);
    }

    void Release(Vector2 at)
    {
        world.Host.SetPointer(at, false);
        Frames(1);
    }

    void Move(Vector2 at)
    {
        world.Host.SetPointer(at, false);
        Frames(1);
    }

    public static TheoryData<int, bool> Holds => new()
    {
        { 72, false },
        { 30, false },
        // Sliding off after half a second and holding on gives nothing at all.
        { 72, true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_long_press_fires_once_in_the_first_frame_past_its_threshold_and_then_gives_no_click(int frames, bool slideOff)
    {
        var trigger = Control<LongPressEventTrigger>();
        Hear(trigger.onLongPress, "long");
        Hear(trigger.onLongPressUp, "longUp");
        Hear(trigger.onClickEvent, "click");

        Press(On);
        if (slideOff)
        {
            Hold(On, 29);
            Hold(Off, frames - 29);
        }
        else Hold(On, frames);
        Release(slideOff ? Off : On);

        var release = frames + 1;
        var expected = slideOff ? "" : frames > 60 ? $"long@{FirstPast(0, 1f)} longUp@{release}" : $"click@{release}";
        Assert.Equal(expected, Heard());
        if (frames > 60) Assert.InRange(FirstPast(0, 1f), 60, 61);
    }

    [Fact]
    public void A_held_repeat_control_repeats_past_its_threshold_every_interval_and_a_tap_repeats_once_with_its_click()
    {
        var trigger = Control<RepeatPressEventTrigger>();
        Hear(trigger.onRepeatPress, "repeat");
        Hear(trigger.onClickEvent, "click");

        Press(On);
        Hold(On, 59);
        Release(On);
        var expected = new List<string>();
        for (var k = FirstPast(0, 0.3f); k < 60; k = FirstPast(k, 0.1f)) expected.Add($"repeat@{k}");
        expected.Add("click@60");
        Assert.Equal(string.Join(" ", expected), Heard());
        Assert.InRange(expected.Count, 7, 8);

        Press(On);
        Release(On);
        Assert.Equal("repeat@1 click@1", Heard());
    }

    [Fact]
    public void A_release_then_an_exit_tells_the_release_twice_then_the_release_and_exit_once()
    {
        var trigger = Control<RepeatPressEventTrigger>();
        Hear(trigger.onUpEvent, "up");
        Hear(trigger.onUpAndExit, "upExit");

        Press(On);
        Release(On);
        Move(Off);
        Move(On);
        Move(Off);

        Assert.Equal("up@1 up@2 upExit@2 up@4", Heard());
    }

    [Fact]
    public void A_finger_sliding_across_a_sweep_control_tells_its_way_in_and_out_but_not_while_the_scene_input_drags()
    {
        var trigger = Control<SweepEventTrigger>();
        Hear(trigger.onSweepIn, "in");
        Hear(trigger.onSweepOunt, "out");
        Move(Off);
        Move(On);
        Assert.Equal("", Heard());

        Press(Off);
        Hold(On, 1);
        Hold(On, 3);
        Hold(Off, 1);
        Release(Off);
        Assert.Equal("in@1 out@5", Heard());

        // A press on the open scene past the drag threshold is the scene's drag.
        var input = new SceneObject("Input").AddComponent<InputBase>();
        Frames(1);
        Press(Off);
        Hold(Off + new Vector2(0, 40), 2);
        Assert.True(input.IsDragging());
        Hold(On, 3);
        Hold(Off, 1);
        Release(Off);
        Assert.Equal("", Heard());
    }

    [Fact]
    public void Press_and_release_triggers_tell_each_press_and_release()
    {
        var down = Control<PressDownEventTrigger>();
        var up = down.SceneObject.AddComponent<PressUpEventTrigger>();
        Hear(down.onDownEvent, "down");
        Hear(up.onUpEvent, "up");

        Press(On);
        Hold(Off, 2);
        Release(Off);

        Assert.Equal("down@0 up@3", Heard());
    }
}
