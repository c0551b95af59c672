/*
 * Covers the services around the engine: saved preferences, JSON records, packaged texts, free
 * disk space, the system language and notices from the platform. A TestWorld is created for each
 * test case and disposed after it; it also collects the log lines that failed reads are expected
 * to write. The preference tests call Unload to drop the values in memory, so that the next read
 * has to load the file again.
 */
namespace Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Preferences_survive_a_restart()
    {
        Preferences.SetInt("playedOpeningMovie", 1);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("name", "Zoë");
        world.Frame();                         // written at the end of the frame
        Preferences.Unload();
        Assert.Equal(1, Preferences.GetInt("playedOpeningMovie"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("Zoë", Preferences.GetString("name"));
        // The key exists but holds a string, so reading it as an int gives the fallback.
        Assert.Equal(7, Preferences.GetInt("name", 7));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_previous_file_intact()
    {
        Preferences.SetInt("languageid", 3);
        Preferences.Save();
        var path = Path.Combine(AppFolders.PersistentFolder, Preferences.FileName);
        var before = File.ReadAllBytes(path);

        // A writer killed mid-write leaves only a partial temporary file behind.
        File.WriteAllText(path + ".tmp", "{\"languageid\": {\"in");
        // Without this the value would come from memory, and the test would say nothing about the
        // file.
        Preferences.Unload();
        Assert.Equal(3, Preferences.GetInt("languageid"));
        Assert.Equal(before, File.ReadAllBytes(path));

        // The next save replaces the stale temporary file and the real one whole.
        Preferences.SetInt("languageid", 4);
        Preferences.Save();
        Preferences.Unload();
        Assert.Equal(4, Preferences.GetInt("languageid"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Unreadable_preferences_start_empty_with_an_error_line()
    {
        File.WriteAllText(Path.Combine(AppFolders.PersistentFolder, Preferences.FileName), "not json");
        // The file is loaded by the first read after Unload, so the error line appears only once
        // GetInt has been called.
        Preferences.Unload();
        Assert.Equal(5, Preferences.GetInt("x", 5));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.StartsWith("[Preferences.Load]"));
    }

    /// <summary>
    /// The initial values serve as the defaults: a key absent from the JSON leaves its field as set
    /// here.
    /// </summary>
    sealed class Config
    {
        public bool EnableUpdate = false;
        public string AppVersion = "0.0.1";
        public int LogUdpPort = 9000;
    }

    [Fact]
    public void Free_space_is_that_of_the_mount_holding_the_persistent_folder()
    {
        var mount = new DriveInfo(AppFolders.PersistentFolder);
        var free = DiskSpace.QueryPersistentStorage();
        // The result is in megabytes, so the total size of the mount in bytes is divided before it
        // serves as the upper limit.
        Assert.InRange(free, 1, mount.TotalSize / DiskSpace.BytesPerMegabyte);
    }

    [Fact]
    public void Json_record_reader_leaves_absent_keys_at_defaults()
    {
        var c = JsonRecord.Read<Config>("{\"EnableUpdate\": true, \"Unknown\": 1}")!;
        Assert.True(c.EnableUpdate);
        Assert.Equal("0.0.1", c.AppVersion);
        Assert.Equal(9000, c.LogUdpPort);
        // Malformed text gives null and a log line instead of an exception, so callers must check
        // the result.
        Assert.Null(JsonRecord.Read<Config>("{broken"));
        Assert.Contains(world.Logs, l => l.message.StartsWith("[JsonRecord.Read]"));
    }

    [Fact]
    public void Builtin_texts_come_from_the_package_data_folder_and_stay_inside_it()
    {
        Directory.CreateDirectory(AppFolders.PackageDataFolder);
        // The text starts with a byte order mark, which LoadText must strip, since a JSON parser
        // may reject it. The file has a .txt ending that callers leave out of the name.
        File.WriteAllText(Path.Combine(AppFolders.PackageDataFolder, "StaticConfig.txt"), "\uFEFF{\"a\":1}");
        Assert.Equal("{\"a\":1}", BuiltinTexts.LoadText("StaticConfig"));
        Assert.Null(BuiltinTexts.LoadText("Missing"));
        // A name that climbs out of the folder gives null, just like a missing text.
        Assert.Null(BuiltinTexts.LoadText("../persistent/prefs"));
    }

    /// <summary>
    /// The region decides between the two Chinese scripts, an encoding suffix such as .UTF-8 is
    /// ignored, and an empty locale gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("", SystemLanguage.Unknown)]
    public void System_language_comes_from_the_locale(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceInfo.LanguageFromLocale(locale));

    sealed class FocusListener : Component
    {
        public readonly List<bool> Seen = new();
        protected override void OnApplicationFocus(bool focused) => Seen.Add(focused);
    }

    [Fact]
    public void Notices_queued_from_another_thread_arrive_on_the_next_frame()
    {
        var l = new SceneObject("l").AddComponent<FocusListener>();
        var lowMemory = 0;
        Application.LowMemory += () => lowMemory++;
        var t = new Thread(() => { Application.QueueFocus(false); Application.QueueLowMemory(); });
        t.Start();
        // Waiting for the thread ensures both notices are queued before the check, so the empty
        // list shows that queueing alone calls no listener; the next frame delivers them.
        t.Join();
        Assert.Empty(l.Seen);
        world.Frame();
        Assert.Equal([false], l.Seen);
        Assert.Equal(1, lowMemory);
        Assert.False(Application.IsFocused);
    }
}
