using System.Collections;

namespace Engine;

/// <summary>Steps every running routine once per frame, after Update.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = new();
    readonly EngineRuntime runtime;

    internal RoutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    /// <summary>Runs the routine at once up to its first yield, as the caller expects.</summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled && owner is not Transform)
        {
            EngineLog.Error($"[Routine.Start] {owner.Name} is inactive; the routine does not start");
            routine.Stop();
            return routine;
        }
        running.Add(routine);
        routine.Step(runtime.Clock.FrameCount);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running)
            if (r.Owner == (object)owner) r.Stop();
    }

    internal void StopAllOn(SceneObject o)
    {
        foreach (var r in running)
            if (r.Owner.SceneObject == (object)o) r.Stop();
    }

    /// <summary>True while the routines waiting for the end of the frame run.</summary>
    internal bool InEndOfFramePass { get; private set; }

    /// <summary>Resumes the routines waiting for the end of this frame; those that wait again resume at the end of the next.</summary>
    internal void StepEndOfFrame()
    {
        var frame = runtime.Clock.FrameCount;
        var count = running.Count;
        InEndOfFramePass = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = running[i];
                if (r.Owner.IsDestroyed) r.Stop();
                if (r.IsRunning && r.WaitingOn is WaitForEndOfFrame w && w.DueFrame <= frame) r.Step(frame);
            }
        }
        finally { InEndOfFramePass = false; }
        running.RemoveAll(r => !r.IsRunning);
    }

    internal void StepAll()
    {
        var frame = runtime.Clock.FrameCount;
        // Routines started during this pass wait for the next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.Owner.IsDestroyed) r.Stop();
            if (r.Ready(frame)) r.Step(frame);
        }
        running.RemoveAll(r => !r.IsRunning);
    }
}
