/*
 * Pins down how the engine's clocks, fixed steps and routines follow a clock that moves only when
 * a test calls Frame(dt). Small components record what they see: FixedCounter counts steps,
 * Stepper logs the frame of each resume, and LateNoter marks the late update. Routines are started
 * through a component, run up to their first yield at once, and are then resumed by frames. The
 * later tests check that ending a routine early, by whatever route, runs the finally blocks of its
 * nested bodies.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class TimeTests : IDisposable
{
    readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Time_scale_zero_stops_game_time_but_not_unscaled_or_real_time()
    {
        world.Frame(0.1);
        Time.TimeScale = 0;
        world.Frame(0.1);
        world.Frame(0.1);
        // Only the first frame counts for game time, 0.1 s, while the unscaled and real clocks add
        // up all three frames to 0.3 s.
        Assert.Equal(0.1f, Time.GameTime, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.3f, Time.UnscaledTime, 4);
        Assert.Equal(0.3f, Time.RealTimeSinceStartup, 4);
    }

    [Fact]
    public void Long_frames_are_capped_in_game_time_but_not_in_real_time()
    {
        world.Frame(2.0);
        // One frame adds at most a third of a second of game time, so the 2 s step is cut to 1/3
        // for DeltaTime only.
        Assert.Equal(1f / 3f, Time.DeltaTime, 4);
        Assert.Equal(2f, Time.RealTimeSinceStartup, 4);
    }

    [Fact]
    public void Time_since_the_scene_loaded_counts_game_time_from_the_last_single_load_and_not_an_additive_one()
    {
        world.Runtime.Scenes.Register("Level", _ => { });
        world.Runtime.Scenes.Register("Extra", _ => { });
        world.Frame(0.5);
        world.Runtime.Scenes.LoadScene("Level");
        // The load lands at the end of the next frame.
        world.Frame(0.1);
        world.Frame(0.1);
        Assert.Equal(0.1f, Time.TimeSinceLevelLoad, 4);
        world.Runtime.Scenes.LoadScene("Extra", LoadSceneMode.Additive);
        world.Frame(0.1);
        world.Frame(0.1);
        // The count runs on from 0.1 through two more frames. Had the additive load restarted it,
        // the last frame alone would give 0.1 again.
        Assert.Equal(0.3f, Time.TimeSinceLevelLoad, 4);
    }

    sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected override void FixedUpdate()
        {
            Steps++;
            // Inside a fixed step DeltaTime reads as the step length, 0.02, not the length of the
            // frame being run.
            SeenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Time left over from one frame carries into the next. At 0.05 the totals 0.05, 0.10, 0.15 and
    /// 0.20 hold 2, 5, 7 and 10 steps of 0.02, hence 2, 3, 2, 3. At 1.0 each frame is capped to
    /// 1/3, and the totals hold 16, 33, 50 and 66 steps.
    /// </summary>
    [Theory]
    [InlineData(0.05, new[] { 2, 3, 2, 3 })]
    [InlineData(0.01, new[] { 0, 1, 0, 1 })]
    [InlineData(0.3, new[] { 15, 15, 15, 15 })]
    [InlineData(1.0, new[] { 16, 17, 17, 16 })]
    public void Fixed_steps_follow_elapsed_game_time_within_the_frame_cap(double frame, int[] expected)
    {
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        var seen = new List<int>();
        foreach (var _ in expected)
        {
            var before = counter.Steps;
            world.Frame(frame);
            seen.Add(counter.Steps - before);
        }
        Assert.Equal(expected, seen);
        Assert.Equal(0.02f, counter.SeenDelta);
    }

    sealed class Stepper : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Body()
        {
            Log.Add("begin@" + Time.FrameCount);
            yield return null;
            Log.Add("next@" + Time.FrameCount);
            yield return new WaitSeconds(1f);
            Log.Add("game@" + Time.FrameCount);
            yield return new WaitRealSeconds(0.5f);
            Log.Add("real@" + Time.FrameCount);
            yield return Inner();
            Log.Add("end@" + Time.FrameCount);
        }

        IEnumerator Inner()
        {
            yield return new WaitFrames(2);
            Log.Add("inner@" + Time.FrameCount);
        }
    }

    [Fact]
    public void Routine_waits_follow_the_stepped_clock()
    {
        var s = new SceneObject("r").AddComponent<Stepper>();
        world.Frame(0.1);
        s.StartRoutine(s.Body());
        // No frame has run since StartRoutine, so this shows that the body runs to its first yield
        // inside that call.
        Assert.Equal(["begin@1"], s.Log);
        world.Frame(0.1);                    // frame 2: next frame
        Time.TimeScale = 0;
        for (var i = 0; i < 20; i++) world.Frame(0.1);   // game time frozen: still waiting
        Assert.Equal(["begin@1", "next@2"], s.Log);
        Time.TimeScale = 1;
        for (var i = 0; i < 10; i++) world.Frame(0.1);   // 1 s of game time at frame 32
        Assert.Equal("game@32", s.Log[^1]);
        for (var i = 0; i < 5; i++) world.Frame(0.1);
        // The 0.5 s real wait began in frame 32 and ends five frames later. Inner starts in that
        // same frame, 37, waits two frames, and the outer body resumes in frame 39 together with
        // it.
        Assert.Equal("real@37", s.Log[^1]);
        world.Frame(0.1);
        world.Frame(0.1);
        Assert.Equal(["begin@1", "next@2", "game@32", "real@37", "inner@39", "end@39"], s.Log);
    }

    [Fact]
    public void Routine_stops_when_its_object_is_deactivated_and_an_error_inside_is_logged()
    {
        var s = new SceneObject("r").AddComponent<Stepper>();
        var r = s.StartRoutine(s.Body());
        s.SceneObject.SetActive(false);
        world.Frame(0.1);
        Assert.True(r.IsDone);
        Assert.Equal(["begin@0"], s.Log);

        s.SceneObject.SetActive(true);
        var failing = s.StartRoutine(Fails());
        world.Frame(0.1);
        Assert.True(failing.IsDone);
        Assert.Contains(world.Logs, l => l.type == LogType.Exception && l.message.Contains("inside"));
    }

    static IEnumerator Fails()
    {
        // StartRoutine runs the first step itself, so this yield puts the throw inside a later
        // frame, where the runtime logs it and ends the routine instead of letting it escape from
        // Frame().
        yield return null;
        throw new InvalidOperationException("inside");
    }

    /// <summary>Waits in an inner body; every finally block notes itself.</summary>
    static IEnumerator Holding(List<string> log, Func<bool>? stopSelf = null)
    {
        try
        {
            // This wait must come before stopSelf is called: the first step runs inside
            // StartRoutine, before the caller's variable r has been assigned.
            yield return null;
            try
            {
                if (stopSelf?.Invoke() == true) log.Add("stopped itself");
                // A hundred frames is far longer than the tests run, so the finally blocks can
                // only be reached by ending the routine early.
                yield return new WaitFrames(100);
            }
            finally { log.Add("inner released"); }
        }
        finally { log.Add("outer released"); }
    }

    static IEnumerator Nested(List<string> log, Func<bool>? stopSelf = null)
    {
        yield return Holding(log, stopSelf);
    }

    public static TheoryData<string> Stops => ["stopped", "object destroyed", "object deactivated", "stops itself"];

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_routine_that_ends_early_releases_what_its_bodies_hold_innermost_first(string how)
    {
        var s = new SceneObject("r").AddComponent<Stepper>();
        var log = new List<string>();
        Routine? r = null;
        r = s.StartRoutine(Nested(log, how == "stops itself" ? () => { s.StopRoutine(r); return true; } : null));
        // This frame carries Holding into its inner try, so both finally blocks are pending when
        // the routine is ended below.
        world.Frame(0.1);
        if (how == "stopped") s.StopRoutine(r);
        else if (how == "object destroyed") EngineObject.Destroy(s.SceneObject);
        else if (how == "object deactivated") s.SceneObject.SetActive(false);
        world.Frame(0.1);
        world.Frame(0.1);

        Assert.True(r.IsDone);
        // In the self-stopping case the body still logs after calling StopRoutine, so the release
        // has to wait until the running step yields.
        Assert.Equal(how == "stops itself" ? ["stopped itself", "inner released", "outer released"] : ["inner released", "outer released"], log);
    }

    [Fact]
    public void A_routine_that_fails_releases_its_outer_bodies()
    {
        var s = new SceneObject("r").AddComponent<Stepper>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            try { yield return Fails(); }
            finally { log.Add("outer released"); }
        }
        var r = s.StartRoutine(Outer());
        world.Frame(0.1);

        Assert.True(r.IsDone);
        // Fails throws in the nested body, and the waiting outer body is not resumed; it is only
        // released.
        Assert.Equal(["outer released"], log);
    }

    sealed class LateNoter : Component
    {
        public List<string>? Log;
        /// <summary>
        /// Log is assigned after AddComponent has returned, so a call without a log must be
        /// harmless.
        /// </summary>
        protected override void LateUpdate() => Log?.Add("late@" + Time.FrameCount);
    }

    [Fact]
    public void A_routine_waiting_for_the_end_of_the_frame_resumes_after_drawing_in_the_same_frame_and_again_in_the_next()
    {
        var s = new SceneObject("r").AddComponent<Stepper>();
        var log = new List<string>();
        s.SceneObject.AddComponent<LateNoter>().Log = log;
        world.Runtime.Render += () => log.Add("drawn@" + Time.FrameCount);
        var doomed = new SceneObject("doomed");
        IEnumerator Body()
        {
            // One wait object serves both yields below, which shows that it keeps no state that
            // would end the second wait early.
            var end = new WaitForEndOfFrame();
            yield return null;
            log.Add("update@" + Time.FrameCount);
            EngineObject.Destroy(doomed);
            yield return end;
            log.Add($"end@{Time.FrameCount} doomed {(doomed.IsDestroyed ? "gone" : "still there")}");
            yield return end;
            log.Add("end@" + Time.FrameCount);
        }
        world.Frame();
        s.StartRoutine(Body());
        // Drops what the warm-up frame and the routine's start wrote, so the expected list begins
        // at frame 2.
        log.Clear();
        world.Frame();
        world.Frame();

        // Destroy only marks the object for removal: it is still there after drawing in the frame
        // that asked for it. The second wait, begun at the end of frame 2, skips to the end of
        // frame 3.
        Assert.Equal(["update@2", "late@2", "drawn@2", "end@2 doomed still there", "late@3", "drawn@3", "end@3"], log);
    }
}
