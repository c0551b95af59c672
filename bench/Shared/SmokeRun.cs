using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// A benchmark program's smoke run, no measurement: every benchmark set up, called once and cleaned up as a measured
/// run would do it, at the smallest size it takes. Without a case it lists the cases, one a line; with one it runs
/// that case in this process, as the measured run gives each benchmark a process of its own (two Lua cores, or two
/// windows, never meet). Exits 1 with the failure when a step throws.
/// </summary>
public static class SmokeRun
{
    public const string Argument = "--smoke";

    /// <summary>Benchmarks of one class and one set of parameter values that share their set-up and clean-up, run on one instance.</summary>
    internal sealed record Case(string Label, Type Type, (MemberInfo member, object? value)[] Parameters, MethodInfo? Setup, MethodInfo[] Benchmarks, MethodInfo? Cleanup);

    public static int Run(Assembly assembly, string[] args)
    {
        if (args.Length > 0) return RunNamed(assembly, args[0], "[SmokeRun]", CallEachOnce);
        foreach (var c in Cases(assembly)) Console.WriteLine(c.Label);
        return 0;
    }

    /// <summary>
    /// Runs the body on the named case's instance (the case of that label, else the one case whose label holds the
    /// text) between its set-up and clean-up. Exits 2 when no case or several answer, 1 with the failure when a step throws.
    /// </summary>
    internal static int RunNamed(Assembly assembly, string label, string prefix, Action<Case, object, MethodInfo[]> body)
    {
        var cases = Cases(assembly).ToArray();
        var matching = cases.Where(c => c.Label == label).ToArray() is { Length: 1 } exact ? exact : cases.Where(c => c.Label.Contains(label, StringComparison.Ordinal)).ToArray();
        if (matching is not [var chosen])
        {
            Console.Error.WriteLine($"{prefix} {(matching.Length == 0 ? "no" : matching.Length.ToString(CultureInfo.InvariantCulture))} cases \"{label}\" in {assembly.GetName().Name}");
            return 2;
        }
        try
        {
            Around(chosen, body);
            Console.WriteLine($"{prefix} {chosen.Label}: ran");
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{prefix} {chosen.Label}: {e.Message}");
            Console.Error.WriteLine(e.InnerException ?? e);
            return 1;
        }
    }

    static IEnumerable<Case> Cases(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes().Where(IsBenchmark).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            var methods = type.GetMethods(BindingFlags.Public | BindingFlags.Instance);
            var benchmarks = methods.Where(m => m.IsDefined(typeof(BenchmarkAttribute))).ToArray();
            foreach (var parameters in ParameterCases(type))
                foreach (var group in benchmarks.GroupBy(b => (setup: For<GlobalSetupAttribute>(methods, b), cleanup: For<GlobalCleanupAttribute>(methods, b))))
                {
                    var values = parameters.Length == 0 ? "" : " [" + string.Join(", ", parameters.Select(p => $"{p.member.Name}={p.value}")) + "]";
                    var label = $"{type.FullName}{values} {string.Join("+", group.Select(b => b.Name))}";
                    yield return new Case(label, type, parameters, group.Key.setup, group.ToArray(), group.Key.cleanup);
                }
        }
    }

    static bool IsBenchmark(Type type) =>
        type is { IsClass: true, IsAbstract: false, IsPublic: true }
        && type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Any(m => m.IsDefined(typeof(BenchmarkAttribute)));

    static void CallEachOnce(Case c, object instance, MethodInfo[] methods)
    {
        foreach (var benchmark in c.Benchmarks) CallAsIteration(benchmark, instance, methods);
    }

    /// <summary>
    /// Calls of a benchmark between the iteration set-up and clean-up it names, as a measured iteration has them;
    /// returns how long the calls alone took, in stopwatch ticks.
    /// </summary>
    internal static long CallAsIteration(MethodInfo benchmark, object instance, MethodInfo[] methods, int calls = 1)
    {
        Call(For<IterationSetupAttribute>(methods, benchmark), instance, "iteration set-up of " + benchmark.Name);
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < calls; i++) Call(benchmark, instance, benchmark.Name);
        var ticks = Stopwatch.GetTimestamp() - start;
        Call(For<IterationCleanupAttribute>(methods, benchmark), instance, "iteration clean-up of " + benchmark.Name);
        return ticks;
    }

    static void Around(Case c, Action<Case, object, MethodInfo[]> body)
    {
        var methods = c.Type.GetMethods(BindingFlags.Public | BindingFlags.Instance);
        var instance = Activator.CreateInstance(c.Type)!;
        foreach (var (member, value) in c.Parameters)
            if (member is FieldInfo field) field.SetValue(instance, value);
            else ((PropertyInfo)member).SetValue(instance, value);
        var failed = true;
        try
        {
            Call(c.Setup, instance, "global set-up");
            body(c, instance, methods);
            failed = false;
        }
        finally
        {
            // After a failure the clean-up still closes what the set-up opened (a window, a server), but its own
            // failure on half-made state must not hide the first one.
            try { Call(c.Cleanup, instance, "global clean-up"); }
            catch when (failed) { }
        }
    }

    static void Call(MethodInfo? method, object instance, string stage)
    {
        if (method == null) return;
        try
        {
            method.Invoke(instance, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw new InvalidOperationException($"the {stage} threw", e.InnerException);
        }
    }

    /// <summary>The set-up or clean-up a benchmark runs with: one that names it, else one that names none.</summary>
    static MethodInfo? For<T>(MethodInfo[] methods, MethodInfo benchmark) where T : TargetedAttribute
    {
        var marked = methods.Select(m => (method: m, attribute: m.GetCustomAttribute<T>())).Where(m => m.attribute != null).ToArray();
        return marked.FirstOrDefault(m => m.attribute!.Targets.Contains(benchmark.Name)).method
               ?? marked.FirstOrDefault(m => m.attribute!.Targets.Length == 0).method;
    }

    /// <summary>
    /// The parameter values to run with: of a size only the smallest, of a choice (a mode, a flag, a content kind) each
    /// one, since each takes a road of its own through the set-up.
    /// </summary>
    static (MemberInfo member, object? value)[][] ParameterCases(Type type)
    {
        (MemberInfo member, object? value)[][] cases = [[]];
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            if (member.GetCustomAttributes().FirstOrDefault(a => a.GetType().Name.StartsWith("Params", StringComparison.Ordinal)) is not { } attribute) continue;
            if (attribute is not ParamsAttribute @params)
                throw new NotSupportedException($"{type.Name}.{member.Name}: the smoke run reads only [Params], not [{attribute.GetType().Name}]");
            var values = @params.Values;
            var sizes = values.All(v => v != null && v.GetType().IsPrimitive && v is not bool and not char);
            object?[] chosen = sizes ? [values.MinBy(v => Convert.ToDouble(v))] : values;
            cases = cases.SelectMany(c => chosen.Select(v => c.Append((member, v)).ToArray())).ToArray();
        }
        return cases;
    }
}
