using Client.Tests.Resources;

namespace Client.Tests;

/// <summary>
/// Entry scripts for test launches. Every function the game calls by name prints its name and arguments as
/// "Game.OnApplicationFocus(true)", so a test reads what reached the scripts from the log.
/// </summary>
public static class ScriptContent
{
    const string Note = """
        function note(name)
          return function(...)
            local parts = {}
            for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
            print(name .. '(' .. table.concat(parts, ', ') .. ')')
          end
        end
        """;

    public const string Main = Note + "\nMain = note('Main')\n";

    public const string Game = """
        Game = {}
        for _, name in ipairs({ 'OnInitOK', 'OnUIExcpetion', 'OnApplicationFocus', 'OnApplicationQuit', 'OnLowMemory',
            'OnLanguageChanged', 'OnActiveSceneChanged', 'OnQualityChanged' }) do
          Game[name] = note('Game.' .. name)
        end
        GlobalBehaviour = {}
        for _, name in ipairs({ 'OnUIShow', 'OnUIHide', 'OnBtnClick', 'OnTabClick' }) do
          GlobalBehaviour[name] = note('GlobalBehaviour.' .. name)
        end
        """;

    public const string Network = "Network = { Unload = note('Network.Unload') }\n";

    /// <summary>The test worlds' shipped content with the three entry scripts; a script given replaces or adds one (path under "lua/").</summary>
    public static Dictionary<string, string> Sources(params (string path, string text)[] scripts)
    {
        var sources = new Dictionary<string, string>(ShippedContent.WithLanguage)
        {
            ["lua/Main.lua"] = Main,
            ["lua/Logic/Game.lua"] = Game,
            ["lua/Logic/Network.lua"] = Network,
        };
        foreach (var (path, text) in scripts) sources["lua/" + path] = text;
        return sources;
    }

    /// <summary>Builds the start scene and runs the launch until the start sequence has finished or stopped; false when it never got there.</summary>
    public static bool Launch(ClientWorld world, int maxFrames = 60)
    {
        world.BuildStartScene();
        return RunUntilStarted(world, maxFrames);
    }

    public static bool RunUntilStarted(ClientWorld world, int maxFrames = 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            world.Host.Step();
            if (world.Messages().Exists(m => m.Contains("Game.OnInitOK Complete") || m.StartsWith("[LuaManager.OnLuaBundleLoaded]"))) return true;
        }
        return false;
    }
}
