using System.Diagnostics;
using Engine;
using Lua;

namespace Client.Tests;

/// <summary>
/// Scripts and content reach players through downloads, so the game must meet hostile or unlucky ones with an error
/// line and lose nothing. Each case runs the real game in a child process on a package built for it.
/// </summary>
public sealed class OutsideInputTests
{
    /// <summary>One run of the game: what it is given, and what it must show.</summary>
    public sealed record Case
    {
        /// <summary>Lines of the entry function Main; paths in it are relative to the world's folder.</summary>
        public string Main { get; init; } = "";
        public string? Core { get; init; }
        /// <summary>Changes the world's folder (package, data, files around them) before the run.</summary>
        public Action<string>? Prepare { get; init; }
        /// <summary>The data folder is a small tmpfs filled to the last block.</summary>
        public bool FullDisk { get; init; }
        /// <summary>The start-up configuration's extra keys (JSON members).</summary>
        public string? Config { get; init; }
        /// <summary>SIGTERM once the scripts have started; the run is otherwise unbounded.</summary>
        public bool Terminate { get; init; }
        /// <summary>The line after which SIGTERM comes, when it is not the end of the start.</summary>
        public string TerminateAfter { get; init; } = "Game.OnInitOK Complete";
        /// <summary>Lines the output holds in this order.</summary>
        public string[] Lines { get; init; } = [];
        /// <summary>Texts exactly one line holds.</summary>
        public string[] Once { get; init; } = [];
        public int ExitCode { get; init; }
        /// <summary>What the world's folder must (not) hold afterwards.</summary>
        public Action<string>? Check { get; init; }
    }

    const string Recursion = """
        local depth = 0
        local function dive() depth = depth + 1; Core.Instance.ResMgr:SyncLoadText('Language_English.txt', dive) end
        print('pcall returned ' .. tostring((pcall(dive))))
        print('after pcall at depth ' .. depth)
        """;

    // The error line comes on standard error, the prints on standard output: their order between the two is the pipes'.
    static readonly string[] RecursionLines = ["pcall returned", "after pcall at depth", "Game.OnInitOK Complete"];
    static readonly string[] RecursionError = ["stack overflow (native re-entry)"];

    // The heap fills with small blocks, so the refusal comes right at the limit; then C# hands over a text there.
    const string FillMemory = """
        local ok, err = pcall(function()
          local n = 0
          while true do n = n + 1; Filled = { Filled, string.rep('x', 64) .. n } end
        end)
        local hashed, hash = pcall(Util.md5, 'at the limit')
        Filled = nil
        collectgarbage()
        print('filling the heap: ' .. tostring(err) .. ', md5 at the limit: ' .. tostring(hashed) .. ', '
          .. math.floor(collectgarbage('count') / 1024) .. ' MB after')
        """;

    static readonly string[] FillMemoryLines = ["filling the heap: not enough memory, md5 at the limit: true, ", "Game.OnInitOK Complete", "LuaManager Closed!"];

    static readonly string[] StoppedLoopLines = ["SIGTERM: quitting", LuaState.InterruptMessage, "LuaManager Closed!"];

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["a script past the memory limit on LuaJIT"] = new() { Config = "\"ScriptMemoryLimitMB\": 48", Main = FillMemory, Lines = FillMemoryLines },
        ["a script past the memory limit on PUC Lua"] = new() { Config = "\"ScriptMemoryLimitMB\": 48", Main = FillMemory, Core = "puc", Lines = FillMemoryLines },
        ["an endless loop on PUC Lua, then SIGTERM"] = new()
        {
            Main = "print('looping') while true do end", Core = "puc", Terminate = true, TerminateAfter = "looping", Lines = StoppedLoopLines, ExitCode = 143,
        },
        ["an endless loop calling the shell on LuaJIT, then SIGTERM"] = new()
        {
            Main = "print('looping') while true do Util.GetTime() end", Terminate = true, TerminateAfter = "looping", Lines = StoppedLoopLines, ExitCode = 143,
        },
        // PUC Lua keeps hooks per coroutine, so the stop set on the main state misses this loop, as it misses a loop LuaJIT
        // compiled: the process ends once the answer time is up, with its line in the log file.
        ["an endless loop in a coroutine on PUC Lua, then SIGTERM"] = new()
        {
            Main = "coroutine.wrap(function() print('looping') while true do end end)()", Core = "puc", Terminate = true, TerminateAfter = "looping",
            Lines = ["SIGTERM: quitting", "[QuitSignals] the main thread did not come back within 5 s"], ExitCode = 143,
            Check = folder => Assert.Contains(File.ReadAllLines(Path.Combine(folder, "data", "game_linux.log")), l => l.Contains("[QuitSignals] the main thread")),
        },
        // Stopped by the hook where LuaJIT interprets it; where it runs compiled, the process ends once the answer time is up.
        ["an endless loop on LuaJIT, then SIGTERM"] = new()
        {
            Main = "print('looping') while true do end", Terminate = true, TerminateAfter = "looping", Lines = ["SIGTERM: quitting"], ExitCode = 143,
        },
        ["a script recursing through a native callback on LuaJIT"] = new() { Main = Recursion, Lines = RecursionLines, Once = RecursionError },
        ["a script recursing through a native callback on PUC Lua"] = new() { Main = Recursion, Core = "puc", Lines = RecursionLines, Once = RecursionError },
        ["a folder copy whose filter leads out of the folder"] = new()
        {
            Prepare = folder =>
            {
                Directory.CreateDirectory(Path.Combine(folder, "outside"));
                File.WriteAllText(Path.Combine(folder, "outside", "secret.txt"), "secret");
            },
            Main = "Util.dirCopy('package/data', 'data/a/copy', true, '../../outside/secret.txt')",
            Lines = ["[Util.dirCopy] refused: the filter \"../../outside/secret.txt\"", "Game.OnInitOK Complete"],
            Check = folder => Assert.Empty(Directory.GetFiles(Path.Combine(folder, "data"), "secret.txt", SearchOption.AllDirectories)),
        },
        ["scripts reaching for the machine and raw SQL naming files"] = new()
        {
            Main = """
                print(string.format('io=%s execute=%s ffi=%s getmetatable=%s', type(io), type(os.execute),
                  tostring((pcall(require, 'ffi'))), type(debug.getmetatable)))
                local db = Core.Instance.LocalDataBase
                db:OpenDB('save')
                db:ExecuteSql("ATTACH DATABASE 'attached.db' AS outside")
                db:ExecuteSql("VACUUM INTO 'vacuumed.db'")
                """,
            Lines =
            [
                "io=nil execute=nil ffi=false getmetatable=nil",
                "[SqliteAgent.ExecuteSql] refused attaching the database file 'attached.db'",
                "[SqliteAgent.ExecuteSql] refused attaching the database file 'vacuumed.db'",
                "Game.OnInitOK Complete",
            ],
            Check = folder =>
            {
                Assert.False(File.Exists(Path.Combine(folder, "attached.db")));
                Assert.False(File.Exists(Path.Combine(folder, "vacuumed.db")));
            },
        },
        ["a full disk under the resource module's log file"] = new()
        {
            FullDisk = true,
            Main = """
                local res, failed = Core.Instance.ResMgr, 0
                for i = 1, 60 do
                  if not pcall(function() res:SyncLoadText('missing' .. i .. '.txt', nil) end) then failed = failed + 1 end
                end
                print('resource calls failed: ' .. failed)
                """,
            Lines = ["resource calls failed: 0", "Game.OnInitOK Complete", "LuaManager Closed!"],
            Once = ["ResModuleLog.log failed, the file ends here"],
        },
        ["SIGTERM while the game runs"] = new()
        {
            Terminate = true,
            Lines = ["SIGTERM: quitting", "Game.OnApplicationQuit()", "Network.Unload()", "LuaManager Closed!"],
            Check = folder => Assert.Contains(File.ReadAllLines(Path.Combine(folder, "data", "game_linux.log")), l => l.EndsWith("]:LuaManager Closed!")),
            ExitCode = 143,
        },
        ["a launch whose bundle index is empty"] = new()
        {
            Prepare = folder => File.WriteAllBytes(Path.Combine(folder, "package", "assetbundles", "filelist.vantor3d"), []),
            Lines = ["Res Module Init Failed!!!!"],
            ExitCode = 1,
        },
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public void Outside_input_gives_an_error_line_and_the_game_survives_it(string name)
    {
        var c = Cases[name];
        var main = ScriptContent.Main + "function Main()\n" + c.Main + "\nend\n";
        var config = c.Config == null ? ClientWorld.DefaultConfig : ClientWorld.DefaultConfig.Replace("}", ", " + c.Config + " }");
        using var world = new ClientWorld(staticConfig: config, content: ScriptContent.Sources(("Main.lua", main)));
        var data = Path.Combine(world.Folder, "data");
        Directory.CreateDirectory(data);
        c.Prepare?.Invoke(world.Folder);
        string[] bound = c.Terminate ? ["--seconds", "100"] : ["--frames", "20"];

        var game = GameProcess.Run(["--headless", .. bound, "--package", AppFolders.PackageFolder, "--data", data], world.Folder,
            c.Core, c.Terminate ? c.TerminateAfter : null, c.FullDisk ? FullDiskWrapper(data) : null);

        var lines = game.Lines;
        var output = string.Join("\n", lines);
        var from = 0;
        foreach (var expected in c.Lines)
        {
            var at = lines.FindIndex(from, l => l.Contains(expected, StringComparison.Ordinal));
            Assert.True(at >= 0, $"no line \"{expected}\" (in order), exit code {game.ExitCode}, in:\n{output}");
            from = at + 1;
        }
        foreach (var once in c.Once) Assert.Single(lines, l => l.Contains(once, StringComparison.Ordinal));
        Assert.DoesNotContain("Exception: IOException", output);
        Assert.True(c.ExitCode == game.ExitCode, $"exit code {game.ExitCode}, expected {c.ExitCode}:\n{output}");
        c.Check?.Invoke(world.Folder);
    }

    /// <summary>
    /// Runs the game in a mount namespace of its own with a 1 MiB tmpfs over the data folder, filled before it starts.
    /// Root may mount in a new namespace; others need user namespaces, which some machines refuse.
    /// </summary>
    static string[] FullDiskWrapper(string data)
    {
        string[] unshare = Environment.UserName == "root" ? ["unshare", "-m"] : ["unshare", "-rm"];
        var probe = Process.Start(new ProcessStartInfo(unshare[0], [.. unshare[1..], "sh", "-c", "mount -t tmpfs -o size=64k tmpfs /mnt"])
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        });
        var refused = probe == null ? "unshare is missing" : probe.StandardError.ReadToEnd();
        probe?.WaitForExit();
        Skip.If(probe == null || probe.ExitCode != 0, $"a tmpfs cannot be mounted here ({string.Join(" ", unshare)}): {refused.Trim()}");
        const string fill = "mount -t tmpfs -o size=1m tmpfs \"$1\" && { dd if=/dev/zero of=\"$1/fill\" bs=4096 2>/dev/null; shift; exec \"$@\"; }";
        return [.. unshare, "sh", "-c", fill, "sh", data];
    }
}
