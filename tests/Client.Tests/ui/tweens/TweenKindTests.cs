/*
 * Checks that each tween component turns a factor into the right value on its own target, along
 * with the rounding, clamping, wrapping and missing-target rules that differ between kinds. Most
 * tests call Sample with a chosen factor, so duration and clock play no part; those about running
 * or ending step the TweenWorld. The Kinds table supplies factories and readers to one common
 * test, and Make builds its disabled tweens. The other tests mostly go through the static Begin
 * shortcuts, which set up a tween and return it.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class TweenKindTests : IDisposable
{
    readonly TweenWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// RectTransform.Ensure gives the object the rectangle that UI tweens work on; kinds that move
    /// a plain transform, play sound or drive a camera use a bare SceneObject instead.
    /// </summary>
    static SceneObject UI(string name, Vector2 size)
    {
        var o = new SceneObject(name);
        RectTransform.Ensure(o).SizeDelta = size;
        return o;
    }

    /// <summary>Each kind with its target: the value it shows at factor 0 and at factor 1.</summary>
    public static TheoryData<string, Func<UITweener>, Func<UITweener, object>, object, object> Kinds => new()
    {
        { "alpha", () => Make<TweenAlpha>(UI("A", new(10, 10)), typeof(Image), t => (t.from, t.to) = (0.2f, 0.8f)), t => t.GetComponent<Image>()!.Color.A, 0.2f, 0.8f },
        { "colour", () => Make<TweenColor>(UI("C", new(10, 10)), typeof(Image), t => (t.from, t.to) = (Color.Red, Color.Blue)), t => t.GetComponent<Image>()!.Color, Color.Red, Color.Blue },
        { "fill", () => Make<TweenFillAmount>(UI("F", new(10, 10)), typeof(Image), t => (t.from, t.to) = (0.25f, 0.75f)), t => t.GetComponent<Image>()!.FillAmount, 0.25f, 0.75f },
        { "height", () => Make<TweenHeight>(UI("H", new(10, 10)), null, t => (t.from, t.to) = (20, 40)), t => ((RectTransform)t.Transform).Size, new Vector2(10, 20), new Vector2(10, 40) },
        { "width", () => Make<TweenWidth>(UI("W", new(10, 10)), null, t => (t.from, t.to) = (20, 40)), t => ((RectTransform)t.Transform).Size, new Vector2(20, 10), new Vector2(40, 10) },
        { "layout height", () => Make<TweenLayoutHeight>(UI("LH", new(10, 10)), typeof(LayoutElement), t => (t.from, t.to) = (20, 40)), t => t.GetComponent<LayoutElement>()!.PreferredHeight, 20f, 40f },
        { "layout width", () => Make<TweenLayoutWidth>(UI("LW", new(10, 10)), typeof(LayoutElement), t => (t.from, t.to) = (20, 40)), t => t.GetComponent<LayoutElement>()!.PreferredWidth, 20f, 40f },
        { "position", () => Make<TweenPosition>(UI("P", new(10, 10)), null, t => (t.from, t.to) = (new(1, 2, 3), new(5, 6, 7))), t => (((RectTransform)t.Transform).AnchoredPosition, t.Transform.LocalPosition.Z), (new Vector2(1, 2), 3f), (new Vector2(5, 6), 7f) },
        { "position 3D", () => Make<TweenPosition3D>(new SceneObject("P3"), null, t => (t.from, t.to) = (new(1, 2, 3), new(5, 6, 7))), t => t.Transform.LocalPosition, new Vector3(1, 2, 3), new Vector3(5, 6, 7) },
        { "scale", () => Make<TweenScale>(new SceneObject("S"), null, t => (t.from, t.to) = (Vector3.One, new(2, 3, 4))), t => t.Transform.LocalScale, Vector3.One, new Vector3(2, 3, 4) },
        { "progress bar", () => Make<TweenProgressBarValue>(UI("B", new(100, 10)), typeof(Slider), t => (t.from, t.to) = (0.1f, 0.9f)), t => t.GetComponent<Slider>()!.Value, 0.1f, 0.9f },
        { "volume", () => Make<TweenVolume>(new SceneObject("V"), typeof(AudioSource), t => (t.from, t.to) = (0.5f, 0.25f)), t => t.GetComponent<AudioSource>()!.Volume, 0.5f, 0.25f },
        { "camera view", () => Make<TweenCameraView>(new SceneObject("Cam"), typeof(Camera), t => (t.from, t.to) = (30f, 60f)), t => t.GetComponent<Camera>()!.FieldOfView, 30f, 60f },
    };

    /// <summary>
    /// The target component goes on before the tween, so it is there when the tween is added; null
    /// means that the kind drives the transform itself. The tween is disabled so that only the
    /// test's own Sample calls change the target.
    /// </summary>
    static UITweener Make<T>(SceneObject o, Type? target, Action<T> set) where T : UITweener, new()
    {
        if (target != null) o.AddComponent(target);
        var tween = o.AddComponent<T>();
        tween.Enabled = false;
        set(tween);
        return tween;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_drives_its_target_from_its_start_to_its_end(string kind, Func<UITweener> make, Func<UITweener, object> read, object start, object end)
    {
        // The table holds a factory instead of a finished tween, so the object is created here,
        // after the test's own world exists.
        var tween = make();
        tween.Sample(0f, false);
        // Boxed values are compared exactly, in type as well as number: an int 20 would not equal
        // the 20f of the layout rows. The ends must therefore be hit without rounding error.
        Assert.True(Equals(start, read(tween)), $"{kind} at 0: {read(tween)}");
        tween.Sample(1f, true);
        Assert.True(Equals(end, read(tween)), $"{kind} at 1: {read(tween)}");
        // The start copied from the target is the end it was just given (the camera's view keeps no copy).
        tween.SetStartToCurrentValue();
        tween.Sample(0f, false);
        Assert.True(Equals(tween is TweenCameraView ? start : end, read(tween)), $"{kind} from its current value: {read(tween)}");
    }

    [Fact]
    public void An_alpha_tween_fades_a_canvas_group_before_a_graphic()
    {
        var grouped = UI("Grouped", new(10, 10));
        var image = grouped.AddComponent<Image>();
        var group = grouped.AddComponent<CanvasGroup>();
        var plain = UI("Plain", new(10, 10));
        var plainImage = plain.AddComponent<Image>();

        TweenAlpha.Begin(grouped, 0.3f, 0f, 1f);
        TweenAlpha.Begin(plain, 0.3f, 0f, 1f);
        // The first object has both targets, and only its group changes: the image keeps alpha 1.
        // The plain image shows its start value before a frame has run.
        Assert.Equal((0f, 1f, 0f), (group.Alpha, image.Color.A, plainImage.Color.A));
        // The first frame steps twice, so three frames make 4 × 0.05 = 0.2 s of 0.3 s, about
        // 0.667. Three more pass the end.
        world.Frames(3, 0.05);
        Assert.InRange(plainImage.Color.A, 0.6f, 0.7f);
        world.Frames(3, 0.05);
        Assert.Equal((1f, 1f), (group.Alpha, plainImage.Color.A));
    }

    [Fact]
    public void A_shortcut_without_duration_shows_its_end_at_once_stopped_and_without_callbacks()
    {
        var o = UI("Icon", new(10, 10));
        o.AddComponent<Image>();
        var finishes = 0;
        // The callback goes on a tween that is already there, which Begin picks up. If Begin made
        // a new one, a count of 0 would prove nothing.
        o.AddComponent<TweenAlpha>().AddOnFinished(() => finishes++);
        var tween = TweenAlpha.Begin(o, 0f, 0.5f);
        Assert.Equal(0.5f, o.GetComponent<Image>()!.Color.A);
        Assert.False(tween.Enabled);
        world.Frames(2, 0.05);
        Assert.Equal(0, finishes);
    }

    /// <summary>
    /// A light can be switched off by a colour that is not quite black: 0.003 per channel is too
    /// dark and 0.01 is enough. The colour is written to the light in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.003f, false)]
    [InlineData(0.01f, true)]
    public void A_light_stays_on_only_while_its_colour_is_more_than_black(float level, bool on)
    {
        var lamp = new SceneObject("Lamp");
        var light = lamp.AddComponent<Light>();
        TweenColor.Begin(lamp, 0f, new Color(level, level, level));
        Assert.Equal(on, light.Enabled);
        Assert.Equal(level, light.Color.R, 4);
    }

    /// <summary>
    /// Between 100 and 101 a factor of 0.5 gives 100.5, which goes to the even 100, while 0.75
    /// gives 100.75 and rounds up to 101.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100)]
    [InlineData(0.75f, 101)]
    public void Whole_number_sizes_round_halves_to_even(float factor, int height)
    {
        var o = UI("Bar", new(50, 100));
        var tween = o.AddComponent<TweenHeight>();
        (tween.from, tween.to) = (100, 101);
        tween.Sample(factor, false);
        Assert.Equal(height, tween.value);
    }

    /// <summary>
    /// The columns are carry, from, to, the slider value at the end, and laps. With carry, 1 shows
    /// as 0 and counts as one lap; going from 0.5 to 2.25 passes 1 and 2, so it makes two laps and
    /// shows 0.25. Without carry, 1 stays a full bar.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f, 1f, 0)]
    [InlineData(true, 0f, 1f, 0f, 1)]
    [InlineData(true, 0.5f, 2.25f, 0.25f, 2)]
    public void A_slider_tween_runs_laps_and_a_carried_whole_lap_shows_empty(bool carry, float from, float to, float shown, int laps)
    {
        var o = UI("Level", new(100, 10));
        var slider = o.AddComponent<Slider>();
        var ended = 0;
        var tween = TweenSlider.Begin(slider, 1f, 0f, from, to, () => ended++);
        tween.NeedCarry = carry;
        var wraps = 0;
        var last = slider.Value;
        // Thirty frames of 0.05 s allow 1.5 s for a tween of 1 s, and the loop stops as soon as
        // the tween disables itself.
        for (var i = 0; i < 30 && tween.Enabled; i++)
        {
            world.Frames(1, 0.05);
            // A drop between two frames marks a lap. The longest run covers 1.75 laps in a second,
            // under 0.09 a frame or twice that on the first, so no lap can slip by unseen.
            if (slider.Value < last) wraps++;
            last = slider.Value;
        }
        Assert.Equal(shown, slider.Value, 4);
        Assert.Equal(laps, wraps);
        Assert.Equal(1, ended);
        // The tween keeps the running total, such as 2.25; only the slider is given the wrapped
        // value.
        Assert.Equal(to, tween.value, 4);
    }

    /// <summary>
    /// The columns are digits, from, to, factor and text. With one digit, 4.5 × 0.5 = 2.25 shows as
    /// 2.2, and with two digits 0.125 shows as 0.12: both are exact halves that go to the even
    /// digit. No digits gives a whole number without a decimal point.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1000f, 0.3333f, "333")]
    [InlineData(1, 0f, 4.5f, 0.5f, "2.2")]
    [InlineData(2, 0f, 1f, 0.125f, "0.12")]
    public void A_counted_number_shows_its_digits_with_halves_to_even(int digits, float from, float to, float factor, string text)
    {
        var o = UI("Counter", new(100, 20));
        var label = o.AddComponent<Text>();
        var tween = TweenText.Begin(label, 2f, 0f, from, to);
        tween.digits = digits;
        tween.Sample(factor, false);
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void An_overshooting_curve_carries_a_position_past_its_end_but_alpha_and_rotation_stop_at_theirs()
    {
        // The middle key lies above 1, so at factor 0.5 the curve returns 1.1 and each tween is
        // asked to go a tenth past its end.
        var overshoot = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1.1f), new Keyframe(1, 1));
        var o = UI("Card", new(10, 10));
        o.AddComponent<Image>();
        var move = TweenPosition.Begin(o, Vector3.Zero, new Vector3(100, 0, 0), 1f, 0f, overshoot, UITweener.Style.Once);
        var fade = TweenAlpha.Begin(o, 1f, 0f, 1f);
        var turn = TweenRotation.Begin(o, 1f, RotationMath.Euler(0, 0, 90));
        fade.animationCurve = turn.animationCurve = overshoot;
        foreach (var t in new UITweener[] { move, fade, turn }) t.Sample(0.5f, false);
        // Position extrapolates to 100 × 1.1 = 110, while alpha is held at 1 and the turn at 90
        // degrees.
        Assert.Equal(110f, ((RectTransform)o.Transform).AnchoredPosition.X, 3);
        Assert.Equal(1f, o.GetComponent<Image>()!.Color.A);
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void A_rotation_follows_its_angles_round_more_than_half_a_turn()
    {
        var o = new SceneObject("Wheel");
        var tween = o.AddComponent<TweenRotation>();
        // A turn of 720 degrees ends in the orientation it started from, so blending orientations
        // would not move at all. Only interpolating the angles themselves gives 90 degrees at
        // 0.125 and 180 at 0.25.
        tween.to = new Vector3(0, 0, 720);
        tween.Sample(0.125f, false);
        // At 90 degrees the X axis lies along Y; the absolute value leaves the direction of the
        // turn open.
        Assert.Equal(1f, MathF.Abs(Vector3.Transform(Vector3.UnitX, o.Transform.Rotation).Y), 3);
        tween.Sample(0.25f, false);
        Assert.Equal(-1f, Vector3.Transform(Vector3.UnitX, o.Transform.Rotation).X, 3);
    }

    [Fact]
    public void A_transform_tween_starts_where_the_object_first_stood_and_can_end_as_a_child_of_its_target()
    {
        var target = new SceneObject("Slot");
        target.Transform.Position = new Vector3(10, 0, 0);
        target.Transform.Rotation = RotationMath.Euler(0, 90, 0);
        target.Transform.LocalScale = new Vector3(2, 2, 2);
        var coin = new SceneObject("Coin");
        var landed = new List<SceneObject>();
        var tween = TweenTransform.Begin(coin, 1f, target.Transform, landed.Add);
        tween.parentWhenFinished = true;
        tween.Sample(0.5f, false);
        // Moving the coin between samples tests that the start was stored at the first one.
        // Halfway from 0 to 10 is still 5, whereas a start read again would give (-100 + 10) / 2 =
        // -45.
        coin.Transform.Position = new Vector3(-100, 0, 0);
        tween.Sample(0.5f, false);
        Assert.Equal(5f, coin.Transform.Position.X, 3);
        Assert.Equal(1.5f, coin.Transform.LocalScale.X, 3);

        // The finished flag triggers both the change of parent and the callback. As a child of the
        // slot the coin sits at its origin, within a small tolerance, and takes on its 90-degree
        // turn.
        tween.Sample(1f, true);
        Assert.Same(target.Transform, coin.Transform.Parent);
        Assert.True(coin.Transform.LocalPosition.Length() < 1e-4f, $"at the slot: {coin.Transform.LocalPosition}");
        Assert.Equal(90f, coin.Transform.EulerAngles.Y, 3);
        Assert.Equal([coin], landed);
    }

    [Fact]
    public void A_position_tween_on_a_corner_anchored_rectangle_reads_and_writes_the_anchored_position()
    {
        var parent = UI("Panel", new(400, 300));
        var o = UI("Badge", new(10, 10));
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent.Transform, false);
        // Anchoring to the parent's corner makes the anchored position differ from the local one,
        // so a tween that used the local position for X and Y would fail here.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(30, 40);
        var tween = TweenPosition.Begin(o, 1f, new Vector3(60, 80, -5));
        // This Begin is given only the end, so the start is copied from the rectangle's current
        // place, with Z from its local position.
        Assert.Equal(new Vector3(30, 40, 0), tween.from);
        tween.Sample(0.5f, false);
        // Halfway, X and Y go to the anchored position, (30 + 60) / 2 and (40 + 80) / 2, while Z
        // goes to the local position as -5 / 2.
        Assert.Equal((new Vector2(45, 60), -2.5f), (rect.AnchoredPosition, rect.LocalPosition.Z));
        Assert.Equal(new Vector3(45, 60, -2.5f), tween.value);
    }

    [Fact]
    public void A_volume_tween_switches_its_source_off_at_silence_and_without_a_source_logs_and_stops()
    {
        var speaker = new SceneObject("Speaker");
        var source = speaker.AddComponent<AudioSource>();
        // With no duration the end applies at once, so silence disables the source without a frame
        // being stepped.
        TweenVolume.Begin(speaker, 0f, 0f);
        Assert.Equal((0f, false), (source.Volume, source.Enabled));

        // With no AudioSource on the object, Begin still returns the tween, but already disabled
        // and with an error logged, so callers get a usable reference.
        var mute = TweenVolume.Begin(new SceneObject("Mute"), 1f, 0.5f);
        Assert.False(mute.Enabled);
        Assert.Contains("TweenVolume needs an AudioSource to work with", world.Lines(LogType.Error));
    }

    /// <summary>
    /// Adding these kinds without a target logs nothing; each writes its one error when sampled,
    /// and Sample returns normally. The whole list is compared, so the order and the absence of
    /// further errors count too.
    /// </summary>
    [Fact]
    public void Kinds_that_look_their_target_up_each_time_log_when_it_is_missing()
    {
        var bare = new SceneObject("Bare");
        bare.AddComponent<TweenSlider>().Sample(1f, false);
        bare.AddComponent<TweenText>().Sample(1f, false);
        bare.AddComponent<TweenCameraView>().Sample(1f, false);
        Assert.Equal(["Slider null", "Text null", "Camera null"], world.Lines(LogType.Error));
    }
}
