using Lua.Native;

namespace Lua.Tests;

/// <summary>LuaJIT compiles hot script code in a .NET process, whose runtime reserves the space round its libraries.</summary>
public class MachineCodeTests
{
    [Fact]
    public void Hot_loops_compile_to_machine_code_in_every_new_vm()
    {
        for (var vm = 0; vm < 3; vm++)
        {
            using var host = new ConformanceHost();
            if (host.Lua.Core != LuaCoreKind.LuaJit) return;
            var traced = host.Lua.DoString("""
                local s = 0
                for i = 1, 5000 do s = s + i % 7 end
                return require('jit.util').traceinfo(1) ~= nil, (jit.status())
                """);
            Assert.Equal([true, true], traced);
            Assert.DoesNotContain(host.Logs, l => l.Contains("no room for machine code"));
        }
    }

    /// <summary>
    /// The compiler asks for machine code within 1 GB of the library as late as its first hot loop, after the runtime
    /// and the game have mapped much more: most of that reach has to be left free.
    /// </summary>
    [Fact]
    public void The_core_library_keeps_most_of_its_jumps_reach_free()
    {
        using var host = new ConformanceHost();
        if (host.Lua.Core != LuaCoreKind.LuaJit) return;
        const ulong reach = 1UL << 30;
        var library = (ulong)LuaCore.Export("lua_pcall");
        ulong low = library - reach, high = library + reach, mapped = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var range = line[..line.IndexOf(' ')].Split('-');
            var start = Math.Max(Convert.ToUInt64(range[0], 16), low);
            var end = Math.Min(Convert.ToUInt64(range[1], 16), high);
            if (end > start) mapped += end - start;
        }
        Assert.True(mapped < reach / 2, $"{mapped >> 20} MB of the 2048 MB within reach of the library are mapped");
    }
}
