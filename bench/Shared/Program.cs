using System.Reflection;
using BenchmarkDotNet.Running;
using Bench;

// A benchmark that cannot run (its set-up threw, its build failed) leaves a row of NA in the summary: the program then
// names it and exits 1, so that a script or a person reading only the exit code sees it too.
var assembly = Assembly.GetExecutingAssembly();
if (args.Length > 0 && args[0] == SmokeRun.Argument) return SmokeRun.Run(assembly, args[1..]);
if (args.Length > 0 && args[0] == TurnsRun.Argument) return TurnsRun.Run(assembly, args[1..]);
var summaries = BenchmarkSwitcher.FromAssembly(assembly).Run(args).ToArray();
var failed = summaries.SelectMany(s => s.Reports.Where(r => !r.Success).Select(r => r.BenchmarkCase.DisplayInfo))
    .Concat(summaries.SelectMany(s => s.ValidationErrors.Where(e => e.IsCritical).Select(e => e.Message)))
    .ToArray();
foreach (var failure in failed) Console.Error.WriteLine("// did not run: " + failure);
return failed.Length == 0 ? 0 : 1;
