/*
 * Tests UIAnimationCtrl, which plays, reverses and resets named groups of tweens, clips, animators
 * and objects. Tween and Group build the parts and register them with the one controller;
 * PlayForward or PlayReverse starts them, and world.Frames moves time on in steps of Dt. Callbacks
 * made by Note write to calls and times, so the tests can tell whether, how often and when an end
 * was reported. An empty group name addresses every group.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;

namespace Client.Tests;

public sealed class AnimationGroupTests : IDisposable
{
    const double Dt = 0.05;

    readonly TweenWorld world = new();
    readonly UIAnimationCtrl ctrl;
    readonly List<string> calls = new();
    readonly List<float> times = new();

    public AnimationGroupTests() => ctrl = new SceneObject("Panel").AddComponent<UIAnimationCtrl>();

    public void Dispose() => world.Dispose();

    static TweenScale Tween(float delay, float duration)
    {
        var tween = new SceneObject("Part").AddComponent<TweenScale>();
        // Disabled at once, so that the tween stays still until the controller plays it; an
        // enabled one would start with the first frame.
        tween.Enabled = false;
        (tween.delay, tween.duration, tween.from, tween.to) = (delay, duration, Vector3.Zero, Vector3.One);
        return tween;
    }

    UIAnimationCtrl.AnimationGroup Group(string name, params UITweener[] tweens)
    {
        var group = new UIAnimationCtrl.AnimationGroup { uiGroupName = name };
        group.uiTweenList.AddRange(tweens);
        ctrl.uiGroupList.Add(group);
        return group;
    }

    /// <summary>
    /// Name and time are added together, so the same index in both lists belongs to the same call.
    /// </summary>
    Action Note(string name) => () =>
    {
        calls.Add(name);
        times.Add(Time.UnscaledTime);
    };

    [Fact]
    public void Playing_every_group_calls_back_once_when_the_longest_tween_of_all_ends()
    {
        // Delay counts towards length: A takes 0.2 + 0.3 = 0.5 s and B 0.4 s, so the single
        // callback has to wait for A although B's tween has the longer duration.
        Group("A", Tween(0.2f, 0.3f));
        Group("B", Tween(0f, 0.4f));
        world.Frames(2, Dt);
        ctrl.PlayForward("", Note("f"));
        world.Frames(40, Dt);
        Assert.Equal(["f"], calls);
        // Play begins after two frames, at 0.1 s, and the end is due 0.5 s later; the range leaves
        // one frame of 0.05 s on either side.
        Assert.InRange(times[0], 0.1f + 0.45f, 0.1f + 0.55f);
    }

    [Fact]
    public void An_unknown_group_plays_nothing_and_its_callback_is_never_called()
    {
        var a = Tween(0f, 0.2f);
        Group("A", a);
        ctrl.PlayForward("Nope", Note("f"));
        world.Frames(10, Dt);
        Assert.False(a.Enabled);
        // Playing a real group afterwards shows that the callback of the unknown one was dropped
        // and not kept for the next end.
        ctrl.PlayForward("A", Note("g"));
        world.Frames(10, Dt);
        Assert.Equal(["g"], calls);
    }

    [Fact]
    public void Reversing_one_group_plays_only_its_tweens_back_and_leaves_the_others_callbacks()
    {
        var a = Tween(0f, 0.2f);
        // A callback of the tween's own, which must still be there after the other group has been
        // played and reversed.
        a.AddOnFinished(Note("a"));
        var b = Tween(0f, 0.4f);
        Group("A", a);
        Group("B", b);
        ctrl.PlayForward("B");
        world.Frames(10, Dt);
        ctrl.PlayReverse("B", Note("f"));
        world.Frames(10, Dt);
        Assert.Equal(["f"], calls);
        // Back at the start value of the tween, so the reverse really ran to its end.
        Assert.Equal(Vector3.Zero, b.Transform.LocalScale);
        Assert.False(a.Enabled);
        Assert.Single(a.onFinished!);
    }

    [Fact]
    public void Of_two_tweens_that_take_as_long_the_first_carries_the_end_and_one_taking_no_time_never_does()
    {
        // A length of 0 is not longer than nothing, so no tween is picked to carry the callback
        // and it is never called.
        Group("Z", Tween(0f, 0f));
        ctrl.PlayForward("Z", Note("z"));
        world.Frames(10, Dt);
        Assert.Empty(calls);

        var first = Tween(0f, 0.5f);
        // 0.2 + 0.3 equals the 0.5 of the first tween. On a tie the earlier one keeps the
        // callback; giving it to both would report the end twice.
        var second = Tween(0.2f, 0.3f);
        Group("A", first, second);
        ctrl.PlayForward("A", Note("f"));
        Assert.Single(first.onFinished!);
        Assert.Empty(second.onFinished!);
    }

    [Fact]
    public void Reset_hides_a_group_and_playing_it_restarts_its_tweens_and_clips_and_shows_its_objects()
    {
        var tween = Tween(0f, 0.2f);
        var clipObject = new SceneObject("Glow");
        var clip = clipObject.AddComponent<Engine.Animation>();
        clip.Clip = new AnimationClip([new AnimationClipCurve("", "localPosition.x", [new(0, 0), new(1, 2)])]);
        var animator = new SceneObject("Figure").AddComponent<Animator>();
        var shown = new SceneObject("Shown");
        var hidden = new SceneObject("Hidden");
        var group = Group("A", tween);
        group.uiShowKeyAnimList.Add(clip);
        group.uiShowAnimatorList.Add(animator);
        group.uiShowHideEffList.Add(shown);
        group.uiShowHideEffListReverse.Add(hidden);
        // A missing entry in the list must be passed over when the group is reset and played.
        group.uiTweenList.Add(null);
        ctrl.PlayForward("");
        // Ten frames are 0.5 s, well past the tween's 0.2 s, so the reset below starts from a
        // finished tween and has something to undo.
        world.Frames(10, Dt);

        ctrl.Reset("");
        Assert.Equal(Vector3.Zero, tween.Transform.LocalScale);
        // The reverse list works the other way round: its objects are shown on reset and hidden on
        // play.
        Assert.Equal((false, false, false, true), (clipObject.ActiveSelf, animator.SceneObject.ActiveSelf, shown.ActiveSelf, hidden.ActiveSelf));
        Assert.False(animator.Enabled);
        Assert.True(clip.PlayAutomatically, "a reset of every group leaves automatic play alone");

        ctrl.PlayForward("");
        Assert.Equal((true, true, true, false), (clipObject.ActiveSelf, animator.SceneObject.ActiveSelf, shown.ActiveSelf, hidden.ActiveSelf));
        Assert.True(clip.IsPlaying);
        Assert.Equal(0f, clip.Time);
        Assert.True(animator.Enabled);
        Assert.True(tween.Enabled);
        // Read without a frame in between, so PlayForward already takes the first step: 0.05 of
        // 0.2 s is 0.25. A tween that had not restarted would still stand at 1.
        Assert.InRange(tween.tweenFactor, 0.01f, 0.5f);

        ctrl.Reset("A");
        // Resetting a group by its name does switch automatic play off, unlike the reset of every
        // group above.
        Assert.False(clip.PlayAutomatically);
    }

    [Fact]
    public void A_group_gathers_the_tweens_under_its_object_once_inactive_ones_included()
    {
        var card = new SceneObject("Card");
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(card.Transform);
        inner.SetActive(false);
        card.AddComponent<TweenScale>();
        inner.AddComponent<TweenAlpha>();
        var group = Group("Show");
        group.uiTweenWithObj = card;
        Assert.Equal(2, group.TweenList.Count);
        // Read twice on purpose: the tweens are gathered on first use and mbObjInited marks that
        // as done, so a second read must not add them again and give 4.
        Assert.Equal(2, group.TweenList.Count);
        Assert.True(group.mbObjInited);
    }
}
