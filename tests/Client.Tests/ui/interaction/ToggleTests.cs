/*
 * Drives UIToggleEx, UIToggleGroupEx and Switch in a WidgetWorld and checks their state, their
 * reports and what they draw. The Toggle and Switch helpers build the controls, and listeners
 * write each report into heard, which Heard joins and empties. Input comes as clicks at screen
 * points, as direct pointer or submit calls, or as plain assignments. Frames or pauses then let
 * fades, slides and animations advance before the colours and positions are read.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>The extended check box, its group and the eased switch.</summary>
public sealed class ToggleTests : IDisposable
{
    readonly WidgetWorld world = new();
    readonly List<string> heard = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reading empties the record, so each check covers only the reports since the one before, in
    /// the order they came.
    /// </summary>
    string Heard()
    {
        var text = string.Join(" ", heard);
        heard.Clear();
        return text;
    }

    UIToggleEx Toggle(string name, UIToggleGroupEx? group, Vector2 at = default)
    {
        var rt = world.Rect(name, new Vector2(60, 60));
        rt.AnchoredPosition = at;
        rt.SceneObject.AddComponent<Image>();
        var mark = world.Rect(name + "Mark", new Vector2(40, 40), rt).SceneObject.AddComponent<Image>();
        // With the mark out of raycasts, a click in the middle of the toggle meets the toggle's
        // own image.
        mark.RaycastTarget = false;
        var toggle = rt.SceneObject.AddComponent<UIToggleEx>();
        toggle.graphic = mark;
        toggle.group = group;
        // The listener comes after the group is assigned, so nothing that happens during the
        // building is recorded.
        toggle.onValueChanged.AddListener(on => heard.Add($"{name}:{on}"));
        return toggle;
    }

    /// <summary>
    /// The transition's fade is read from the tint; the animation test reads Color.A instead,
    /// because its curve drives the image's own colour.
    /// </summary>
    static float MarkAlpha(UIToggleEx t) => t.graphic!.Tint.A;

    [Theory]
    [InlineData(false, "B:True")]
    [InlineData(true, "A:False B:True")]
    public void Clicking_one_toggle_of_a_group_switches_the_other_off_reporting_only_where_it_asks_to(bool firstReports, string expected)
    {
        var group = new SceneObject("Group").AddComponent<UIToggleGroupEx>();
        var a = Toggle("A", group, new Vector2(-100, 0));
        var b = Toggle("B", group, new Vector2(100, 0));
        a.isSetOnValeuChange = firstReports;
        // The second argument keeps this set-up silent: no "A:True" appears in either expected
        // text, even when A is set to report.
        a.Set(true, false);
        world.Frames();

        world.Host.Click(WidgetWorld.ScreenPoint(new Vector2(100, 0)));

        Assert.Equal(expected, Heard());
        Assert.Equal((false, true), (a.isOn, b.isOn));
        Assert.Equal([b], group.ActiveToggles());
        // The marks fade over time, so their alphas are read only after the wait and one more
        // frame.
        world.Pause(0.2);
        world.Frames();
        Assert.Equal((0f, 1f), (MarkAlpha(a), MarkAlpha(b)));
    }

    [Fact]
    public void Without_switch_off_a_group_keeps_its_last_toggle_on_and_switching_all_off_is_still_possible()
    {
        var group = new SceneObject("Group").AddComponent<UIToggleGroupEx>();
        var a = Toggle("A", group);
        a.isOn = true;
        // The group has no other toggle on, so the off is turned back into on. The call still
        // reports, and what it reports is the value kept.
        a.Set(false);
        Assert.True(a.isOn);
        Assert.Equal("A:True", Heard());

        // This goes past the rule that holds back a single toggle, and allowSwitchOff still reads
        // false afterwards.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.False(group.allowSwitchOff);
    }

    [Fact]
    public void Assigning_the_value_from_code_shows_it_at_once_and_reports_it_only_when_asked()
    {
        var t = Toggle("T", null);
        // Without a transition the mark's alpha can be checked straight after the assignment, with
        // no frame in between.
        t.toggleTransition = UIToggleEx.ToggleTransition.None;
        t.isOn = true;
        Assert.Equal((true, 1f, ""), (t.isOn, MarkAlpha(t), Heard()));
        t.isSetOnValeuChange = true;
        t.isOn = false;
        Assert.Equal((0f, "T:False"), (MarkAlpha(t), Heard()));
    }

    [Theory]
    [InlineData(false, 0f, 1f, "A:True")]
    [InlineData(true, 1f, 0f, "A:False")]
    public void An_animation_of_the_check_mark_s_alpha_sets_the_state_to_match_and_reports_it(bool startsOn, float from, float to, string reported)
    {
        var toggle = Toggle("A", null);
        toggle.isOn = startsOn;
        // The curve's path is the name of the mark's object, "A" + "Mark", a child of the object
        // that carries the animation.
        var curve = new AnimationClipCurve("AMark", "color.a", [new AnimationKeyframe(0f, from), new AnimationKeyframe(0.2f, to)]);
        var animation = toggle.SceneObject.AddComponent<Animation>();
        animation.Clip = new AnimationClip([curve]) { Name = "fade" };

        animation.Play();
        // Starting the animation reports nothing by itself; the state follows once frames move the
        // alpha. 30 frames are 0.5 s, well past the last key at 0.2 s.
        Assert.Equal("", Heard());
        world.Frames(30);

        Assert.Equal((to, !startsOn, reported), (toggle.graphic!.Color.A, toggle.isOn, Heard()));
    }

    [Fact]
    public void Only_the_primary_button_and_submit_flip_a_toggle_or_a_switch()
    {
        var t = Toggle("T", null);
        var s = Switch(Tween.Ease.None).Control;
        s.onValueChanged.AddListener(on => heard.Add($"S:{on}"));
        var right = new PointerEventData(null) { Button = PointerEventData.InputButton.Right };
        t.OnPointerClick(right);
        s.OnPointerClick(right);
        Assert.Equal("", Heard());
        t.OnSubmit(EventSystem.Current!);
        s.OnSubmit(EventSystem.Current!);
        // The toggle starts off and the switch starts on, so the same submit gives opposite
        // values.
        Assert.Equal("T:True S:False", Heard());
    }

    [Fact]
    public void Telling_a_group_of_a_toggle_it_does_not_hold_is_refused_with_its_line()
    {
        var group = new SceneObject("Group").AddComponent<UIToggleGroupEx>();
        var member = Toggle("Member", group);
        member.isOn = true;
        var stranger = Toggle("Stranger", null);

        // The stranger has no group, so the call must end in the error line alone, without
        // switching the member off as a toggle of the group would.
        group.NotifyToggleOn(stranger);

        Assert.Contains("UIToggleEx Stranger is not part of ToggleGroup Group", world.Lines(LogType.Error));
        Assert.True(member.isOn);
    }

    /// <summary>A 100 x 40 track with a 40 x 40 knob image, and the track's on and off labels.</summary>
    (Switch Control, RectTransform Knob, Text On, Text Off) Switch(Tween.Ease ease)
    {
        var track = world.Rect("Track", new Vector2(100, 40));
        track.SceneObject.AddComponent<Image>();
        var knob = world.Rect("Knob", new Vector2(40, 40), track);
        var on = world.Rect("On", new Vector2(40, 20), track).SceneObject.AddComponent<Text>();
        var off = world.Rect("Off", new Vector2(40, 20), track).SceneObject.AddComponent<Text>();
        // The track stays inactive until the graphic and the easing are assigned, so the control
        // first becomes active with both in place. The labels are not handed over; the control
        // finds them itself.
        track.SceneObject.SetActive(false);
        var control = track.SceneObject.AddComponent<Switch>();
        control.graphic = knob.SceneObject.AddComponent<Image>();
        control.toggleTransition = ease;
        track.SceneObject.SetActive(true);
        world.Frames();
        return (control, knob, on, off);
    }

    /// <summary>
    /// Comparing as 8-bit colours hides the tiny float differences that blending leaves.
    /// </summary>
    static void Near(Color expected, Color actual) => Assert.Equal(expected.ToColor32(), actual.ToColor32());

    /// <summary>How far the knob's left edge is from the track's left edge.</summary>
    static float KnobLeft(RectTransform knob) => knob.Rect.XMin + knob.LocalPosition.X + 50;

    [Fact]
    public void A_switch_slides_and_recolours_over_its_transition_on_game_time_and_jumps_without_an_easing()
    {
        var (control, knob, on, off) = Switch(Tween.Ease.Linear);
        // Stored off and reversed: the player sees it on, the knob 3 from the left edge, in the first track colour.
        Assert.True(control.isOn);
        Assert.Equal(3f, KnobLeft(knob), 3);
        Near(control.PanelColor[0], control.graphic!.Color);
        Near(control.m_textColor[0], on.Color);
        Near(control.m_textColor[1], off.Color);

        world.Host.Click(WidgetWorld.ScreenPoint(new Vector2(0, 0)));
        Assert.True(control.isTweening);
        // 5 frames into the 0.2 s slide towards the right edge, which starts a knob's width short of its stop.
        world.Frames(5);
        // 5 frames of 1/60 s are 5/12 of the 0.2 s slide, so the knob's left edge is expected at
        // 57 - 7/12 * 40, about 33.7. The stop at 57 is the 100 track less the 40 knob and the
        // margin of 3.
        var r = 5f / 12f;
        Assert.Equal(57f - (1 - r) * 40, KnobLeft(knob), 1);
        Near(Color.Lerp(control.PanelColor[0], control.PanelColor[1], r), control.graphic.Color);
        // 13 frames in all, one more than the 12 that the slide lasts.
        world.Frames(8);
        Assert.False(control.isTweening);
        Assert.Equal(57f, KnobLeft(knob), 3);
        Near(control.PanelColor[1], control.graphic.Color);
        Near(control.m_textColor[1], on.Color);
        Near(control.m_textColor[0], off.Color);

        control.toggleTransition = Tween.Ease.None;
        control.isOn = true;
        Assert.Equal(3f, KnobLeft(knob), 3);
    }

    [Fact]
    public void A_switch_reads_back_what_was_assigned_and_reports_what_the_player_sees()
    {
        var control = Switch(Tween.Ease.None).Control;
        control.onValueChanged.AddListener(v => heard.Add(v ? "on" : "off"));
        // The switch starts on, so this is a real change. Unlike a UIToggleEx, it reports an
        // assignment without being asked to.
        control.isOn = false;
        Assert.False(control.isOn);
        control.isOn = true;
        Assert.True(control.isOn);
        world.Host.Click(WidgetWorld.ScreenPoint(Vector2.Zero));
        Assert.False(control.isOn);
        Assert.Equal("off on off", Heard());
    }

    [Fact]
    public void A_disabled_switch_keeps_its_knob_colour_with_the_disabled_alpha()
    {
        var control = Switch(Tween.Ease.None).Control;
        var colour = control.graphic!.Color;
        control.Interactable = false;
        // Only the alpha comes from the disabled colour; red, green and blue stay those of the
        // current state, and enabling brings the old alpha back.
        Assert.Equal(colour with { A = control.Colors.disabledColor.A }, control.graphic.Color);
        control.Interactable = true;
        Assert.Equal(colour, control.graphic.Color);
    }
}
