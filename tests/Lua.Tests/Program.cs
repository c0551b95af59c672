namespace Lua.Tests;

/// <summary>
/// "dotnet Lua.Tests.dll conformance" runs every conformance case in this process, on the core the
/// environment selects, so the PUC run gets a process of its own (one core per process).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "conformance") return 2;
        var failed = 0;
        foreach (var name in ConformanceHost.CaseNames())
        {
            using var host = new ConformanceHost();
            if (name == ConformanceHost.CaseNames().First()) Console.WriteLine("core " + host.Lua.Core);
            try
            {
                host.RunCase(name);
                Console.WriteLine("ok " + name);
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine($"FAIL {name}: {e}");
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
