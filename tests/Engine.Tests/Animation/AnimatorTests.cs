/*
 * Drives an animator through a controller built in code, with one state that has no clip and one
 * that moves the object up. Frames of the shared test world supply the time, and its log shows the
 * refused name.
 */
namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_state_played_by_name_samples_its_clip_while_enabled_and_an_unknown_name_is_refused()
    {
        var o = new SceneObject("Door");
        var animator = o.AddComponent<Animator>();
        var open = new AnimationClip([new AnimationClipCurve("", "localPosition.y", [new(0, 0), new(1, 3)])]);
        animator.RuntimeAnimatorController = new AnimatorController
        {
            name = "Open",
            states = [new AnimatorState { name = "Closed" }, new AnimatorState { name = "Open", clip = open }],
        };

        Assert.False(animator.Play("Ajar"));
        Assert.True(animator.Play("Open"));
        // Five frames of 0.1 s reach 0.5 s, so y is 3 * 0.5 = 1.5; the five after disabling would
        // bring it to 3 if they still counted.
        for (var i = 0; i < 5; i++) world.Frame(0.1);
        animator.Enabled = false;
        for (var i = 0; i < 5; i++) world.Frame(0.1);

        Assert.Equal("Open", animator.CurrentStateName);
        Assert.Equal(1.5f, o.Transform.LocalPosition.Y, 3);
        Assert.Contains(world.Logs, l => l.type == LogType.Warning && l.message == "[Animator.Play] Door has no state 'Ajar'");
    }
}
