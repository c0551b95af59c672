/*
 * Plays one update end to end, from the offer on screen to a second start that has nothing left to
 * fetch. The constructor writes the shipped content and the two overlay folders, then starts the
 * server on them. The test drives an UpdateWorld against that server frame by frame. Game time
 * moves only by the frames the test asks for, while the network runs in real time, so each network
 * wait polls with frames of zero length. The server's hold and release calls pin the download at a
 * known byte, which makes speed and bar values exact.
 */
using Client.Tests.Resources;
using DevServer;
using Engine;
using UpdateRunner;
using static Client.Tests.Online.UpdateWorld;

namespace Client.Tests.Online;

/// <summary>
/// The whole update from the real start against the dev server in-process: the shipped content 1.0.1 and two versions
/// built from overlays, 1.0.2.1 (with a megabyte of noise, so the speed can be watched) and 1.0.2.2.
/// </summary>
public sealed class UpdateScenarioTests : IDisposable
{
    /// <summary>
    /// 1,048,576 bytes, used both to size the noise and as the point where the server holds the
    /// download.
    /// </summary>
    const int Megabyte = 1 << 20;

    readonly string folder = Directory.CreateTempSubdirectory("update-scenario-").FullName;
    /// <summary>
    /// A copy of the shared content with one entry set by indexer, which replaces an existing key
    /// instead of throwing. The server and the client's package both take it, so the client starts
    /// from the content the server calls shipped.
    /// </summary>
    readonly Dictionary<string, string> shipped = new(ShippedContent.WithLanguage) { ["tables/Greeting.txt"] = "shipped" };
    readonly UpdateServer server;

    public UpdateScenarioTests()
    {
        var content = Path.Combine(folder, "content");
        foreach (var (path, text) in shipped) Write(Path.Combine(content, path), text);
        var updates = Path.Combine(folder, "updates");
        Write(Path.Combine(updates, "1.0.2.1", "tables", "Greeting.txt"), "first update");
        // 1,310,720 bytes. Random bytes hardly compress, so the first archive stays larger than
        // the megabyte at which it is held; the fixed seed gives the same bytes on each run.
        var noise = new byte[Megabyte + Megabyte / 4];
        new Random(7).NextBytes(noise);
        Directory.CreateDirectory(Path.Combine(updates, "1.0.2.1", "noise"));
        File.WriteAllBytes(Path.Combine(updates, "1.0.2.1", "noise", "noise.bytes"), noise);
        Write(Path.Combine(updates, "1.0.2.2", "tables", "Greeting.txt"), "second update");
        // Port 0 lets the system pick a free port, so the client takes its address from
        // ManifestUrl. The sources are on disk by now, and the test reads the finished archives as
        // soon as it begins.
        server = UpdateServer.Start(new UpdateServerOptions { Port = 0, Content = content, Updates = updates, Package = null, Built = null });
    }

    static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The parameter hides the field of the same name: null reaches UpdateWorld as null, not as
    /// this test's own folder. The second start passes the first world's folder.
    /// </summary>
    UpdateWorld Start(string? folder = null)
    {
        var world = new UpdateWorld(server.ManifestUrl, resVersion: "1.0.1", folder: folder, content: shipped);
        // Clicks leave the clock alone: only the test moves game time.
        world.World.Clock.FrameStep = 0;
        return world;
    }

    [Fact]
    public void The_update_is_offered_downloaded_installed_and_recorded_and_the_next_start_asks_nothing()
    {
        var (first, second) = (server.Archives[0], server.Archives[1]);
        var total = (long)first.Bytes.Length + second.Bytes.Length;
        using var w = Start();
        w.UntilAsked(UpdateQuestion.Offer);
        Assert.Equal($"An update of {HotfixUtility.GetSize(total)} is ready. Download it now?", Label("UIMessageBox/Panel/LabelContent"));

        // Behind the offer the check's dots run on game time: a change 0.8 s after the last one, none before.
        Assert.Equal("Checking for updates", Label("UILoading/LabelCenterTips"));
        // The four rounds cover one whole cycle, back to no dots. Advance splits 0.79 s into three
        // frames of 0.25 and one of 0.04, just short of the change; the next 0.02 makes 0.81 and
        // passes it.
        foreach (var dots in new[] { ".", "..", "...", "" })
        {
            var before = Label("UILoading/LabelCenterTips");
            w.Advance(0.79);
            Assert.Equal(before, Label("UILoading/LabelCenterTips"));
            w.Advance(0.02);
            Assert.Equal("Checking for updates" + dots, Label("UILoading/LabelCenterTips"));
        }

        // Set before the click, or the download could run past the megabyte before the hold
        // applies.
        server.HoldAfter(Megabyte);
        w.Click("BtnUpdate");
        Assert.True(Shown("UILoading/Dynamic/Slider"));
        Assert.Equal("Downloading update 1.0.2.1", Label("UILoading/LabelTips"));
        Assert.Equal("Version 1.0.1.0", Label("UILoading/LabelCurVer"));
        Assert.Equal("Latest version 1.0.2.2", Label("UILoading/LabelNextVer"));
        Assert.Equal("", Label("UILoading/LabelCenterTips"));

        // A megabyte in the first 0.9 s reads as 1.1 MB/s; with nothing more in the next 0.9 s the speed halves.
        w.Until(() => w.Loader.GetDownloadProgressForUI("1.0.2.1", out var done, out _) && done == Megabyte, what: "the first megabyte");
        // Three frames make 0.9 s: 1,048,576 / 0.9 is about 1,165,084 bytes a second, shown as
        // 1.1MB/s. The wait above left the clock alone, so the whole megabyte falls into this
        // span.
        for (var i = 0; i < 3; i++) w.World.Frame(0.3);
        var size = HotfixUtility.GetSize(total);
        Assert.Equal($"{size} in all, 1.1MB/s", Label("UILoading/Dynamic/LabelSpeed"));
        Assert.Equal((float)Megabyte / total, SceneObject.FindByName("Slider")!.GetComponent<Engine.UI.Slider>()!.Value, 4);
        for (var i = 0; i < 3; i++) w.World.Frame(0.3);
        // 0.90000004f is what three float steps of 0.3 add up to. Half of 1,165,084 is 582,542
        // bytes a second.
        Assert.Equal($"{size} in all, {HotfixUtility.GetSize((long)((long)(Megabyte / 0.90000004f) * 0.5))}/s", Label("UILoading/Dynamic/LabelSpeed"));

        // Without the release the first archive never finishes and the wait below times out after
        // 20 s.
        server.Release();
        w.UntilComplete();
        foreach (var version in new[] { "1.0.2.1", "1.0.2.2" })
        {
            Assert.Contains(w.World.Messages(), m => m.StartsWith("[HotfixLoader] DownloadCallBack: DownloadType=Zip, DownloadState=Finished,") && m.EndsWith("Version=" + version));
            Assert.Contains("[HotfixLoader.FinishInstall] installed " + version, w.World.Messages());
        }
        Assert.Equal(1, w.Completions);
        Assert.Contains(w.World.Messages(), m => m.Contains("] GameMain.Start Init Resource,"));
        Assert.Equal("1.0.2.2", Recorded);
        // Both sides list name and MD5 in one string, so a missing, extra or stale file shows. The
        // archives go in version order because the later one wins where names repeat.
        Assert.Equal(UpdatePackage.Installed(first, second), UpdatePlayer.Listing(BundleFolder));
        // Only the bundles and the version record may remain, so a leftover archive or temporary
        // file fails here.
        Assert.Equal(["assetbundles", HotfixLoader.LocalResVersionFileName], Directory.GetFileSystemEntries(HotFolder).Select(Path.GetFileName).Order());

        // The resource system reads the installed version.
        w.Until(() => w.World.Messages().Exists(m => m.Contains("] GameMain.OnResourceInit Complete,")), what: "the resource start");
        string? greeting = null;
        Core.Instance.ResMgr!.AsyncLoadText("Greeting.txt", text => greeting = text);
        w.Until(() => greeting != null, what: "the greeting");
        Assert.Equal("second update", greeting);
        // The log's summary names the content in use, not the shipped one.
        w.Until(() => w.World.Messages().Exists(m => m.StartsWith("BuildVersion=", StringComparison.Ordinal)), what: "the summary");
        Assert.EndsWith(";ResVersion=1.0.2.2", w.World.Messages().Single(m => m.StartsWith("BuildVersion=", StringComparison.Ordinal)));

        // The second start runs on the first one's folders.
        w.World.Shutdown();
        // Taken after the first world has shut down, so an equal count later shows that the second
        // start added nothing to it.
        var sent = server.Sent;
        using var again = Start(w.World.Folder);
        again.UntilComplete();
        Assert.Equal(UpdateQuestion.None, again.Question);
        Assert.Contains(again.World.Messages(), m => m.StartsWith("[InitCurrentVersion]App Init Version:") && m.EndsWith(", ResVer=1.0.2.2"));
        Assert.Contains("[HotfixLoader] downloadListCount=0, newestResVersion=, mObbTaskList=0", again.World.Messages());
        Assert.Equal(sent, server.Sent);
        Assert.Equal("1.0.2.2", Recorded);
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, true);
    }
}
