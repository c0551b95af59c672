using Engine;

namespace Client.Tests;

/// <summary>A bare engine runtime on a stepped clock for the tween components, with the log lines it wrote.</summary>
public sealed class TweenWorld : IDisposable
{
    public readonly SteppedClock Clock = new();
    public readonly EngineRuntime Runtime;
    public readonly List<(LogType type, string message)> Logs = new();

    public TweenWorld()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += OnLog;
        Runtime = new EngineRuntime(Clock);
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    public List<string> Lines(LogType type)
    {
        lock (Logs) return Logs.Where(l => l.type == type).Select(l => l.message).ToList();
    }

    /// <summary>Runs frames, each after moving the clock by dt seconds.</summary>
    public void Frames(int count, double dt)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(dt);
            Runtime.RunFrame();
        }
    }

    public void Dispose() => EngineLog.MessageLogged -= OnLog;
}

/// <summary>A tween kind that only writes down what it is given.</summary>
public sealed class ProbeTween : CvUIFrameWork.UITweener
{
    public readonly List<(float factor, bool finished)> Samples = new();

    public (float factor, bool finished) Last => Samples[^1];

    protected override void OnUpdate(float factor, bool isFinished) => Samples.Add((factor, isFinished));
}
