using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;

namespace Bench.Tests;

/// <summary>
/// Every benchmark of every program under bench/ set up, called once and cleaned up, each in a process of its own as
/// a measured run has it, at the smallest size it takes: a set-up that throws fails here, instead of leaving a row
/// of NA in a measurement nobody reads. Not a measurement.
/// </summary>
public sealed class BenchmarkSmokeTests
{
    /// <summary>Longer than the slowest set-up takes on a loaded machine; a case that outlasts it hangs.</summary>
    static readonly TimeSpan CaseTimeOut = TimeSpan.FromMinutes(3);

    static readonly string Root = RepositoryRoot();

    [Fact]
    public void Every_benchmark_sets_up_and_runs_once()
    {
        var configuration = typeof(BenchmarkSmokeTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
        // A program is a folder of bench/ with a project of its name; a measured run leaves projects of its own under bin/.
        var programs = Directory.GetDirectories(Path.Combine(Root, "bench")).Select(Path.GetFileName)
            .Where(name => File.Exists(Path.Combine(Root, "bench", name!, name + ".csproj"))).Order(StringComparer.Ordinal)
            .Select(name => (name: name!, dll: Path.Combine(Root, "bench", name!, "bin", configuration, "net10.0", name + ".dll"))).ToArray();
        Assert.NotEmpty(programs);
        foreach (var (name, dll) in programs) Assert.True(File.Exists(dll), $"{dll} is not built: the solution and this project should list {name}");

        var cases = programs.AsParallel().SelectMany(p =>
        {
            var (exit, list) = Run(p.dll, []);
            Assert.True(exit == 0, $"{p.name} could not list its benchmarks:\n{list}");
            var listed = list.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.True(listed.Length > 0, $"{p.name} lists no benchmark");
            return listed.Select(c => (p.name, p.dll, label: c));
        }).ToArray();

        // Each case is a process of its own, so they run side by side; the slowest set-ups then bound the time.
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, c =>
        {
            var (exit, output) = Run(c.dll, [c.label]);
            if (exit != 0) failures.Add($"{c.name}: {c.label} (exit {exit}):\n{Tail(output)}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void A_run_in_turns_times_each_benchmark_of_a_case_against_its_baseline()
    {
        var configuration = typeof(BenchmarkSmokeTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
        var dll = Path.Combine(Root, "bench", "Engine.Bench", "bin", configuration, "net10.0", "Engine.Bench.dll");
        var (exit, output) = Run(dll, ["PreferenceRead", "2"], "--turns");
        Assert.True(exit == 0, output);
        Assert.Matches(@"\| DictionaryLookup \|  \| [\d.]+ [nµm]s \| 1\.00 \|", output);
        Assert.Matches(@"\| PreferenceGetInt \|  \| [\d.]+ [nµm]s \| \d+\.\d\d \|", output);
        Assert.Equal(2, Run(dll, ["Bench"], "--turns").exit);
    }

    static (int exit, string output) Run(string dll, string[] arguments, string mode = "--smoke")
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(dll)! };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(mode);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(CaseTimeOut))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"still running after {CaseTimeOut.TotalMinutes} minutes: killed");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>A case's failure and what follows it, or the end of its output when it died without a word; the log of a long set-up before it is noise.</summary>
    static string Tail(string output)
    {
        var lines = output.Split('\n');
        var failure = Array.FindLastIndex(lines, l => l.StartsWith("[SmokeRun]", StringComparison.Ordinal));
        return string.Join('\n', lines.Skip(failure >= 0 ? failure : Math.Max(0, lines.Length - 40)).Take(60));
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Shell.slnx not found above " + AppContext.BaseDirectory);
    }
}
