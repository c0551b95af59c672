/*
 * Runs the conformance script's cases on both Lua cores: one test per case in this process on
 * LuaJIT, and all together in a child process on PUC Lua. Case names are read from the script's
 * text, so a new case joins both runs by itself.
 */
using System.Diagnostics;

namespace Lua.Tests;

/// <summary>The conformance script's cases, each in a fresh VM on this process's core (LuaJIT).</summary>
public class ConformanceScriptTests
{
    public static TheoryData<string> Cases => new(ConformanceHost.CaseNames());

    [Theory]
    [MemberData(nameof(Cases))]
    public void Case_passes_on_LuaJIT(string name)
    {
        using var host = new ConformanceHost();
        Assert.Equal(Native.LuaCoreKind.LuaJit, host.Lua.Core);
        host.RunCase(name);
    }

    [Fact]
    public void Every_case_passes_on_PUC_Lua_in_its_own_process()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            $"\"{typeof(ConformanceHost).Assembly.Location}\" conformance")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.Environment[Native.LuaCore.CoreVariable] = "puc";
        using var child = Process.Start(start)!;
        // Read to the end before waiting, since a child blocked on a full output pipe would never
        // exit.
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Assert.Contains("core Puc", output);
        foreach (var name in ConformanceHost.CaseNames()) Assert.Contains("ok " + name, output);
        Assert.Equal(0, child.ExitCode);
    }
}
