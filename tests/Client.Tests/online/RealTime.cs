using System.Diagnostics;

namespace Client.Tests.Online;

/// <summary>Sockets work in real time: only they are waited for, never the game's clocks.</summary>
public static class RealTime
{
    /// <summary>Repeats the step until the condition holds; after 10 s it gives up, saying what it waited for.</summary>
    public static void WaitFor(Func<bool> until, Func<string> what, Action step)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("waited for " + what());
            step();
            Thread.Yield();
        }
    }
}
