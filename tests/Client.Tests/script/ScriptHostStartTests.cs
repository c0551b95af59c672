/*
 * Launches the game with small entry scripts and follows the script host through its life: the
 * ordered start, the sandbox, broken bundles and scripts, refused and accepted closing, and the
 * counting of function handles. Each test builds a world, mostly from ScriptContent.Sources with
 * one script replaced, and lets ScriptContent.Launch step frames until the start completes or
 * stops. Results are then read from the logged messages and errors, the exit code and the live
 * script state. The stub scripts print their calls, which is how a test sees what reached Lua.
 */
using Engine;
using Lua;

namespace Client.Tests;

public sealed class ScriptHostStartTests
{
    static readonly string[] StartSequence =
    [
        "LuaManager.OnResourceInit!", "LuaManager Init Start", "LuaManager InitLuaBundle", "LuaManager OnLuaBundleLoaded",
        "Main()", "Game.OnInitOK()", "load lua bundle time=", "Game.OnInitOK Complete",
    ];

    /// <summary>Each expected line's position, searched after the previous one's; -1 where it is missing or out of order.</summary>
    static List<int> InOrder(List<string> messages, IEnumerable<string> expected)
    {
        // For messages A, C, B and expected A, B, C the result is 0, 2, -1: after B is found at 2
        // the search starts at 3, the end of the list, which FindIndex accepts.
        var from = 0;
        var positions = new List<int>();
        foreach (var e in expected)
        {
            var at = messages.FindIndex(from, m => m.Contains(e));
            positions.Add(at);
            // Moving past the match keeps one message from serving two expectations; after a miss
            // the start stays put, so later lines are still looked for.
            if (at >= 0) from = at + 1;
        }
        return positions;
    }

    [Fact]
    public void The_scripts_start_from_the_script_bundles_in_order_with_the_globals_set()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources());
        Assert.True(ScriptContent.Launch(world));

        var messages = world.Messages();
        Assert.DoesNotContain(-1, InOrder(messages, StartSequence));
        // Single also proves that the timing line was logged exactly once. The character class
        // admits exponents, as very short times may print like 5E-05.
        Assert.Matches(@"^load lua bundle time=[0-9.E-]+s, total init lua time=[0-9.E-]+s$", messages.Single(m => m.StartsWith("load lua bundle time=")));
        var lua = Core.Instance.LuaMgr!.luaState!;
        Assert.False(lua.GetGlobal<bool>("GIsEdit"));
        Assert.True(lua.GetGlobal<bool>("GIsDevelopment"));
        Assert.Empty(world.Errors());
        Assert.Equal(0, Application.ExitCode);
    }

    [Theory]
    [InlineData(false, "io=nil execute=nil time=function traceback=function sethook=nil")]
    [InlineData(true, "io=table execute=function time=function traceback=function sethook=function")]
    public void The_game_scripts_run_sandboxed_unless_the_configuration_trusts_them(bool trusted, string seen)
    {
        // The appended Main replaces the printing stub, but the text before it must stay: it
        // defines the global note, which the Game and Network scripts call while they load.
        const string main = ScriptContent.Main + "function Main() print(string.format('io=%s execute=%s time=%s traceback=%s sethook=%s', "
            + "type(io), type(os.execute), type(os.time), type(debug.traceback), type(debug.sethook))) end\n";
        // Swaps the closing brace for one more entry and a new brace. This needs a default
        // configuration with a single closing brace and at least one entry before it, or the JSON
        // breaks.
        var config = ClientWorld.DefaultConfig.Replace("}", $", \"TrustedScripts\": {(trusted ? "true" : "false")} }}");
        using var world = new ClientWorld(staticConfig: config, content: ScriptContent.Sources(("Main.lua", main)));
        Assert.True(ScriptContent.Launch(world));

        Assert.Contains(seen, world.Messages());
        Assert.Contains(world.Messages(), m => m.Contains("Game.OnInitOK Complete"));
        Assert.Equal(trusted, world.Messages().Exists(m => m.Contains("TrustedScripts: the scripts run with the full libraries")));
    }

    public static TheoryData<string, string> BrokenBundles => new()
    {
        // No script at all: there is no script bundle to load.
        { "", "" },
        // The bundle with Main.lua is damaged.
        { "lua.vantor3d", "[CoLoadAllLuaBundle] Load2 lua.vantor3d Error!!!" },
    };

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void Script_bundles_that_do_not_load_stop_the_start_with_one_line(string damaged, string bundleError)
    {
        // The empty name selects content without scripts; otherwise the full scripts are shipped
        // and the next line overwrites one bundle with 64 zero bytes before the launch reads it.
        using var world = new ClientWorld(content: damaged.Length == 0 ? Resources.ShippedContent.Minimal : ScriptContent.Sources());
        if (damaged.Length > 0) File.WriteAllBytes(Path.Combine(AppFolders.PackageFolder, "assetbundles", damaged), new byte[64]);
        // Launch returns true here as well, because it counts a "[LuaManager.OnLuaBundleLoaded]"
        // line as the end of the start.
        Assert.True(ScriptContent.Launch(world));
        world.Host.Step(30);

        var errors = world.Errors();
        // Exactly one error may equal this text; the damaged bundle's own line can stand beside it
        // in the list.
        Assert.Single(errors, "[LuaManager.OnLuaBundleLoaded] loadOk = false! isBundle=True, isEncrypt=True");
        if (bundleError.Length > 0) Assert.Contains(bundleError, errors);
        Assert.DoesNotContain(world.Messages(), m => m == "Main()" || m.Contains("Game.OnInitOK"));
        // The game idles on; a bounded run reports the failed start.
        Assert.False(Application.IsQuitRequested);
        Assert.Equal(1, Application.ExitCode);
        // Without a looper, what needs one says so and changes nothing.
        Core.Instance.LuaMgr!.SetLuaUpdateInterval(0);
        Assert.Contains("[LuaManager.SetLuaUpdateInterval] loop is null!", world.Errors());
    }

    /// <summary>
    /// Each row holds the Game script, the error text expected and whether the start still
    /// completes. A function that raises stops the start, while a missing one is only logged.
    /// </summary>
    public static TheoryData<string, string, bool> BrokenGameScripts => new()
    {
        { "Game = {}\nlocal function explode() error('no army') end\nfunction Game.OnInitOK() explode() end\n", "Game.lua:2: no army", false },
        { "Game = {}\n", "Error: Not Find Lua Function: Game.OnInitOK!!!", true },
    };

    [Theory]
    [MemberData(nameof(BrokenGameScripts))]
    public void A_failing_or_missing_Game_OnInitOK_is_logged_and_the_game_goes_on(string game, string error, bool completes)
    {
        using var world = new ClientWorld(content: ScriptContent.Sources(("Logic/Game.lua", game)));
        Assert.True(ScriptContent.Launch(world));
        world.Host.Step(5);

        var line = Assert.Single(world.Errors(), e => e.Contains(error));
        if (!completes) Assert.Matches(@"^\[LuaManager\.OnLuaBundleLoaded\] (?s:.*)Game\.lua:2: no army(?s:.*)stack traceback:(?s:.*)Game\.lua:3: in function", line);
        Assert.Equal(completes, world.Messages().Exists(m => m.Contains("Game.OnInitOK Complete")));
        Assert.Equal(completes ? 0 : 1, Application.ExitCode);
        // The scripts loaded before the failing step stay, and the host goes on serving them.
        Assert.NotNull(Core.Instance.LuaMgr!.GetFunc("Network.Unload"));
    }

    [Fact]
    public void A_missing_beat_table_ends_the_looper_and_the_launch_goes_on()
    {
        // Main runs before Game.OnInitOK, so the table is already gone when the start goes on.
        // This Main prints nothing, which is why the order checked below begins with
        // Game.OnInitOK().
        const string main = ScriptContent.Main + "function Main() LateUpdateBeat = nil end\n";
        using var world = new ClientWorld(content: ScriptContent.Sources(("Main.lua", main)));
        Assert.True(ScriptContent.Launch(world));
        world.Host.Step(3);

        Assert.DoesNotContain(-1, InOrder(world.Messages(), ["Game.OnInitOK()", "load lua bundle time=", "Game.OnInitOK Complete"]));
        Assert.Single(world.Errors(), e => e.Contains("Lua table LateUpdateBeat not exists"));
        Assert.Null(Core.Instance.CoreObject!.GetComponent<ScriptFramework.LuaLooper>());
        Assert.Equal(0, Application.ExitCode);
    }

    [Fact]
    public void A_script_can_neither_close_nor_restart_the_host_it_runs_in()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources());
        Assert.True(ScriptContent.Launch(world));
        var host = Core.Instance.LuaMgr!;

        // All three calls are made from inside a running script. The last assignment is reached
        // only if none of them raises an error, so "survived" shows that they are refused by
        // logging alone.
        host.luaState!.DoString("Core.Instance.LuaMgr:Close() Core.Instance.LuaMgr:OnDestroy() Core.Instance.LuaMgr:InitStart() survived = true");
        // Close and OnDestroy each log this same line, hence two.
        Assert.Equal(2, world.Errors().Count(e => e == "[LuaManager.Close] a script is running: the VM cannot close under it; refused!"));
        Assert.Contains("[LuaManager.InitStart] the script host has started already; refused!", world.Errors());
        Assert.True(host.luaState.GetGlobal<bool>("survived"));

        // From native code, outside any script, it closes; afterwards nothing reaches the scripts and nothing is logged.
        host.Close();
        Assert.Contains("LuaManager Closed!", world.Messages());
        // Counted after the closing message, so any later line would change the number.
        var before = world.Messages().Count;
        Assert.Null(host.GetFunc("Game.OnInitOK"));
        host.DoFile("Logic/Game");
        ScriptInterface.Call("Game.OnLowMemory", true);
        // Ninety frames of 1/60 s make 1.5 s, longer than the one-second update beat, so a beat
        // still running would have had its turn.
        world.Host.Step(90);
        Assert.Equal(before, world.Messages().Count);
    }

    [Fact]
    public void Notices_reach_the_game_script_and_quitting_unloads_the_network_before_the_host_closes()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources());
        Assert.True(ScriptContent.Launch(world));
        Application.QueueFocus(false);
        world.Host.Step();
        Assert.Contains("Game.OnApplicationFocus(false)", world.Messages());

        world.Shutdown();
        var messages = world.Messages();
        var unload = messages.IndexOf("Network.Unload()");
        // IndexOf gives -1 for a missing line, which would pass the order check below, so presence
        // is checked first.
        Assert.True(unload >= 0);
        Assert.True(messages.IndexOf("LuaManager Closed!") > unload);
        Assert.Empty(world.Errors());
        // The log file keeps what the managers wrote while they closed.
        Assert.Contains(world.ReadLogFile(), line => line.EndsWith("]:LuaManager Closed!"));
    }

    [Fact]
    public void Handles_found_by_name_are_independent_releasing_one_breaks_neither_another_holder_nor_the_gateway()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources());
        LuaFunction? held = null;
        // Taken while the host is inside its call of Game.OnInitOK, as any native code reached from the script could.
        void Take(string message, string stack, LogType type)
        {
            // The stub prints this line from within its own body, so the handler runs in the
            // middle of the host's call. The exact comparison leaves out "Game.OnInitOK Complete".
            if (message == "Game.OnInitOK()") held = Core.Instance.LuaMgr!.GetFunc("Game.OnInitOK");
        }
        // The event is static, so the handler must come off again even when the launch fails;
        // otherwise it would also run for later worlds.
        EngineLog.MessageLogged += Take;
        try { Assert.True(ScriptContent.Launch(world)); }
        finally { EngineLog.MessageLogged -= Take; }
        var host = Core.Instance.LuaMgr!;
        var lua = host.luaState!;

        // The host has released its own handle of Game.OnInitOK; the one taken meanwhile lives on.
        Assert.True(held!.IsAlive);
        ScriptInterface.Call("Game.OnLowMemory", true);
        // Counted after a first gateway call, so whatever that call keeps is already included, and
        // "held" is too.
        var handles = lua.HandleCount;
        var other = host.GetFunc("Game.OnInitOK")!;
        var lowMemory = host.GetFunc("Game.OnLowMemory")!;
        // Handles of the same function compare equal, yet the next line shows that each counts
        // separately.
        Assert.Equal(held, other);
        Assert.Equal(handles + 2, lua.HandleCount);
        other.Dispose();
        lowMemory.Dispose();
        // The second release must change nothing. From handles + 2, releasing "other" and
        // "lowMemory" leads back to handles, and releasing "held" to handles - 1; a double count
        // would end one lower.
        lowMemory.Dispose();

        held.Call();
        ScriptInterface.Call("Game.OnLowMemory", true);
        held.Dispose();
        Assert.Equal(handles - 1, lua.HandleCount);
        // One call came from the launch and one from "held", which still works after the other
        // handle of its function was released.
        Assert.Equal(2, world.Messages().Count(m => m == "Game.OnInitOK()"));
        Assert.Equal(2, world.Messages().Count(m => m == "Game.OnLowMemory()"));
        Assert.Empty(world.Errors());
    }
}
