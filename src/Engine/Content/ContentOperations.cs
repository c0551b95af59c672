namespace Engine;

/// <summary>
/// Steps the bundle layer's asynchronous requests once per frame, at the end of the frame of the current runtime.
/// Without a runtime (tools, benchmarks) a request runs to its end at once.
/// </summary>
internal static class ContentOperations
{
    static readonly List<Func<bool>> Running = new();
    static EngineRuntime? attached;

    /// <summary>Adds a step that answers true once its request is finished.</summary>
    public static void Run(Func<bool> step)
    {
        if (!EngineRuntime.HasCurrent)
        {
            while (!Guarded(step)) { }
            return;
        }
        var runtime = EngineRuntime.Current;
        if (runtime != attached)
        {
            // Requests of an earlier world have no frames left to finish in.
            if (attached != null) attached.EndFrame -= StepAll;
            Running.Clear();
            attached = runtime;
            runtime.EndFrame += StepAll;
        }
        Running.Add(step);
    }

    static void StepAll()
    {
        // Requests started by a step's callbacks wait for the next frame.
        var count = Running.Count;
        var finished = 0;
        for (var i = 0; i < count; i++)
        {
            if (!Guarded(Running[i])) continue;
            Running[i] = null!;
            finished++;
        }
        if (finished > 0) Running.RemoveAll(s => s == null);
    }

    static bool Guarded(Func<bool> step)
    {
        try { return step(); }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return true;
        }
    }
}
