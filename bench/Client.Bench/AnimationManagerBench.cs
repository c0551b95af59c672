/*
 * Builds a scene of 1,000 jointed figures that loop one shared clip, and measures two ways of
 * advancing them. SetUp registers each figure with an AnimationManager, keeps its Animation
 * component in an array and runs 60 frames before anything is timed. ManagerFrame then steps the
 * clock and runs a whole engine frame, while SampleAll leaves the engine's frame loop alone and
 * poses the same figures directly through the array.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Client.Bench;

/// <summary>
/// One frame of 1,000 running figures (five animated joints each) registered with the animation manager at the tick
/// budget of 20, against sampling all 1,000 every frame: what the time slicing saves per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimationManagerBench
{
    const int Count = 1000;

    EngineRuntime? runtime;
    SteppedClock? clock;
    readonly Engine.Animation[] animations = new Engine.Animation[Count];

    /// <summary>
    /// The body rises and falls twice per 0.6-second loop while each limb swings there and back
    /// once; every curve ends on its starting value, so the loop has no jump.
    /// </summary>
    static AnimationClip Run() => new([
        Swing("LegL", 40), Swing("LegR", -40), Swing("Body/ArmL", -35), Swing("Body/ArmR", 35),
        new AnimationClipCurve("Body", "localPosition.y", [new(0, 1.05f), new(0.15f, 1.13f), new(0.3f, 1.05f), new(0.45f, 1.13f), new(0.6f, 1.05f)]),
    ], wrapMode: AnimationWrapMode.Loop);

    static AnimationClipCurve Swing(string path, float degrees) =>
        new(path, "localEulerAngles.x", [new(0, degrees), new(0.3f, -degrees), new(0.6f, degrees)]);

    static SceneObject Figure(AnimationClip run)
    {
        var root = new SceneObject("Figure");
        // Names and nesting must match the clip's curve paths: ArmL hangs under Body because its
        // curve is addressed as Body/ArmL.
        SceneObject Part(string name, Transform parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            return o;
        }
        var body = Part("Body", root.Transform);
        Part("ArmL", body.Transform);
        Part("ArmR", body.Transform);
        Part("LegL", root.Transform);
        Part("LegR", root.Transform);
        root.AddComponent<Engine.Animation>().AddClip(run, "run");
        return root;
    }

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        clock = new SteppedClock();
        runtime = new EngineRuntime(clock);
        Application.TargetFrameRate = 60;
        var manager = new SceneObject("Core").AddComponent<AnimationManager>();
        manager.SetMaxTickCount(20);
        var run = Run();
        for (var i = 0; i < Count; i++)
        {
            var figure = Figure(run);
            animations[i] = figure.GetComponent<Engine.Animation>()!;
            manager.Play(manager.AddObject(figure, 1), "run", 1, false, true, false, "");
        }
        // Past the first frames, in which every group takes its first turn.
        for (var i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void CleanUp() => runtime!.Shutdown();

    void Frame()
    {
        clock!.Advance(clock.FrameStep);
        runtime!.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void SampleAll()
    {
        // The clock stands still in this benchmark, so each state's time is moved on by hand, one
        // frame step per call.
        var dt = (float)clock!.FrameStep;
        foreach (var animation in animations)
        {
            var state = animation["run"]!;
            state.Enabled = true;
            state.Time += dt;
            animation.Sample();
            state.Enabled = false;
        }
    }

    [Benchmark]
    public void ManagerFrame() => Frame();
}
