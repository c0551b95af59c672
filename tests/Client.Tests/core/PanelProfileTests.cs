/*
 * Feeds DebugUIProfile the events of panels being opened and closed, then reads the report it
 * writes to the persistent folder. Open raises the events in order and moves the fake clock
 * between each start and end, so every reported time is exact. The report is written when the
 * profiler's host is destroyed or when WriteUIDebugLog is called. A last case checks the message
 * logged for a rebuilt font texture.
 */
using Engine;

namespace Client.Tests;

public sealed class PanelProfileTests : IDisposable
{
    readonly ClientWorld world = new();
    /// <summary>
    /// The starting hour does not matter, since the report holds only differences between readings.
    /// </summary>
    TimeSpan now = TimeSpan.FromHours(9);

    public PanelProfileTests() => DebugUIProfile.Now = () => now;

    public void Dispose() => world.Dispose();

    void Wait(double ms) => now += TimeSpan.FromMilliseconds(ms);

    /// <summary>The events the panel manager raises for one opening, with the time each step takes.</summary>
    void Open(DebugUIProfile profile, string panel, double load, double init, double show)
    {
        // Each opening gets a new object, so times of repeated openings can only be gathered by
        // panel name.
        var ui = new SceneObject(panel);
        profile.OnPanelStartLoadEvent(panel);
        Wait(load);
        profile.OnPanelEndLoadEvent(panel, ui);
        profile.OnPanelStartInitEvent(panel, ui);
        Wait(init);
        profile.OnPanelEndInitEvent(panel, ui);
        profile.OnPanelStartOnShowEvent(panel, ui);
        Wait(show);
        profile.OnPanelEndOnShowEvent(panel, ui);
        profile.OnPanelHidedEvent(panel, ui);
    }

    /// <summary>The report's lines without the log file's time prefix.</summary>
    static string[] Report() =>
        File.ReadAllLines(Path.Combine(AppFolders.PersistentFolder, DebugUIProfile.LogFileName))
            .Where(l => l.StartsWith('['))
            .Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToArray();

    [Fact]
    public void Opening_and_closing_panels_writes_their_load_init_and_show_times_when_the_profiler_goes()
    {
        var host = new SceneObject("GameManager");
        DebugUIProfile.AddUIDebugLog(host);
        // Adding the profiler a second time must leave one component, or events and reports would
        // double.
        DebugUIProfile.AddUIDebugLog(host);
        var profile = Assert.Single(host.GetComponents<DebugUIProfile>());

        // Bag opens three times. Its first load, 30 ms, is reported alone, and the later 4 and 6
        // ms average to 5.00 as cache loads. Init is (10 + 2 + 3) / 3 = 5.00 and show is (5 + 1 +
        // 3) / 3 = 3.00.
        Open(profile, "Bag", 30, 10, 5);
        profile.OnPanelDestroyEvent("Bag");
        // Mail opens once, so it has no cache loads to average and that line reads NaN.
        Open(profile, "Mail", 12.5, 0, 0);
        Open(profile, "Bag", 4, 2, 1);
        profile.OnPanelDestroyEvent("Bag");
        Open(profile, "Bag", 6, 3, 3);
        // Events of a panel whose load was never seen are ignored.
        profile.OnPanelEndInitEvent("Ghost", host);
        profile.OnPanelDestroyEvent("Ghost");

        // Destroying the host is what writes the report here; nothing calls WriteUIDebugLog.
        EngineObject.DestroyImmediate(host);

        var dashes = new string('-', 66);
        Assert.Equal([
            dashes, "Name: Bag", "FirstLoadFromFileTime: 30.00ms", "FirstLoadFromCacheTime: 5.00ms",
            "Average InitTime: 5.00ms", "Average OnShowTime: 3.00ms",
            dashes, "Name: Mail", "FirstLoadFromFileTime: 12.50ms", "FirstLoadFromCacheTime: NaNms",
            "Average InitTime: 0.00ms", "Average OnShowTime: 0.00ms",
        ], Report().Skip(1));
    }

    [Fact]
    public void The_report_can_be_written_on_demand_and_starts_afresh_each_time()
    {
        // With no profiler added there is nothing to report, and no file may appear.
        DebugUIProfile.WriteUIDebugLog();
        Assert.False(File.Exists(Path.Combine(AppFolders.PersistentFolder, DebugUIProfile.LogFileName)));

        var host = new SceneObject("GameManager");
        DebugUIProfile.AddUIDebugLog(host);
        var profile = host.GetComponent<DebugUIProfile>()!;
        Open(profile, "Bag", 1, 1, 1);
        DebugUIProfile.WriteUIDebugLog();
        DebugUIProfile.WriteUIDebugLog();

        var report = Report();
        // Two writes leave one Bag entry, so the second replaced the first instead of appending.
        Assert.Single(report, l => l.StartsWith("Name: "));
        Assert.Contains("Average InitTime: 1.00ms", report);
    }

    [Fact]
    public void A_panel_name_with_braces_keeps_its_lines()
    {
        var host = new SceneObject("GameManager");
        DebugUIProfile.AddUIDebugLog(host);
        // Braces like these are not a valid composite format, so the name must be written as plain
        // text.
        Open(host.GetComponent<DebugUIProfile>()!, "Bag{0}}", 2, 1, 1);
        DebugUIProfile.WriteUIDebugLog();

        Assert.Equal(["Name: Bag{0}}", "FirstLoadFromFileTime: 2.00ms"], Report().Skip(2).Take(2));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_rebuilt_font_texture_with_characters_is_reported_with_its_name_count_and_size()
    {
        var profile = new SceneObject("GameManager").AddComponent<DebugUIProfile>();
        var font = Font.FromBytes(File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"), "Dejavu{Sans}")!;
        // The font has no characters yet, so this call must log nothing. After "Bag" is requested
        // the count is 3.
        profile.OnFontTextureRebuilt(font);
        font.RequestCharactersInTexture("Bag");
        font.FontSize = 24;
        profile.OnFontTextureRebuilt(font);

        Assert.Equal(["[Performance] FontTextureRebuilt: fontname=Dejavu{Sans},, fontCount=3, fontSize=24"],
            world.Messages().Where(m => m.Contains("FontTextureRebuilt")));
    }
}
