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
}
