using Engine;

namespace Client.Tests;

/// <summary>
/// An animation manager on a bare run at a target frame rate, and figures for it. Each figure's legacy animation has
/// "run" (x follows the clip time, 10 s), "idle" (x held at -1), "low" and "high" (x held at 0 and at 1) and "strike"
/// (x from 0 to 0.1 in 0.1 s), so the figure's x tells which clip posed it and where.
/// </summary>
public sealed class AnimatedFigures : IDisposable
{
    public readonly ClientWorld World = new();
    public readonly AnimationManager Manager;

    public AnimatedFigures(int targetFrameRate = 60)
    {
        Application.TargetFrameRate = targetFrameRate;
        Manager = new SceneObject("Core").AddComponent<AnimationManager>();
    }

    static AnimationClip Clip(params AnimationKeyframe[] keys) => new([new AnimationClipCurve("", "localPosition.x", keys)]);

    public static Engine.Animation Animate(SceneObject o)
    {
        var animation = o.AddComponent<Engine.Animation>();
        animation.AddClip(Clip(new(0, 0), new(10, 10)), "run");
        animation.AddClip(Clip(new AnimationKeyframe(0, -1)), "idle");
        animation.AddClip(Clip(new AnimationKeyframe(0, 0)), "low");
        animation.AddClip(Clip(new AnimationKeyframe(0, 1)), "high");
        animation.AddClip(Clip(new(0, 0), new(0.1f, 0.1f)), "strike");
        return animation;
    }

    public SceneObject Figure(string name = "Figure")
    {
        var o = new SceneObject(name);
        Animate(o);
        return o;
    }

    /// <summary>Registered figures with tag 1, each playing "run" looped.</summary>
    public SceneObject[] Running(int count)
    {
        var figures = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            figures[i] = Figure("Runner" + i);
            Manager.Play(Manager.AddObject(figures[i], 1), "run", 1, false, true, false, "");
        }
        return figures;
    }

    public static AnimationState State(SceneObject figure, string clip) => figure.GetComponent<Engine.Animation>()![clip]!;

    public static float X(SceneObject figure) => figure.Transform.LocalPosition.X;

    /// <summary>Runs a frame and answers how many of the figures the manager posed in it.</summary>
    public int Frame(double dt, SceneObject[] figures)
    {
        var before = figures.Select(f => f.Transform.Version).ToArray();
        World.Frame(dt);
        return figures.Where((f, i) => f.Transform.Version != before[i]).Count();
    }

    public void Dispose() => World.Dispose();
}
