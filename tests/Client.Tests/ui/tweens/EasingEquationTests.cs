using System.Reflection;

namespace Client.Tests.UI;

public sealed class EasingEquationTests
{
    public static TheoryData<Tween.Ease> Eases => new(Enum.GetValues<Tween.Ease>().Where(e => e != Tween.Ease.None));

    [Theory]
    [MemberData(nameof(Eases))]
    public void Each_easing_has_its_own_equation_in_the_enumeration_order_running_from_the_start_to_the_end(Tween.Ease ease)
    {
        var equation = Tween.Equations.Of(ease)!;
        var named = typeof(Tween.Equations).GetMethod(ease.ToString(), BindingFlags.Public | BindingFlags.Static)!;
        Assert.Same(named, equation.Method);
        Assert.Equal(2f, equation(0, 2, 3, 0.5f), 4);
        Assert.Equal(5f, equation(0.5f, 2, 3, 0.5f), 4);
    }

    [Fact]
    public void There_are_forty_one_equations_and_no_easing_has_none()
    {
        Assert.Equal(41, Tween.Equations.All.Length);
        Assert.Null(Tween.Equations.Of(Tween.Ease.None));
    }

    // Values half-way (t = 1 of d = 2, from 0 by 1) and a few other points that tell the families' shapes apart.
    [Theory]
    [InlineData(Tween.Ease.Linear, 1f, 0.5f)]
    [InlineData(Tween.Ease.EaseInQuad, 1f, 0.25f)]
    [InlineData(Tween.Ease.EaseOutQuad, 1f, 0.75f)]
    [InlineData(Tween.Ease.EaseInOutQuad, 0.5f, 0.125f)]
    [InlineData(Tween.Ease.EaseOutInQuad, 0.5f, 0.375f)]
    [InlineData(Tween.Ease.EaseOutInQuad, 1.5f, 0.625f)]
    [InlineData(Tween.Ease.EaseInCubic, 1f, 0.125f)]
    [InlineData(Tween.Ease.EaseOutCubic, 1f, 0.875f)]
    [InlineData(Tween.Ease.EaseInQuart, 1f, 0.0625f)]
    [InlineData(Tween.Ease.EaseOutQuart, 1f, 0.9375f)]
    [InlineData(Tween.Ease.EaseInQuint, 1f, 0.03125f)]
    [InlineData(Tween.Ease.EaseOutQuint, 1f, 0.96875f)]
    [InlineData(Tween.Ease.EaseInOutQuint, 1.5f, 0.984375f)]
    [InlineData(Tween.Ease.EaseInSine, 1f, 0.29289f)]
    [InlineData(Tween.Ease.EaseOutSine, 1f, 0.70711f)]
    [InlineData(Tween.Ease.EaseInOutSine, 0.5f, 0.14645f)]
    [InlineData(Tween.Ease.EaseInExpo, 1f, 0.03125f)]
    [InlineData(Tween.Ease.EaseOutExpo, 1f, 0.96875f)]
    [InlineData(Tween.Ease.EaseInOutExpo, 0.5f, 0.015625f)]
    [InlineData(Tween.Ease.EaseInCirc, 1f, 0.13397f)]
    [InlineData(Tween.Ease.EaseOutCirc, 1f, 0.86603f)]
    [InlineData(Tween.Ease.EaseInOutCirc, 0.5f, 0.06699f)]
    // Back overshoots by 1.70158 (1.70158 x 1.525 in-out), dipping below the start and above the end.
    [InlineData(Tween.Ease.EaseInBack, 1f, -0.08770f)]
    [InlineData(Tween.Ease.EaseOutBack, 1f, 1.08770f)]
    [InlineData(Tween.Ease.EaseInOutBack, 0.5f, -0.09968f)]
    // Elastic with period 0.3 d and the change as amplitude: the out form's first crest, half a period in, lies
    // 2^-1.5 past the end; the in form mirrors it. In-out elastic has period 0.45 d.
    [InlineData(Tween.Ease.EaseOutElastic, 0.3f, 1.353553f)]
    [InlineData(Tween.Ease.EaseInElastic, 1.7f, -0.353553f)]
    [InlineData(Tween.Ease.EaseInOutElastic, 1.225f, 1.10511f)]
    // Bounce: segments end at 1/2.75, 2/2.75 and 2.5/2.75 of the time.
    [InlineData(Tween.Ease.EaseOutBounce, 2 * 1.5f / 2.75f, 0.75f)]
    [InlineData(Tween.Ease.EaseOutBounce, 1f, 0.765625f)]
    [InlineData(Tween.Ease.EaseOutBounce, 2 * 2.25f / 2.75f, 0.9375f)]
    [InlineData(Tween.Ease.EaseInBounce, 1f, 0.234375f)]
    [InlineData(Tween.Ease.EaseInOutBounce, 0.5f, 0.1171875f)]
    [InlineData(Tween.Ease.EaseOutInBounce, 1.5f, 0.6171875f)]
    public void Equations_take_the_shapes_of_their_families(Tween.Ease ease, float t, float expected) =>
        Assert.Equal(expected, Tween.Equations.Of(ease)!(t, 0, 1, 2), 4);
}
