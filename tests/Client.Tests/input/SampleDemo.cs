namespace Client.Tests.Input;

/// <summary>The sample game as "--demo NAME" starts it, and the "[Demo]" lines its demo scripts print.</summary>
public static class SampleDemo
{
    /// <summary>Ships the sample and builds its start scene, asked to open the demo; the launch runs with the frames the caller steps.</summary>
    /// <param name="files">Binary content sources shipped beside the sample's (path under the content folder, bytes).</param>
    public static void Prepare(ClientWorld world, string demo, IReadOnlyDictionary<string, byte[]>? files = null)
    {
        SampleHost.Demo = demo;
        SamplePanels.Prepare(world, files: files);
    }

    public static ClientWorld Launch(string demo, IReadOnlyDictionary<string, byte[]>? files = null)
    {
        var world = new ClientWorld();
        Prepare(world, demo, files);
        if (!ScriptContent.RunUntilStarted(world)) throw new InvalidOperationException("the sample game did not start");
        return world;
    }

    /// <summary>The sample game started without a demo, run until its start screen shows.</summary>
    public static ClientWorld LaunchOnStartScreen(IReadOnlyDictionary<string, byte[]>? files = null)
    {
        var world = Launch("", files);
        for (var i = 0; i < 120 && !world.Messages().Contains("[StartPanel] shown"); i++) world.Host.Step();
        Assert.Contains("[StartPanel] shown", world.Messages());
        return world;
    }

    /// <summary>The start screen gave way to the demo of that name.</summary>
    public static void LeftTheStartScreenFor(ClientWorld world, string demo)
    {
        Assert.Contains("[StartPanel] open demo " + demo, world.Messages());
        Assert.False(Core.Instance.PanelMgr!.IsUIVisible("Start"));
    }

    public static List<string> Lines(ClientWorld world) => world.Messages().Where(m => m.StartsWith("[Demo]", StringComparison.Ordinal)).ToList();

    /// <summary>Steps until the demo's script has printed a line that starts so, within the frames given.</summary>
    public static void RunUntilStart(ClientWorld world, string prefix, Action step, int frames = 120)
    {
        for (var i = 0; i < frames && !Lines(world).Any(l => l.StartsWith(prefix, StringComparison.Ordinal)); i++) step();
        Assert.Contains(Lines(world), l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>Steps until the demo's script has printed the line, within the frames given (two seconds of them unless told).</summary>
    public static void RunUntil(ClientWorld world, string line, Action step, int frames = 120)
    {
        for (var i = 0; i < frames && !Lines(world).Contains(line); i++) step();
        Assert.Contains(line, Lines(world));
    }
}
