/*
 * Pins down the life of an entry in the animation manager: registered in cacheMap, played through
 * playMap and playGroups, and dropped by a later tick. Registration and its removal by object or
 * tag change cacheMap at once, while play entries mostly change only when a frame runs, so the
 * tests check before and after a frame. A figure's x position tells which clip posed it and at
 * what time. Most frames last 0.125 s, which binary fractions hold exactly, so times can be
 * compared without tolerance.
 */
using Engine;
using static Client.Tests.AnimatedFigures;

namespace Client.Tests;

/// <summary>Registering objects with the animation manager, how their entries play, fade, switch to a post clip and leave.</summary>
public sealed class AnimationEntryTests : IDisposable
{
    readonly AnimatedFigures f = new();

    public void Dispose() => f.Dispose();

    AnimationManager M => f.Manager;

    /// <summary>
    /// playMap is keyed by the id of the animation component, cacheMap by the id of the figure;
    /// this gives the first.
    /// </summary>
    int AnimId(SceneObject figure) => figure.GetComponent<Engine.Animation>()!.InstanceId;

    [Fact]
    public void Registration_answers_the_object_s_id_once_and_0_for_a_bad_tag_or_no_object()
    {
        var figure = f.Figure();
        var child = f.Figure("Arm");
        child.Transform.SetParent(figure.Transform);
        var bare = new SceneObject("Bare");

        // Tags run from 1 to 32, so 0 and 33 fall just outside; they and a null object answer 0.
        Assert.Equal([0, 0, 0], new[] { M.AddObject(figure, 0), M.AddObject(figure, 33), M.AddObject(null, 1) });
        var id = M.AddObject(figure, 32);
        // The second call answers the same id and leaves the entry as it was: the tag stays 31,
        // the stored form of 32, not that of 1. The two animations are the figure's own and its
        // child's.
        Assert.Equal((figure.InstanceId, id), (id, M.AddObject(figure, 1)));
        Assert.Equal((31, 2), (M.cacheMap[id].tag, M.cacheMap[id].anims.Count));
        Assert.Single(M.cacheMap);
        Assert.All(M.cacheMap[id].anims, a => Assert.False(a.PlayAutomatically || a.IsPlaying));

        // An object without animations still gets its id back but no cacheMap entry. Playing it
        // below does nothing and logs no error, so the missing clip "walk" is the only one.
        Assert.Equal(bare.InstanceId, M.AddObject(bare, 1));
        Assert.Contains("No animation: Bare", f.World.Messages());
        Assert.Single(M.cacheMap);

        M.Play(bare.InstanceId, "run", 1, false, true, false, "");
        M.Play(id, "walk", 1, false, true, false, "");
        Assert.Equal(["No animation: walk"], f.World.Errors());
        Assert.Empty(M.playGroups);
    }

    [Fact]
    public void A_cross_fade_shows_the_old_clip_first_weighs_both_half_after_015_s_and_ends_at_03_s()
    {
        var figure = f.Figure();
        var id = M.AddObject(figure, 1);
        M.Play(id, "low", 1, false, true, false, "");
        M.Play(id, "high", 1, false, true, true, "");
        // Poses are taken before any frame and after 0.15, 0.30 and 0.45 s. The first frame still
        // shows "low" alone, so the fade counts from there: half weight one frame later, "high"
        // alone after two.
        var poses = new List<float> { X(figure) };
        var entry = M.playGroups[0].group.First!.Value;

        f.World.Frame(0.15);
        poses.Add(X(figure));
        f.World.Frame(0.15);
        poses.Add(X(figure));
        // Read at half weight, with a frame of the fade to go: blendAnimState is already null
        // there. The cross-fade bit, read at the end, outlasts the fade.
        var fading = entry.blendAnimState;
        f.World.Frame(0.15);
        poses.Add(X(figure));

        Assert.Equal([0f, 0f, 0.5f, 1f], poses);
        Assert.Null(fading);
        Assert.True(AnimationInfo.BitCheck(entry.state, AnimationManager.BIT_CROSSFADE));
    }

    /// <summary>"run" for 1 s, then cross-faded into "run" again: straight away, or 0.2 s into a fade to "idle".</summary>
    [Theory]
    [InlineData("", 1f)]
    [InlineData("idle", 1.2f)]
    public void A_cross_fade_into_a_clip_on_screen_goes_on_from_where_it_stands(string fadingTo, float runTime)
    {
        var figure = f.Figure();
        var id = M.AddObject(figure, 1);
        M.Play(id, "run", 1, false, true, false, "");
        // Eight frames of 0.125 s make exactly 1 s, and "run" puts x at its clip time.
        for (var i = 0; i < 8; i++) f.World.Frame(0.125);
        if (fadingTo != "")
        {
            M.Play(id, fadingTo, 1, false, true, true, "");
            f.World.Frame(0.1);
            f.World.Frame(0.1);
        }
        var before = X(figure);

        M.Play(id, "run", 1, false, true, true, "");
        var after = X(figure);
        for (var i = 0; i < 3; i++) f.World.Frame(0.15);

        Assert.Equal(before, after, 5);
        // Three frames add 0.45 s and finish the fade, giving 1.45 or 1.65. The second shows that
        // "run" kept moving during the 0.2 s in which it was fading out.
        Assert.Equal(runTime + 0.45f, X(figure), 3);
    }

    [Fact]
    public void A_clip_that_ends_switches_to_its_post_clip_looped_from_the_start_and_stopping_switches_once_more_then_ends()
    {
        var figure = f.Figure();
        var id = M.AddObject(figure, 1);
        M.Play(id, "strike", 1, false, false, false, "run");
        // "strike" lasts 0.1 s, so this frame passes its end. The post clip starts at 0; the 0.025
        // s left over are not carried into it. The post-clip bit is cleared, so the switch happens
        // once.
        f.World.Frame(0.125);
        var entry = M.playGroups[0].group.First!.Value;
        Assert.Equal(("run", 0f, AnimationWrapMode.Loop), (entry.animState!.Name, entry.animState.Time, entry.animState.WrapMode));
        Assert.False(AnimationInfo.BitCheck(entry.state, AnimationManager.BIT_HASPOSTCLIP));

        f.World.Frame(0.125);
        Assert.Equal(0.125f, X(figure));
        // Five more seconds bring "run" to 5.125 s. It loops, so the entry must still be the same
        // object.
        for (var i = 0; i < 40; i++) f.World.Frame(0.125);
        Assert.Same(entry, M.playGroups[0].group.First!.Value);

        // Playing again reuses the entry and gives it a new post clip. The first Stop therefore
        // leads to "idle" at the next tick; the second finds no post clip and ends the entry.
        M.Play(id, "run", 1, false, true, false, "idle");
        M.Stop(id);
        f.World.Frame(0.125);
        Assert.Equal(("idle", -1f), (entry.animState!.Name, X(figure)));
        M.Stop(id);
        f.World.Frame(0.125);
        Assert.Empty(M.playGroups[0].group);
        Assert.Empty(M.playMap);
        Assert.True(M.cacheMap.ContainsKey(id), "a stopped object stays registered");
    }

    [Fact]
    public void A_post_clip_the_animation_lacks_does_not_keep_its_entry()
    {
        var id = M.AddObject(f.Figure(), 1);
        // No clip is called "dance", so the stop has nothing to switch to and the entry leaves.
        M.Play(id, "run", 1, false, true, false, "dance");
        M.Stop(id);
        f.World.Frame(0.125);
        Assert.Empty(M.playMap);
    }

    [Fact]
    public void Entries_of_inactive_or_destroyed_objects_leave_at_the_next_tick_and_unregistered_objects_come_back_cleanly()
    {
        var runners = f.Running(3);
        f.World.Frame(0.125);
        runners[0].SetActive(false);
        EngineObject.Destroy(runners[1]);
        var removed = runners[2];
        // The registration goes at once, but the play entry waits for the tick. That gap is what
        // the new registration falls into.
        M.RemoveObject(removed);
        Assert.False(M.cacheMap.ContainsKey(removed.InstanceId));
        // Registered again before the tick: its queued removal is taken back.
        var id = M.AddObject(removed, 1);
        M.Play(id, "run", 1, false, true, false, "");

        f.World.Frame(0.125);
        f.World.Frame(0.125);

        Assert.Equal([AnimId(removed)], M.playMap.Keys);
        // Two frames of 0.125 s: the new play started from 0, not from the 0.125 s reached before
        // the removal.
        Assert.Equal(0.25f, State(removed, "run").Time);
    }

    [Fact]
    public void Removal_by_tag_compares_the_stored_tag_and_ends_its_entries_at_the_next_tick()
    {
        var five = f.Figure("Five");
        var one = f.Figure("One");
        var fiveId = M.AddObject(five, 5);
        var oneId = M.AddObject(one, 1);
        M.Play(fiveId, "run", 1, false, true, false, "");
        M.Play(oneId, "run", 1, false, true, false, "");

        // The stored tag is one less than the one given, so "Five" carries 4 and "One" carries 0.
        // Removing 5 matches neither; removing 4 takes "Five".
        M.RemoveObjectByTag(5);
        f.World.Frame(0.125);
        Assert.Equal(2, M.cacheMap.Count);
        Assert.Equal(2, M.playMap.Count);

        M.RemoveObjectByTag(4);
        Assert.Equal([oneId], M.cacheMap.Keys);
        f.World.Frame(0.125);
        Assert.Equal([AnimId(one)], M.playMap.Keys);
        // The tick that drops the entries also resets deletedTag to 0.
        Assert.Equal(0, M.deletedTag);
    }

    [Fact]
    public void Clear_then_play_in_one_frame_drops_the_new_entry_at_the_next_frame()
    {
        var runners = f.Running(2);
        var late = f.Figure("Late");
        // Clear takes effect at the next frame: the two old entries are still there beside the new
        // one, which makes three. That frame then drops them all, with the new registration,
        // before "Late" has moved.
        M.Clear();
        M.Play(M.AddObject(late, 1), "run", 1, false, true, false, "");
        Assert.Equal(3, M.playMap.Count);

        f.World.Frame(0.125);

        Assert.Empty(M.playMap);
        Assert.Empty(M.cacheMap);
        Assert.Empty(M.playGroups);
        Assert.Equal(0f, State(late, "run").Time);
        // The runner has to be registered again because the clear emptied cacheMap; playing it
        // then makes a new group.
        M.Play(M.AddObject(runners[0], 1), "run", 1, false, true, false, "");
        Assert.Single(M.playGroups);
    }
}
