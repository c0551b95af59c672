using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The benchmarks of one smoke-run case timed in turns in one process: each round calls every one of them once, so
/// that a ratio compares calls milliseconds apart. The shared machine's speed drifts over seconds, and a measured run
/// carries that drift into its ratios, since it gives each benchmark a process of its own, one after another; the
/// median of the ratios taken round by round does not. Prints each benchmark's median time an operation and that
/// ratio to the baseline of its category. Meant for benchmarks whose one call runs a millisecond or more (a loop of
/// many operations, a frame): the call through reflection costs a fraction of a microsecond.
/// </summary>
public static class TurnsRun
{
    public const string Argument = "--turns";

    const int DefaultRounds = 100, WarmUpRounds = 10;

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
        for (var round = -WarmUpRounds; round < rounds; round++)
            // Every other round in reverse, so that no benchmark always follows the same one.
            for (var k = 0; k < benchmarks.Length; k++)
            {
                var j = round % 2 == 0 ? k : benchmarks.Length - 1 - k;
                var elapsed = SmokeRun.CallAsIteration(benchmarks[j], instance, methods);
                if (round >= 0) ticks[j][round] = elapsed;
            }

        Console.WriteLine($"// {c.Label}: {rounds} rounds in turns after {WarmUpRounds} of warm-up, medians");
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
