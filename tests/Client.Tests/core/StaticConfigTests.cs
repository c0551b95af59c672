/*
 * Checks loading of the static config and the values worked out from the folders and version. Each
 * test builds its own ClientWorld with the config text it needs, then reads the shared record
 * StaticConfig.data. The argument of Load decides whether a failure is logged: true keeps it
 * quiet, false reports it.
 */
using GameFramework;

namespace Client.Tests;

public sealed class StaticConfigTests
{
    [Fact]
    public void Keys_the_text_lacks_keep_their_defaults()
    {
        using var world = new ClientWorld("""{ "Development": true, "LogUdpIP": "10.0.0.2" }""");
        Assert.True(StaticConfig.Load(false));
        var cfg = StaticConfig.data!;
        Assert.True(cfg.Development);
        Assert.Equal("10.0.0.2", cfg.LogUdpIP);
        Assert.False(cfg.EnableUdpLog);
        Assert.False(cfg.EnableUpdate);
        Assert.Equal(0, cfg.SDKChannelId);
        Assert.Equal("", cfg.AppVersion);
    }

    [Fact]
    public void A_text_that_does_not_parse_is_reported_and_the_earlier_record_stays()
    {
        using var world = new ClientWorld("""{ "AppVersion": "1.0.08" }""");
        Assert.True(StaticConfig.Load(false));
        // The text breaks off after the colon, so parsing fails. It replaces the file only after a
        // good load, which leaves an earlier record to keep.
        File.WriteAllText(Path.Combine(world.Folder, "package", "data", "StaticConfig.json"), "{ \"AppVersion\": ");

        // The quiet load goes first, because the error list must still be empty after it.
        Assert.False(StaticConfig.Load(true));
        Assert.Empty(world.Errors());
        Assert.False(StaticConfig.Load(false));
        Assert.StartsWith("[StaticConfig.Load] Parse Json Error:", Assert.Single(world.Errors()));
        Assert.Equal("1.0.08", StaticConfig.data!.AppVersion);
    }

    [Fact]
    public void A_missing_text_fails_quietly_only_when_asked_to()
    {
        using var world = new ClientWorld(staticConfig: null);
        Assert.False(StaticConfig.Load(true));
        Assert.Empty(world.Errors());
        Assert.False(StaticConfig.Load(false));
        Assert.Equal(["[StaticConfig.Load]Load Config File Error!"], world.Errors());
        Assert.Null(StaticConfig.data);
        Assert.False(StaticConfig.Save());
        Assert.Contains("StaticConfig.Save Not support on this platform!", world.Errors());
    }

    [Fact]
    public void The_log_path_is_worked_out_once_a_run_in_the_persistent_folder()
    {
        using var world = new ClientWorld();
        var path = GameBaseConfig.LocalLogPathName;
        Assert.Equal(Path.Combine(world.Folder, "persistent") + "/game_linux.log", path);
        // The folder moves after the first read. Assert.Same compares references, so an equal path
        // built again would fail as well.
        Engine.AppFolders.PersistentFolder = Path.Combine(world.Folder, "elsewhere");
        Assert.Same(path, GameBaseConfig.LocalLogPathName);
        Assert.Equal("Version1.0.08 Res1", GameVersion.GetVersionString());
    }
}
