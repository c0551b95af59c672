/*
 * Exercises full-screen video from the audio manager down to the player, with pictures, endings
 * and failures scripted by the test. A MovieWorld prepares the package content and installs the
 * scripted player; a test then launches the scripts, calls PlayVideo and drives the resulting
 * stream by hand. Delivered pictures show up in the overlay once the host steps, so the order is
 * deliver, step, assert. The static helpers look up the current core, scene objects and loaded
 * bundles on each read, so they describe whatever world is alive at that moment.
 */
using Engine;
using Engine.UI;

namespace Client.Tests.Render;

/// <summary>Full-screen video through the audio manager, on a scripted player: the overlay, the callbacks, the refusals and the launch's movie.</summary>
public sealed class VideoPlaybackTests
{
    static readonly string Content = Path.Combine(ClientWorld.RepositoryRoot(), "content");

    /// <summary>A package with the entry scripts and the movie bundle, and a movie file the scripted player "decodes".</summary>
    sealed class MovieWorld : IDisposable
    {
        public readonly ClientWorld World;
        public readonly ScriptedVideo Video = new();

        /// <param name="firstRun">The launch plays the opening movie.</param>
        /// <param name="shipOverlay">The package carries the movie bundle.</param>
        public MovieWorld(bool firstRun = false, bool shipOverlay = true)
        {
            var sources = ScriptContent.Sources();
            var files = new Dictionary<string, byte[]>();
            if (shipOverlay)
            {
                // The folder name "moive" is spelled the same on disk, in the source key and in
                // the bundle name that MovieBundleLoaded looks for, so all of them have to change
                // together.
                sources["moive/uimovie.prefab"] = File.ReadAllText(Path.Combine(Content, "moive", "uimovie.prefab"));
                files["moive/skipbtnbg.png"] = File.ReadAllBytes(Path.Combine(Content, "moive", "skipbtnbg.png"));
            }
            World = new ClientWorld(content: sources, images: files, firstRun: firstRun);
            // The last argument lets the copy replace a table that is already there, where
            // File.Copy would otherwise throw.
            File.Copy(Path.Combine(Content, "data", "StaticLanguageText.txt"), Path.Combine(AppFolders.PackageDataFolder, "StaticLanguageText.txt"), true);
            // Only the presence of the file matters here, because the scripted player never
            // decodes this text. A name that was not written, such as story.mp4, gives the "no
            // file" refusal.
            File.WriteAllText(ShippedMovie, "pictures the scripted player makes up");
            VideoPlayer.SetBackend(World.Runtime, Video);
        }

        /// <summary>
        /// Valid only once a video has been opened; before that Current may be null and the first
        /// use of the result throws.
        /// </summary>
        public ScriptedVideo.Stream Stream => Video.Current!;

        public List<string> Lines(string start) => World.Messages().Where(m => m.StartsWith(start, StringComparison.Ordinal)).ToList();

        public void Launch() => Assert.True(ScriptContent.Launch(World));

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Computed on each read, so it follows the package folder in force instead of keeping the path
    /// of an earlier world.
    /// </summary>
    static string ShippedMovie => Path.Combine(AppFolders.PackageFolder, "assetbundles", "movie.mp4");

    static AudioManager Audio => Core.Instance.AudioMgr!;

    static Lua.LuaState Lua => Core.Instance.LuaMgr!.luaState!;

    /// <summary>
    /// Tries the name an instantiated copy gets, then the plain prefab name. Null means neither is
    /// in the scene, which the tests read as "the overlay is gone".
    /// </summary>
    static SceneObject? Overlay => SceneObject.FindByName("uimovie(Clone)") ?? SceneObject.FindByName("uimovie");

    static bool MovieBundleLoaded => AssetBundle.GetAllLoadedAssetBundles().Any(b => b.Name == "moive.vantor3d");

    /// <summary>
    /// Raises the button's click event directly, without pointer input. It throws when no overlay
    /// is up, so a test that skips also proves the overlay was there.
    /// </summary>
    static void Skip() => Overlay!.Find("BtnSkip")!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Runs a chunk that returns a closure, because DoString hands back a chunk's return values.
    /// The resulting function holds a Lua handle, which is why comparing HandleCount before and
    /// after shows whether PlayVideo let the callback go.
    /// </summary>
    static Lua.LuaFunction Function(string body) => (Lua.LuaFunction)Lua.DoString($"return function() {body} end")[0]!;

    /// <summary>
    /// Covers the launch in three stages: held with the overlay hidden, first picture shown and
    /// music muted, then skipped and carried on to the end of the start-up.
    /// </summary>
    [Fact]
    public void The_opening_movie_holds_the_launch_mutes_the_music_from_its_first_picture_and_skipping_it_goes_on_once()
    {
        using var first = new MovieWorld(firstRun: true);
        var w = first.World;
        w.BuildStartScene();
        w.Host.Step(3);
        Assert.Equal(["[AudioManager.PlayVideo] playing movie.mp4"], first.Lines("[AudioManager.PlayVideo]"));
        Assert.Equal([ShippedMovie], first.Video.Opened);
        // The missing StartUpdate line proves the launch is waiting for the movie and not running
        // on behind it.
        Assert.DoesNotContain(w.Messages(), m => m.Contains("] StartUpdate,"));
        var overlay = Overlay!;
        Assert.False(overlay.Find("BtnSkip")!.ActiveSelf);
        Assert.False(overlay.Find("Canvas")!.ActiveSelf);
        // Set after the movie opened but before its first picture. Getting 0.7 back after the skip
        // shows the volume is remembered when the muting starts, not when PlayVideo is called.
        Audio.MusicVolume = 0.7f;

        first.Stream.Deliver(1);
        w.Host.Step();
        Assert.True(overlay.Find("BtnSkip")!.ActiveSelf);
        Assert.True(overlay.Find("Canvas")!.ActiveSelf);
        Assert.Equal(0f, Audio.MusicVolume);
        Assert.Equal("Skip", overlay.Find("BtnSkip/Text")!.GetComponent<Text>()!.Value);
        Assert.Equal("skipbtnbg", overlay.Find("BtnSkip/Image")!.GetComponent<RawImage>()!.Texture!.Name);
        Assert.Same(Audio.MediaPlayer!.Texture, overlay.Find("Canvas")!.GetComponent<RawImage>()!.Texture);
        Assert.Equal(new System.Numerics.Vector2(1920, 0), RectTransform.Ensure(overlay.Find("Canvas")!).SizeDelta);

        // No frame is stepped between the skip and the checks below, so volume, stream, bundle and
        // log line must all be settled within the click itself.
        Skip();
        Assert.Equal(0.7f, Audio.MusicVolume);
        Assert.False(Audio.IsVideoPlaying());
        Assert.True(first.Stream.Disposed);
        Assert.False(MovieBundleLoaded);
        Assert.Equal(["[AudioManager.StopVideo] movie.mp4 stopped after 1 frames"], first.Lines("[AudioManager.StopVideo]"));
        Assert.True(ScriptContent.RunUntilStarted(w));
        Assert.Null(Overlay);
        // Picks out the three launch milestones. A count of three with the movie's completion
        // first shows that nothing was repeated and that the update started only after the skip.
        var launch = w.Messages().Where(m => m.Contains("GameMain.OnCGAutoPlayComplete") || m.Contains("] StartUpdate,") || m.Contains("Game.OnInitOK Complete")).ToList();
        Assert.Equal(3, launch.Count);
        Assert.Contains("GameMain.OnCGAutoPlayComplete", launch[0]);

        // Skipping the opening movie counts once a run; another kind of video counts nothing.
        foreach (var type in new[] { AudioManager.eVideoType.LaunchCG, AudioManager.eVideoType.Normal })
        {
            Assert.True(Audio.PlayVideo("movie.mp4", null, null, 1920, 1080, (int)type));
            first.Stream.Deliver(1);
            w.Host.Step();
            Skip();
        }
        // Three skips have happened by now: the launch's own movie, a second LaunchCG and a Normal
        // video. Just one of them may leave this line.
        Assert.Single(w.Messages(), m => m == "[DesktopPushAnalytics.CountEvent] skip_cg");
        Assert.Empty(w.Errors());
    }

    /// <summary>
    /// The test switches on these strings, and its default branch serves "stopped by the script". A
    /// new ending needs its own case, or it silently runs as a script stop.
    /// </summary>
    public static TheoryData<string> Endings => new() { "finished", "error", "skipped", "stopped by the script" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void However_it_ends_a_video_leaves_nothing_behind_and_calls_each_callback_once(string ending)
    {
        using var m = new MovieWorld();
        m.Launch();
        // Taken after the launch and before the callback is created, so an equal count at the end
        // means the callback's handle was released.
        var handles = Lua.HandleCount;
        var nativeCalls = 0;
        Audio.MusicVolume = 0.4f;
        Lua.DoString("ended = 0");
        Assert.True(Audio.PlayVideo("movie.mp4", () => nativeCalls++, Function("ended = ended + 1"), 1280, 720));
        // Kept in a local so that its Disposed flag can still be read after playback has ended.
        var stream = m.Stream;
        stream.Deliver(3);
        m.World.Host.Step();
        Assert.Equal(0f, Audio.MusicVolume);

        switch (ending)
        {
            case "finished":
                // Marking the end is not enough by itself: the extra frames let playback get past
                // the three delivered pictures and notice it.
                stream.End();
                m.World.Host.Step(6);
                break;
            case "error": stream.Fail("the decoder broke"); break;
            case "skipped": Skip(); break;
            default: Lua.DoString("Core.Instance.AudioMgr:StopVideo()"); break;
        }
        m.World.Host.Step(2);
        // Stopping once more after the ending must change nothing; a second callback or a second
        // StopVideo line would break the counts below.
        Audio.StopVideo();

        Assert.Equal(1, nativeCalls);
        // Lua numbers come back as doubles, hence 1.0 and not 1.
        Assert.Equal(1.0, Lua.DoString("return ended")[0]);
        Assert.Equal(handles, Lua.HandleCount);
        Assert.Equal(0.4f, Audio.MusicVolume);
        Assert.False(Audio.IsVideoPlaying());
        Assert.True(stream.Disposed);
        Assert.Null(Overlay);
        Assert.False(MovieBundleLoaded);
        Assert.Single(m.Lines("[AudioManager.StopVideo]"));
        Assert.Equal(ending == "error" ? ["[VideoPlayer] " + ShippedMovie + ": the decoder broke"] : [], m.World.Errors());
    }

    /// <summary>
    /// Each row holds the case, the file asked for, the severity and the start of the expected
    /// line. The test compares three case names to set up its world (no player, a player that
    /// cannot work, no movie bundle), so renaming one of those changes what is tested; the others
    /// are labels.
    /// </summary>
    public static TheoryData<string, string, LogType, string> Refusals => new()
    {
        { "rooted", "/etc/passwd", LogType.Error, "[PlayVideo] bad file name: /etc/passwd" },
        { "climbing out", "../persistent/movie.mp4", LogType.Error, "[PlayVideo] bad file name: ../persistent/movie.mp4" },
        { "climbing out inside", "clips/../../movie.mp4", LogType.Error, "[PlayVideo] bad file name: clips/../../movie.mp4" },
        { "with a drive", "C:\\movie.mp4", LogType.Error, "[PlayVideo] bad file name: C:\\movie.mp4" },
        { "empty", "", LogType.Error, "[PlayVideo] bad file name: " },
        { "no player on this host", "movie.mp4", LogType.Warning, "[PlayVideo] no video player: this host has no video backend" },
        { "a player that cannot work", "movie.mp4", LogType.Error, "[PlayVideo] no video player: the decoder is missing" },
        { "no file", "story.mp4", LogType.Error, "[VideoPlayer.Open] no video file at '" },
        { "no movie bundle", "movie.mp4", LogType.Error, "[PlayVideo] Load movie bundle failed! path=" },
    };

    /// <summary>A host without video expects none: its refusal is a warning, every other one an error.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_video_that_cannot_open_answers_false_with_one_line_leaves_nothing_up_and_lets_its_callbacks_go(string what, string file, LogType type, string line)
    {
        using var refused = new MovieWorld(shipOverlay: what != "no movie bundle");
        var w = refused.World;
        refused.Launch();
        // The player is taken away or broken only after the launch, so the PlayVideo call below is
        // the one that meets the failure.
        if (what == "no player on this host") VideoPlayer.SetBackend(w.Runtime, null);
        if (what == "a player that cannot work") refused.Video.Unavailable = "the decoder is missing";
        var handles = Lua.HandleCount;
        var calls = 0;

        Assert.False(Audio.PlayVideo(file, () => calls++, Function(""), 1920, 1080));
        w.Host.Step(2);
        Audio.StopVideo();

        // Warnings are narrowed to the [PlayVideo] prefix, so unrelated ones do not count. Errors
        // are taken unfiltered, so an error row allows exactly one error in the whole run.
        var warnings = w.Logs.Where(l => l.type == LogType.Warning && l.message.StartsWith("[PlayVideo]")).Select(l => l.message);
        Assert.StartsWith(line, Assert.Single(type == LogType.Warning ? warnings : w.Errors()));
        if (type == LogType.Warning) Assert.Empty(w.Errors());
        Assert.Equal(0, calls);
        Assert.Equal(handles, Lua.HandleCount);
        Assert.False(Audio.IsVideoPlaying());
        Assert.Null(Overlay);
        Assert.False(MovieBundleLoaded);
        Assert.Empty(refused.Lines("[AudioManager.StopVideo]"));
    }

    [Fact]
    public void While_a_video_plays_another_is_refused_and_only_its_type_is_kept()
    {
        using var m = new MovieWorld();
        m.Launch();
        Assert.True(Audio.PlayVideo("movie.mp4", null, null, 1920, 1080));
        var stream = m.Stream;
        Assert.False(Audio.PlayVideo("movie.mp4", null, null, 1920, 1080, (int)AudioManager.eVideoType.LaunchCG));

        Assert.Equal(["[PlayVideo]cur video is playing!"], m.World.Errors());
        // A single opened file shows that the second call is turned down before it reaches the
        // player.
        Assert.Single(m.Video.Opened);
        Assert.Same(stream, m.Stream);
        // The refused call left its type: skipping now counts as skipping the opening movie.
        stream.Deliver(1);
        m.World.Host.Step();
        Skip();
        Assert.Contains("[DesktopPushAnalytics.CountEvent] skip_cg", m.World.Messages());
    }

    [Fact]
    public void A_movie_in_the_hot_update_folder_wins_over_the_shipped_one()
    {
        using var m = new MovieWorld();
        m.Launch();
        Assert.True(Audio.PlayVideo("movie.mp4", null, null, 1920, 1080));
        // Needed before the second PlayVideo, which would be refused while the first video still
        // plays.
        Audio.StopVideo();
        var updated = Path.Combine(HotfixUtility.AssetBundlePath, "movie.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(updated)!);
        File.WriteAllText(updated, "newer pictures");
        Assert.True(Audio.PlayVideo("movie.mp4", null, null, 1920, 1080));

        // The same name gives the shipped path first and the updated path second, so the folder is
        // chosen anew at each call and not remembered.
        Assert.Equal([ShippedMovie, updated], m.Video.Opened);
    }
}
