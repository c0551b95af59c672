using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The benchmarks of one smoke-run case timed in turns in one process: each round runs every one of them once, so
/// that a ratio compares runs milliseconds apart. The shared machine's speed drifts over seconds, and a measured run
/// carries that drift into its ratios, since it gives each benchmark a process of its own, one after another; the
/// median of the ratios taken round by round does not. A turn calls its benchmark as often as fills about 20 ms
/// (found in the warm-up rounds), so that a short benchmark runs warm, as in a measured iteration. Prints
/// each benchmark's median time an operation and that ratio to the baseline of its category. Meant for benchmarks
/// whose one call runs a microsecond or more: a call through reflection costs some tens of nanoseconds.
/// </summary>
public static class TurnsRun
{
    public const string Argument = "--turns";

    const int DefaultRounds = 100, WarmUpRounds = 10;
    static readonly long TurnTicks = Stopwatch.Frequency / 50;
    static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(3);

    public static int Run(Assembly assembly, string[] args)
    {
        var rounds = DefaultRounds;
        if (args.Length is 0 or > 2 || (args.Length == 2 && (!int.TryParse(args[1], CultureInfo.InvariantCulture, out rounds) || rounds < 1)))
        {
            Console.Error.WriteLine($"[TurnsRun] usage: {Argument} \"<case as {SmokeRun.Argument} lists it, or a part of it>\" [rounds, {DefaultRounds} unless given]");
            return 2;
        }
        return SmokeRun.RunNamed(assembly, args[0], "[TurnsRun]", (c, instance, methods) => Time(c, instance, methods, rounds));
    }

    static void Time(SmokeRun.Case c, object instance, MethodInfo[] methods, int rounds)
    {
        var benchmarks = c.Benchmarks;
        var ticks = benchmarks.Select(_ => new double[rounds]).ToArray();
        var calls = benchmarks.Select(_ => 1).ToArray();
        var warmUp = Stopwatch.StartNew();
        var warmUpRounds = 0;
        // The warm-up lasts long enough for the runtime to compile the hot code again with all its optimisations.
        for (; warmUpRounds < WarmUpRounds || warmUp.Elapsed < WarmUpTime; warmUpRounds++)
            foreach (var (j, elapsed) in Turns(warmUpRounds))
                calls[j] = (int)Math.Clamp(TurnTicks * calls[j] / elapsed, 1, 1_000_000);
        for (var round = 0; round < rounds; round++)
            foreach (var (j, elapsed) in Turns(round))
                ticks[j][round] = (double)elapsed / calls[j];

        // Every other round in reverse, so that no benchmark always follows the same one.
        IEnumerable<(int, long)> Turns(int round)
        {
            for (var k = 0; k < benchmarks.Length; k++)
            {
                var j = round % 2 == 0 ? k : benchmarks.Length - 1 - k;
                yield return (j, Math.Max(SmokeRun.CallAsIteration(benchmarks[j], instance, methods, calls[j]), 1));
            }
        }

        Console.WriteLine($"// {c.Label}: {rounds} rounds in turns after {warmUpRounds} of warm-up, medians; calls a turn: {string.Join(", ", calls)}");
        Console.WriteLine("| Method | Categories | Time an operation | Ratio, round by round |");
        Console.WriteLine("|---|---|---:|---:|");
        for (var j = 0; j < benchmarks.Length; j++)
        {
            var attribute = benchmarks[j].GetCustomAttribute<BenchmarkAttribute>()!;
            var nanoseconds = Median(ticks[j]) * 1e9 / Stopwatch.Frequency / attribute.OperationsPerInvoke;
            var baseline = Array.FindIndex(benchmarks, b => b.GetCustomAttribute<BenchmarkAttribute>()!.Baseline && Category(b) == Category(benchmarks[j]));
            var ratio = baseline < 0 ? "" : Median(ticks[j].Zip(ticks[baseline], (t, b) => t / b)).ToString("F2", CultureInfo.InvariantCulture);
            Console.WriteLine($"| {benchmarks[j].Name} | {Category(benchmarks[j])} | {Time(nanoseconds)} | {ratio} |");
        }
    }

    static string Category(MethodInfo benchmark) =>
        string.Join(", ", benchmark.GetCustomAttributes<BenchmarkCategoryAttribute>().SelectMany(a => a.Categories));

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    static string Time(double nanoseconds) => nanoseconds switch
    {
        < 1e3 => $"{nanoseconds.ToString("F2", CultureInfo.InvariantCulture)} ns",
        < 1e6 => $"{(nanoseconds / 1e3).ToString("F2", CultureInfo.InvariantCulture)} µs",
        _ => $"{(nanoseconds / 1e6).ToString("F2", CultureInfo.InvariantCulture)} ms",
    };
}
