/*
 * Runs the hot update from the game's start to its end or to a message box, one table row at a
 * time. For each row the theory makes a content server, lets the row's Manifest store archives
 * there, makes the world through Start, plays one frame and hands over to Play. What the start
 * must find on the device therefore belongs in Start, and what changes under way belongs in Play.
 * Helpers such as Unusable and FailedArchive build rows that share one course. Rows also set
 * static state, such as NetworkStatus.Fixed, DiskSpace.FreeMegabytesQuery and
 * AndroidBridge.Handler, so their order against the world's making and the first frame matters.
 */
using Client.Platform;
using Engine;
using ScriptFramework;
using UpdateRunner;
using static Client.Tests.Online.UpdateWorld;

namespace Client.Tests.Online;

/// <summary>
/// The hot update against a content server the test writes, from the real start: what is fetched, offered or left,
/// which box shows when it cannot go on, and what Retry then does. Shipped content 1.0.8.0, application 1.0.8.
/// </summary>
public sealed class UpdateCaseTests
{
    /// <param name="Manifest">Stores the archives on the server and gives the manifest text.</param>
    /// <param name="Play">Plays the update from the first frame on and checks what it saw.</param>
    /// <param name="Start">Makes the world; by default updates on against the server with the shipped 1.0.8.0.</param>
    public sealed record Case(string Name, Func<ContentServer, string> Manifest, Action<UpdateWorld, ContentServer> Play,
        Func<ContentServer, UpdateWorld>? Start = null)
    {
        /// <summary>
        /// The text a record generates would print the delegates too; the name alone tells the rows
        /// apart in the test output.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A zip without entries is just its 22-byte end record, which is where the 22 in the first
    /// case comes from.
    /// </summary>
    static readonly byte[] EmptyZip = ContentServer.Zip();
    /// <summary>
    /// A real archive with one file, whose length the case of the doubled version expects in the
    /// offer.
    /// </summary>
    static readonly byte[] Listed = ContentServer.Zip(("v.txt", "one"));

    /// <summary>
    /// Lists each version with the given size while the server stores the same empty zip for it, so
    /// offers, thresholds and disk needs can be tested without archives that large.
    /// </summary>
    static string Sized(ContentServer s, params (string ver, int size)[] entries) =>
        ContentServer.Listing(entries.Select(e => s.Entry(e.ver, EmptyZip, e.size)).ToArray());

    /// <summary>
    /// Each archive holds one file named after its version, with the version as its text, so the
    /// bundle folder shows which archives were installed.
    /// </summary>
    static string Archives(ContentServer s, params string[] versions) =>
        ContentServer.Listing(versions.Select(v => s.Entry(v, ContentServer.Zip(($"v{v}.txt", v)))).ToArray());

    static void CompletesSilently(UpdateWorld w, ContentServer s, string recorded)
    {
        w.UntilComplete();
        Assert.Equal(UpdateQuestion.None, w.Question);
        Assert.Equal(1, w.Completions);
        // The version on disk and the one the running game reports must agree, or the next start
        // would go on from another version than this one.
        Assert.Equal(recorded, Recorded);
        Assert.Equal(recorded, GameManager.GetResVersion());
        Assert.Empty(s.FileRequests);
    }

    /// <summary>The box asks; its text is the built-in text shown for it.</summary>
    static void Asks(UpdateWorld w, UpdateQuestion question, string message)
    {
        w.UntilAsked(question);
        Assert.Equal(message, Label("UIMessageBox/Panel/LabelContent"));
        // The box holds the update back: it must not count as complete while a question is open.
        Assert.Equal(0, w.Completions);
    }

    /// <summary>
    /// A failed manifest and a failed archive bring the same text, so cases that must tell them
    /// apart also check the request counts or the logged errors.
    /// </summary>
    const string RetryUpdateText = "The update could not be downloaded. Please try again.";

    /// <summary>Five unusable replies bring the retry-update box; its Retry counts five more.</summary>
    static Case Unusable(string name, string manifest, string? error) => new(name, _ => manifest, (w, s) =>
    {
        Asks(w, UpdateQuestion.Stuck, RetryUpdateText);
        Assert.Equal(5, s.ManifestRequests);
        // Null means the case expects no particular message, not that the log must be empty.
        if (error != null) Assert.Contains(w.World.Errors(), e => e.Contains(error));
        w.Click("BtnRetry");
        Asks(w, UpdateQuestion.Stuck, RetryUpdateText);
        // The server's count runs on over the whole case: five requests before the first box and
        // five after Retry make 10.
        Assert.Equal(10, s.ManifestRequests);
        Assert.Null(Recorded);
    });

    /// <summary>A failed archive is deleted and left unrecorded; once the server mends it, Retry fetches it again.</summary>
    static Case FailedArchive(string name, Func<ContentServer, string> manifest, Action<ContentServer> mend) => new(name, manifest, (w, s) =>
    {
        w.UntilAsked(UpdateQuestion.Offer);
        w.Click("BtnUpdate");
        Asks(w, UpdateQuestion.Stuck, RetryUpdateText);
        // Checked while the box is open, so the archive is gone before the player answers, not
        // just after Retry.
        Assert.Empty(Directory.GetFiles(HotFolder, "*.zip"));
        Assert.Null(Recorded);
        // The mending must come before the click: Retry starts again from the manifest, which is
        // why a second offer follows, and the mended manifest carries the hash that fits the new
        // archive.
        mend(s);
        w.Click("BtnRetry");
        w.UntilAsked(UpdateQuestion.Offer);
        w.Click("BtnUpdate");
        w.UntilComplete();
        Assert.Equal("1.0.9.1", Recorded);
        // The file's text proves that the mended archive was unpacked; the recorded version alone
        // would not show it.
        Assert.Equal("1.0.9.1", File.ReadAllText(Path.Combine(BundleFolder, "v1.0.9.1.txt")));
    });

    /// <summary>What a reply that never ends may get out before the client drops it: its limit, and the sockets' buffers.</summary>
    const long Bounded = 32L * 1024 * 1024;

    static Case Saved(string name, string shipped, string saved, bool used) => new(name, s => ContentServer.Listing(), (w, s) =>
    {
        w.UntilComplete();
        Assert.Equal(used ? saved : shipped, GameManager.GetResVersion());
        Assert.Equal(used, File.Exists(Path.Combine(BundleFolder, "marker.vantor3d")));
        // The request must name the version chosen, as the server sees the client through it. The
        // closing ampersand keeps a longer version from matching, and Single shows that the
        // manifest was the one thing asked for.
        Assert.Contains($"&resver={(used ? saved : shipped)}&", s.Requests.Single());
    }, s => new UpdateWorld(s.ManifestUrl, resVersion: shipped, beforeStart: hot =>
    {
        // The earlier install is laid down through beforeStart because the choice between saved
        // and shipped falls during the start.
        Directory.CreateDirectory(Path.Combine(hot, "assetbundles"));
        File.WriteAllText(Path.Combine(hot, "assetbundles", "marker.vantor3d"), "installed before");
        File.WriteAllText(Path.Combine(hot, HotfixLoader.LocalResVersionFileName), saved);
    }));

    /// <summary>
    /// The manifest's 1.1.0 differs from the application's 1.0.8 in the second part, which forces a
    /// new install; 1.0.9, differing in the third, does not. In the raw string {{appUrl}} is filled
    /// in here, while {files} stays in the text as a placeholder for the archive address.
    /// </summary>
    static Case Forced(string name, string appUrl, bool opened) => new(name,
        _ => $$"""{ "Url": "{files}", "AppVer": "1.1.0", "AppUrl": "{{appUrl}}", "AppUrlJumpMethod": "", "VerInfos": [] }""", (w, s) =>
    {
        Asks(w, UpdateQuestion.Stuck, "A new version of the game is out. Please install it to go on playing.");
        // The fourth flag is BtnForceUpdate. With Retry, Quit and the close button hidden, the
        // player has no way past this box but the new application.
        Assert.Equal([false, false, false, true, false],
            new[] { "BtnUpdate", "BtnRetry", "BtnQuit", "BtnForceUpdate", "BtnClose" }.Select(b => Shown("UIMessageBox/Panel/" + b)));
        w.Click("BtnForceUpdate");
        // The game quits whether or not the address is opened; the two cases differ in the
        // platform's Open calls and the logged error.
        Assert.True(Application.IsQuitRequested);
        var opens = PlatformServices.Calls.Where(c => c.Operation == "Open").Select(c => (string)c.Args[0]!).ToList();
        // An https address must be opened exactly once and unchanged; for the file address the
        // list of opened addresses must be empty.
        Assert.Equal(opened ? [appUrl] : [], opens);
        if (!opened) Assert.Contains(w.World.Errors(), e => e.StartsWith("[UIHotfix.ForceUpdate]"));
    });

    /// <summary>
    /// An empty package given a whole content package for the shipped version as "main_1083.obb" on the device's external
    /// storage, when <paramref name="present"/>, and listed for download either way.
    /// </summary>
    static Case Expansion(string name, bool present) => new(name, s =>
    {
        // The same single entry goes into the served package and into the expansion file below, so
        // both ways must leave the same full.txt and the same version 1.0.8.3.
        var full = ContentServer.Zip(("full.txt", "1.0.8.3"));
        s.Put("main_1083.zip", full);
        return $$"""{ "Url": "{files}", "FullVerInfos": [{ "ver": "1.0.8.3", "path": "main_1083.zip", "hash": "{{ContentServer.Md5(full)}}", "size": {{full.Length}} }] }""";
    }, (w, s) =>
    {
        // With the expansion file present there must be no question at all, so the case goes
        // straight on to completion; a box would keep it from ending.
        if (!present)
        {
            w.UntilAsked(UpdateQuestion.Offer);
            w.Click("BtnUpdate");
        }
        w.UntilComplete();
        Assert.Equal("1.0.8.3", Recorded);
        Assert.Equal("1.0.8.3", File.ReadAllText(Path.Combine(BundleFolder, "full.txt")));
        // Tells the two sources apart, since the installed result is the same: nothing is fetched
        // when the expansion file is there, and the listed package once when it is not.
        Assert.Equal(present ? [] : ["main_1083.zip"], s.FileRequests);
        if (present) Assert.Contains(w.World.Messages(), m => m.Contains("] decompress obb end:True,"));
    }, s =>
    {
        // The world is made first because the storage lies inside its folder. The file and the
        // bridge's answers are still in time, as the first frame comes after this function
        // returns.
        var world = new UpdateWorld(s.ManifestUrl, resVersion: "1.0.8.0", emptyResPack: true);
        var storage = Path.Combine(world.World.Folder, "storage");
        var obb = Path.Combine(storage, "Android", "obb", GameFramework.GameBaseConfig.ApplicationIdentifer, "main_1083.obb");
        // The folder is made in both cases, so the absent case tests a missing file and not a
        // missing folder.
        Directory.CreateDirectory(Path.GetDirectoryName(obb)!);
        if (present) File.WriteAllBytes(obb, ContentServer.Zip(("full.txt", "1.0.8.3")));
        // The device as the Android helper reports it: mounted storage at that folder.
        AndroidBridge.Handler = (_, member, _) => member switch
        {
            "getExternalStorageState" => "mounted",
            "getExternalStorageDirectory" or "getPath" => storage,
            _ => null,
        };
        return world;
    });

    /// <summary>
    /// The rows hold delegates, so listing them starts no server and no world. The first three pin
    /// down when the player is asked: one archive of 22 bytes or two totalling 20 pass silently,
    /// three totalling 30 are offered.
    /// </summary>
    public static TheoryData<Case> Cases => new(
        new Case("a lone 22-byte archive completes silently and records its version",
            s => Sized(s, ("1.0.9.1", 22)), (w, s) => CompletesSilently(w, s, "1.0.9.1")),
        new Case("two archives of 10 bytes complete silently and record the newest",
            s => Sized(s, ("1.0.9.1", 10), ("1.0.9.2", 10)), (w, s) => CompletesSilently(w, s, "1.0.9.2")),
        new Case("three archives of 10 bytes are offered with their total",
            s => Sized(s, ("1.0.9.1", 10), ("1.0.9.2", 10), ("1.0.9.3", 10)),
            (w, s) => Asks(w, UpdateQuestion.Offer, "An update of 30B is ready. Download it now?")),
        new Case("a version sharing the shipped first three parts is not taken from the incremental list",
            s => Sized(s, ("1.0.8.5", 100)), (w, s) => CompletesSilently(w, s, "1.0.8.0")),
        new Case("archives are fetched oldest first, and versions sharing three parts share one progress record",
            s => Archives(s, "1.1.0.1", "1.0.9.2", "1.0.9.1"), (w, s) =>
            {
                w.UntilAsked(UpdateQuestion.Offer);
                w.Click("BtnUpdate");
                w.UntilComplete();
                Assert.Equal(["1.0.9.1.zip", "1.0.9.2.zip", "1.1.0.1.zip"], s.FileRequests);
                Assert.Equal("1.1.0.1", Recorded);
                // Sorted here because the file system promises no order for a folder's files.
                Assert.Equal(["v1.0.9.1.txt", "v1.0.9.2.txt", "v1.1.0.1.txt"], Directory.GetFiles(BundleFolder).Select(Path.GetFileName).Order());
                // Gives the total once all of it is done and -1 otherwise, so a missing or
                // unfinished record fails the comparison below.
                long Total(string ver) => w.Loader.GetDownloadProgressForUI(ver, out var done, out var total) && done == total ? total : -1;
                var nine = ContentServer.Zip(("v1.0.9.1.txt", "1.0.9.1")).Length + ContentServer.Zip(("v1.0.9.2.txt", "1.0.9.2")).Length;
                Assert.Equal([nine, nine, ContentServer.Zip(("v1.1.0.1.txt", "1.1.0.1")).Length], new[] { Total("1.0.9.1"), Total("1.0.9.2"), Total("1.1.0.1") });
            }),
        new Case("the offer's close button, a cross, leaves as Quit does",
            s => Sized(s, ("1.0.9.1", 10), ("1.0.9.2", 10), ("1.0.9.3", 10)), (w, s) =>
            {
                w.UntilAsked(UpdateQuestion.Offer);
                Assert.Equal("\u00D7", Label("UIMessageBox/Panel/BtnClose/Glyph"));
                w.Click("BtnClose");
                Assert.True(Application.IsQuitRequested);
                // The platform's exit call is the same one the case of BtnQuit expects, which is
                // what makes the cross equal to Quit.
                Assert.Contains(PlatformServices.Calls, c => c.Operation == "QJExit");
                Assert.Empty(s.FileRequests);
            }),
        new Case("a version listed twice is fetched once",
            s => ContentServer.Listing(s.Entry("1.0.9.1", Listed), s.Entry("1.0.9.1", Listed, Listed.Length + 30)), (w, s) =>
            {
                // The second entry claims 30 bytes more. The offer shows the first entry's size,
                // neither the larger one nor the sum of both.
                Asks(w, UpdateQuestion.Offer, $"An update of {Listed.Length}B is ready. Download it now?");
                w.Click("BtnUpdate");
                w.UntilComplete();
                Assert.Equal(["1.0.9.1.zip"], s.FileRequests);
            }),
        Forced("a newer application in the first two parts forces the update, which opens its address and quits", "https://apps.example/velkmoor", opened: true),
        Forced("a forced update with a file address quits without opening it", "file:///etc/passwd", opened: false),
        new Case("a newer application in the third part only asks nothing",
            s => $$"""{ "Url": "{files}", "AppVer": "1.0.9", "AppUrl": "https://apps.example/x", "VerInfos": [] }""", (w, s) => CompletesSilently(w, s, "1.0.8.0")),
        Unusable("an empty reply", "", null),
        Unusable("a reply that is not JSON", "<html>", "[HotfixLoader] parse version.json error! ex="),
        Unusable("a manifest without an archive address", """{ "Url": "", "VerInfos": [] }""", null),
        Unusable("a version that climbs out of the folder", """{ "Url": "http://x/", "VerInfos": [{ "ver": "../1.0.9.1", "path": "a.zip", "hash": "0123456789abcdef0123456789abcdef", "size": 30 }] }""",
            "the version \"../1.0.9.1\" is not three or four decimal parts"),
        Unusable("a hash that is not 32 lower-case digits", """{ "Url": "http://x/", "VerInfos": [{ "ver": "1.0.9.1", "path": "a.zip", "hash": "0123456789ABCDEF0123456789ABCDEF", "size": 30 }] }""",
            "is not 32 lower-case hexadecimal digits"),
        Unusable("a negative size", """{ "Url": "http://x/", "VerInfos": [{ "ver": "1.0.9.1", "path": "a.zip", "hash": "0123456789abcdef0123456789abcdef", "size": -40 }] }""",
            "1.0.9.1: the size -40 is below 0"),
        new Case("an unreachable network brings the retry box, whose Retry runs the network check",
            s => Archives(s, "1.0.9.1"), (w, s) =>
            {
                Asks(w, UpdateQuestion.Stuck, "The network cannot be reached. Please check your connection and try again.");
                // The network is checked before anything is sent, so the failed attempt leaves no
                // request behind.
                Assert.Equal(0, s.ManifestRequests);
                // The network must be back before the click, since Retry runs the check again; the
                // manifest is then asked for once.
                NetworkStatus.Fixed = NetworkReachability.ReachableViaLocalAreaNetwork;
                w.Click("BtnRetry");
                w.UntilAsked(UpdateQuestion.Offer);
                Assert.Equal(1, s.ManifestRequests);
            }, s =>
            {
                var w = new UpdateWorld(s.ManifestUrl);
                // Set before the first frame, so the update's first look at the network already
                // fails.
                NetworkStatus.Fixed = NetworkReachability.NotReachable;
                return w;
            }),
        new Case("a full disk brings the retry-unpack box with the group's size",
            s => Sized(s, ("1.0.9.1", 3000), ("1.0.9.2", 2000), ("1.1.0.1", 9000)), (w, s) =>
            {
                // The disk is reported full before the offer is accepted, in time for the check
                // that follows the click.
                DiskSpace.FreeMegabytesQuery = () => 0;
                w.UntilAsked(UpdateQuestion.Offer);
                w.Click("BtnUpdate");
                Asks(w, UpdateQuestion.Stuck, "Not enough free space: the update needs 4KB. Free some space and try again.");
            }),
        FailedArchive("an archive whose digest does not match", s =>
            {
                s.Put("1.0.9.1.zip", ContentServer.Zip(("v1.0.9.1.txt", "1.0.9.1")));
                // The hash has the 32 lower-case digits the manifest check demands, so the
                // manifest is accepted and the offer appears; the archive is what fails.
                return ContentServer.Listing($$"""{ "ver": "1.0.9.1", "path": "1.0.9.1.zip", "hash": "{{new string('0', 32)}}", "size": 500 }""");
            }, s => s.Manifest = Archives(s, "1.0.9.1")),
        FailedArchive("an archive that cannot be unpacked",
            s => ContentServer.Listing(s.Entry("1.0.9.1", "not a zip archive, though its digest matches"u8.ToArray(), 500)),
            s => s.Manifest = Archives(s, "1.0.9.1")),
        new Case("a manifest that never ends fails at the reply limit, five times, and brings the retry-update box",
            _ => "", (w, s) =>
            {
                Asks(w, UpdateQuestion.Stuck, RetryUpdateText);
                var sent = s.Endless.Sent();
                Assert.Equal(5, sent.Count);
                // The lower bound shows that the reply was cut by the limit and not by an earlier
                // failure. The upper bound, 33554432 bytes, is twice the limit of 16777216 and
                // leaves room for bytes sent but not yet read.
                Assert.All(sent, n => Assert.InRange(n, HttpTransfer.DefaultMaxBodyBytes, Bounded));
                Assert.Contains(w.World.Messages(), m => m.Contains("the reply goes on past it: replies stop at 16777216 bytes"));
            }, s => new UpdateWorld(s.Endless.Url("/version"))),
        new Case("an archive that never ends is cut at its size and deleted, and Retry fetches it again",
            s => ContentServer.Listing("""{ "ver": "1.0.9.1", "path": "1.0.9.1.zip", "hash": "0123456789abcdef0123456789abcdef", "size": 25294 }""")
                .Replace("{files}", s.Endless.Url("/files/")), (w, s) =>
            {
                w.UntilAsked(UpdateQuestion.Offer);
                w.Click("BtnUpdate");
                Asks(w, UpdateQuestion.Stuck, RetryUpdateText);
                Assert.Empty(Directory.GetFiles(HotFolder, "*.zip"));
                Assert.Contains(w.World.Errors(), e => e.StartsWith("Download Error:") && e.EndsWith("msg=the body passes the file's 25294 bytes"));
                // One count means one request: a failed archive goes to the box without being
                // fetched again by itself. The bound is far above the 25294 bytes because the
                // server also counts what the sockets have buffered.
                Assert.InRange(Assert.Single(s.Endless.Sent()), 0, Bounded);
                Assert.Null(Recorded);
                w.Click("BtnRetry");
                // The server still sends without end, so the case stops at the second offer:
                // reaching it shows that Retry works.
                w.UntilAsked(UpdateQuestion.Offer);
            }),
        FailedArchive("an archive with an entry named \".\"",
            s => ContentServer.Listing(s.Entry("1.0.9.1", ContentServer.Zip((".", "the folder itself"), ("v1.0.9.1.txt", "1.0.9.1")))),
            s => s.Manifest = Archives(s, "1.0.9.1")),
        new Case("a file left where the staging folder goes does not stop an install",
            s => Archives(s, "1.0.9.1"), (w, s) =>
            {
                w.UntilAsked(UpdateQuestion.Offer);
                w.Click("BtnUpdate");
                w.UntilComplete();
                Assert.Equal("1.0.9.1", Recorded);
                Assert.Equal("1.0.9.1", File.ReadAllText(Path.Combine(BundleFolder, "v1.0.9.1.txt")));
                // The path is tested as a file and as a folder: the planted file must be gone, and
                // so must the staging folder the install used.
                Assert.False(File.Exists(Path.Combine(HotFolder, "staging")) || Directory.Exists(Path.Combine(HotFolder, "staging")));
            }, s => new UpdateWorld(s.ManifestUrl, beforeStart: hot =>
            {
                Directory.CreateDirectory(hot);
                // A file of this name blocks the making of a folder there, so the install has to
                // clear it first.
                File.WriteAllText(Path.Combine(hot, "staging"), "");
            })),
        new Case("with updates off, a data folder where the hot-update folder cannot be made starts on the shipped content",
            _ => "", (w, s) =>
            {
                w.UntilComplete();
                Assert.Contains(w.World.Messages(), m => m.StartsWith("[InitCurrentVersion] the hot-update folder ") && m.EndsWith(" is a file: the shipped content is used"));
                Assert.Equal("1.0.8.0", GameManager.GetResVersion());
                // The obstacle is left alone: with updates off the game goes on beside it and does
                // not delete it.
                Assert.True(File.Exists(HotFolder));
                Assert.Empty(s.Requests);
            }, s => new UpdateWorld(s.ManifestUrl, enableUpdate: false, beforeStart: hot => File.WriteAllText(hot, ""))),
        new Case("with updates on, a hot-update folder that cannot be made brings the retry-update box, whose Retry goes on once it can",
            s => Archives(s, "1.0.9.1"), (w, s) =>
            {
                Asks(w, UpdateQuestion.Stuck, RetryUpdateText);
                // The message writes the folder with forward slashes, so the expected path is
                // converted to match on Windows too.
                Assert.Contains(w.World.Errors(), e => e.StartsWith($"[HotfixUtility.MakeOutterPath] the hot-update folder {HotFolder.Replace('\\', '/')} cannot be made: "));
                // The folder is made before the manifest is asked for, so nothing is requested
                // while there is no place to store an update.
                Assert.Equal(0, s.ManifestRequests);
                // Clears the obstacle as a player could; the same running game must then go
                // through the whole update without a new start.
                File.Delete(HotFolder);
                w.Click("BtnRetry");
                w.UntilAsked(UpdateQuestion.Offer);
                w.Click("BtnUpdate");
                w.UntilComplete();
                Assert.Equal("1.0.9.1", Recorded);
            }, s => new UpdateWorld(s.ManifestUrl, beforeStart: hot => File.WriteAllText(hot, ""))),
        new Case("updates on without a manifest address bring the retry-update box, whose Quit leaves",
            _ => "", (w, s) =>
            {
                Asks(w, UpdateQuestion.Stuck, RetryUpdateText);
                // Given a string instead of a condition, this demands a log entry equal to the
                // whole text.
                Assert.Contains("VersionJsonUrl is not set!", w.World.Errors());
                w.Click("BtnQuit");
                Assert.True(Application.IsQuitRequested);
                Assert.Contains(PlatformServices.Calls, c => c.Operation == "QJExit");
            }, _ => new UpdateWorld(null)),
        new Case("a release build refuses a manifest address in plain http",
            _ => "", (w, s) =>
            {
                Asks(w, UpdateQuestion.Stuck, RetryUpdateText);
                // The address is refused before anything is sent, so the box comes without a
                // single request reaching the server.
                Assert.Equal(0, s.ManifestRequests);
                Assert.Contains(w.World.Errors(), e => e.Contains("refused: a release build takes only https addresses"));
            }, s => new UpdateWorld(s.ManifestUrl, development: false)),
        new Case("the request's query values are percent-encoded",
            s => ContentServer.Listing(), (w, s) =>
            {
                w.UntilComplete();
                // The blank becomes %20 and the brackets %28 and %29; sent raw, the blank would
                // break the request line. Together with the check below, this also fixes deviceid
                // as the first value and platform as the last.
                Assert.EndsWith($"&appver=1.0.8%20%28desktop%29&resver=1.0.8.0&channelid={UpdateWorld.Channel}&platform=android", s.Requests.Single());
                Assert.StartsWith("/version?deviceid=" + Uri.EscapeDataString(DeviceInfo.DeviceUniqueIdentifier) + "&", s.Requests.Single());
            }, s => new UpdateWorld(s.ManifestUrl, appVersion: "1.0.8 (desktop)")),
        new Case("without the update screen the update completes at once and asks nothing",
            _ => "", (w, s) =>
            {
                w.UntilComplete();
                Assert.DoesNotContain(w.World.Messages(), m => m.StartsWith("[HotfixLoader]LoadLocalResVersion"));
                Assert.Contains("Not Found UIHotFix!!!!!!!!", w.World.Errors());
                Assert.Contains("Game Launch Error: Not Found UIHotFix!!!", w.World.Errors());
                // One more frame after completion, to catch a request that would start late.
                w.World.Frame();
                Assert.Empty(s.Requests);
            }, s => new UpdateWorld(s.ManifestUrl, withScreen: false)),
        Expansion("an empty package unpacks a whole expansion file and downloads nothing", present: true),
        Expansion("an empty package downloads the full package it has no expansion file of", present: false),
        Saved("a saved 1.0.8.5 over the shipped 1.0.8.0 is used", "1.0.8.0", "1.0.8.5", used: true),
        Saved("a saved 1.1.0.0 over the shipped 1.0.9.0 is used", "1.0.9.0", "1.1.0.0", used: true),
        Saved("a saved 1.0.7.9 under the shipped 1.0.8.0 is dropped and its folder emptied", "1.0.8.0", "1.0.7.9", used: false));

    /// <summary>
    /// Runs each row of the table as a test of its own, with a fresh server and a fresh world.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_update_goes_as_the_manifest_and_the_device_allow(Case c)
    {
        using var server = new ContentServer();
        // The manifest must be in place before the first frame, as the update may ask for it from
        // then on.
        server.Manifest = c.Manifest(server);
        // Declared after the server and so disposed before it: the client is gone before its
        // server stops.
        using var world = (c.Start ?? (s => new UpdateWorld(s.ManifestUrl)))(server);
        world.World.Frame();
        c.Play(world, server);
    }
}
