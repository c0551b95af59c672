/*
 * Checks when a legacy animation starts by itself, how it ends and what Rewind does, using one
 * clip that slides the root along x. The state of the component at the moment it becomes enabled
 * decides automatic play, so each test arranges that moment before it steps the world's frames.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class LegacyAnimationTests : IDisposable
{
    readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Moves the root from x = 0 to x = 2 over one second.</summary>
    static AnimationClip Slide(AnimationWrapMode wrap = AnimationWrapMode.Once) =>
        new([new AnimationClipCurve("", "localPosition.x", [new(0, 0), new(1, 2)])], wrapMode: wrap);

    [Fact]
    public void Automatic_play_starts_the_default_clip_on_enabling_and_a_clip_that_does_not_wrap_ends_on_its_last_pose()
    {
        var o = new SceneObject("Mover");
        var animation = o.AddComponent<Engine.Animation>();
        Assert.False(animation.IsPlaying);
        animation.Clip = Slide();
        // The component was enabled before it had a clip, so it is switched off and on to let
        // automatic play find one.
        animation.Enabled = false;
        animation.Enabled = true;
        Assert.True(animation.IsPlaying);

        for (var i = 0; i < 5; i++) world.Frame(0.1);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 3);
        // The total is now 1.5 s for a clip of one second: it has stopped, and x stays at the last
        // key's 2.
        for (var i = 0; i < 10; i++) world.Frame(0.1);
        Assert.False(animation.IsPlaying);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Rewind_puts_the_start_pose_back_and_without_automatic_play_only_Play_starts_it()
    {
        var o = new SceneObject("Mover");
        // Kept inactive during setup, so that automatic play is already off when the component is
        // first enabled.
        o.SetActive(false);
        var animation = o.AddComponent<Engine.Animation>();
        animation.Clip = Slide(AnimationWrapMode.Loop);
        animation.PlayAutomatically = false;
        o.SetActive(true);
        world.Frame(0.5);
        Assert.False(animation.IsPlaying);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);

        Assert.True(animation.Play());
        // After 1.5 s the loop is back at 0.5 s, where x is 1.
        for (var i = 0; i < 15; i++) world.Frame(0.1);
        Assert.True(animation.IsPlaying, "a looping clip goes on");
        Assert.Equal(1f, o.Transform.LocalPosition.X, 3);
        animation.Rewind();
        Assert.Equal(0f, o.Transform.LocalPosition.X, 3);
        Assert.False(new SceneObject("Empty").AddComponent<Engine.Animation>().Play());
    }
}
