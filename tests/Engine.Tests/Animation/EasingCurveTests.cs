namespace Engine.Tests.Animation;

public sealed class EasingCurveTests
{
    static readonly AnimationCurve Overshoot = new(new Keyframe(0, 0, 0, 0), new Keyframe(0.7f, 1.1f, 0, 0), new Keyframe(1, 1, 0, 0));

    public static TheoryData<AnimationCurve, float, float> Cases => new()
    {
        // The identity curve is the straight line between its keys.
        { AnimationCurve.Identity(), 0.25f, 0.25f },
        { AnimationCurve.Identity(), 0.5f, 0.5f },
        // Flat tangents: the smooth step 3s² - 2s³ between the keys.
        { new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 4)), 0.5f, 4 * 0.15625f },
        // Three keys: each time falls in its own segment, and the middle key is reached exactly.
        { Overshoot, 0.7f, 1.1f },
        { Overshoot, 0.35f, 0.55f },
        { Overshoot, 0.85f, 1.05f },
        // Before the first key and after the last the curve holds them.
        { Overshoot, -1f, 0f },
        { Overshoot, 3f, 1f },
        // An infinite tangent holds the first value for the whole segment.
        { new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 3)), 0.9f, 1f },
        { new AnimationCurve(), 0.5f, 0f },
        { new AnimationCurve(new Keyframe(5, 7)), 0.5f, 7f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_curve_runs_cubic_segments_between_its_keys_and_holds_outside_them(AnimationCurve curve, float time, float value) =>
        Assert.Equal(value, curve.Evaluate(time), 4);

    [Fact]
    public void Keys_stay_in_time_order_and_a_second_key_at_one_time_is_refused()
    {
        var curve = new AnimationCurve(new Keyframe(1, 1), new Keyframe(0, 0));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.time));
        Assert.Equal(1, curve.AddKey(0.5f, 3));
        Assert.Equal(-1, curve.AddKey(0.5f, 9));
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(2, 2)));
        Assert.Equal([0.5f, 1f, 2f], curve.Keys.Select(k => k.time));
        curve.RemoveKey(7);
        curve.RemoveKey(0);
        Assert.Equal(2, curve.Length);
    }
}
