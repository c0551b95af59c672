/*
 * Checks WebViewAgent, which lays a web view over a UI element, against the calls recorded for the
 * desktop view. LoadUrl checks frame and address, makes or reuses the view, sets insets, address
 * and background, loads, and shows the view if asked. The load result arrives on a later step of
 * the host, so tests look at the calls first and then step to hear it. A last class runs the same
 * path from a Lua script in the sample game.
 */
using System.Numerics;
using Client.Platform;
using Engine;
using Engine.UI;
using Lua;

namespace Client.Tests;

public sealed class WebViewTests : IDisposable
{
    /// <summary>
    /// Built from the colour's own text form, so it matches the way ViewCalls writes arguments.
    /// </summary>
    static readonly string Clear = $"SetBackgroundColor({new Color(0, 0, 0, 0)})";

    readonly ClientWorld world = new();
    readonly WebViewAgent agent;
    readonly SceneObject frame = new("Frame");
    readonly List<string> results = new();

    /// <summary>A 1920 by 1080 screen whose UI camera maps world x and y straight to pixels; the frame is its right half.</summary>
    public WebViewTests()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
        world.BuildStartScene(withGameMain: false);
        var camera = SceneObject.FindByName("KGUICamera")!.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half of the 1080 pixel height; with the camera centred at (960, 540), one world unit
        // covers one pixel.
        camera.OrthographicSize = 540;
        camera.Transform.Position = new Vector3(960, 540, -10);
        var rect = RectTransform.Ensure(frame);
        rect.SizeDelta = new Vector2(960, 1080);
        // A width of 960 centred at 1440 spans 960 to 1920, so the expected insets are 960 on the
        // left and 0 on the other sides.
        rect.Position = new Vector3(1440, 540, 0);

        var core = Core.Instance;
        StaticConfig.Load(false);
        // The core object must exist before the start-up steps run. Its layer 5 is the one that
        // the view's holder is expected to take.
        core.CoreObject = new SceneObject("GameMain") { Layer = 5 };
        core.LaunchInit();
        core.StartUpdate(_ => { });
        core.StartInitResouceModule(() => { });
        Assert.True(core.CreateOtherModuleAndInit());
        // Read only after CreateOtherModuleAndInit has succeeded.
        agent = core.WebView!;
    }

    public void Dispose()
    {
        // The screen size is static, and the in-game test below counts on 1280 by 720.
        Screen.Width = 1280;
        Screen.Height = 720;
        world.Dispose();
    }

    Action<bool> Result(string name) => ok => results.Add($"{name}:{ok}");

    /// <summary>
    /// Gives calls as text, such as "SetInsets(0,960,0,0)", and keeps only the web view's, because
    /// start-up may record calls of other services too.
    /// </summary>
    static List<string> ViewCalls() =>
        PlatformServices.Calls.Where(c => c.Service == nameof(DesktopWebView)).Select(c => $"{c.Operation}({string.Join(",", c.Args)})").ToList();

    static SceneObject[] Holders() => Core.Instance.CoreObject!.Transform.Children.Select(t => t.SceneObject).Where(o => o.Name == "WebView").ToArray();

    [Fact]
    public void A_page_opens_over_the_frame_and_the_load_failure_of_the_desktop_reaches_the_result_once()
    {
        agent.LoadUrl("https://example.org/notice", frame, Result("first"), true);

        Assert.Equal(["SetInsets(0,960,0,0)", "SetUrl(https://example.org/notice)", Clear, "Load()", "Show(False,none,0.4,False)"],
            ViewCalls());
        var holder = Assert.Single(Holders());
        Assert.Equal(5, holder.Layer);
        // Nothing is heard inside LoadUrl itself; the failure comes with the next step.
        Assert.Empty(results);

        world.Host.Step();
        Assert.Equal(["first:False"], results);
        Assert.Contains($"[WebViewAgent.OnLoadComplete] the page did not load: {DesktopWebView.NoBrowser}", world.Errors());
        world.Host.Step();
        Assert.Single(results);
    }

    [Fact]
    public void A_second_page_reuses_the_view_and_only_the_newest_result_function_hears()
    {
        agent.LoadUrl("https://example.org/a", frame, Result("first"), false);
        // Both loads happen before a step, so the first result is still outstanding when the
        // second function takes its place.
        agent.LoadUrl("http://example.org/b", frame, Result("second"), false);
        world.Host.Step();

        Assert.Single(Holders());
        Assert.Equal(["second:False"], results);
        // Reuse shows as a CleanCache before the second page, with no Destroy. There is no Show
        // because the last argument of LoadUrl was false.
        Assert.Equal(["SetInsets(0,960,0,0)", "SetUrl(https://example.org/a)", Clear, "Load()",
            "CleanCache()", "SetInsets(0,960,0,0)", "SetUrl(http://example.org/b)", Clear, "Load()"], ViewCalls());
    }

    /// <summary>
    /// A frame without a RectTransform logs an error and an empty address does nothing at all; in
    /// both cases the result function hears nothing. An address that is not http or https logs an
    /// error and also answers false.
    /// </summary>
    [Theory]
    [InlineData("https://example.org", false, "WebViewAgent invalid params! webFrame not found RectTransform!", "")]
    [InlineData("", true, null, "")]
    [InlineData("file:///etc/passwd", true, "[WebViewAgent.LoadUrl] refused \"file:///etc/passwd\": only http and https addresses open", "r:False")]
    [InlineData("javascript:alert(1)", true, "[WebViewAgent.LoadUrl] refused \"javascript:alert(1)\": only http and https addresses open", "r:False")]
    [InlineData("example.org/no-scheme", true, "[WebViewAgent.LoadUrl] refused \"example.org/no-scheme\": only http and https addresses open", "r:False")]
    public void Bad_frames_and_addresses_open_nothing(string url, bool uiFrame, string? error, string heard)
    {
        agent.LoadUrl(url, uiFrame ? frame : new SceneObject("Plain"), Result("r"), true);

        Assert.Empty(ViewCalls());
        Assert.Empty(Holders());
        Assert.Equal(error == null ? [] : [error], world.Errors());
        Assert.Equal(heard, string.Join(",", results));
    }

    [Fact]
    public void A_pause_hides_a_shown_view_until_the_resume_and_leaves_a_hidden_one_alone()
    {
        agent.LoadUrl("https://example.org", frame, null, true);
        var shown = ViewCalls().Count;
        agent.OnApplicationPause(true);
        agent.OnApplicationPause(false);
        // A second resume without a pause must not show the view again.
        agent.OnApplicationPause(false);
        Assert.Equal(["Hide(False,none,0.4,False)", "Show(False,none,0.4,False)"], ViewCalls().Skip(shown));

        agent.LoadUrl("https://example.org", frame, null, false);
        // Counted after the load, so only the pause and the resume could raise the number.
        var hidden = ViewCalls().Count;
        agent.OnApplicationPause(true);
        agent.OnApplicationPause(false);
        Assert.Equal(hidden, ViewCalls().Count);
    }

    [Fact]
    public void Closing_twice_finds_nothing_the_second_time_and_the_next_page_makes_a_new_view()
    {
        agent.LoadUrl("https://example.org", frame, Result("r"), true);
        var opened = ViewCalls().Count;
        agent.Close();
        agent.Close();
        // The page was closed before its result was due, so this step must not deliver it.
        world.Host.Step();

        Assert.Equal(["Hide(False,none,0.4,False)", "CleanCache()", "Destroy()"], ViewCalls().Skip(opened));
        Assert.Empty(Holders());
        Assert.Empty(results);

        agent.LoadUrl("https://example.org", frame, Result("again"), false);
        // Closing recorded three calls after the opened ones, so index opened + 3 is the first
        // call of the new page. A reused view would have CleanCache there.
        Assert.Equal("SetInsets(0,960,0,0)", ViewCalls()[opened + 3]);
        Assert.Single(Holders());
    }

    /// <summary>A view that asks to be closed while it is being hidden, as a page's own close button may.</summary>
    sealed class ClosingView : IWebView
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Stays null if no ShouldClose function was set when the view was hidden.
        /// </summary>
        public bool? Answer;
        public event Action<IWebView, bool, string>? LoadComplete { add { } remove { } }
        public Func<IWebView, bool>? ShouldClose { get; set; }
        public void SetInsets(int top, int left, int bottom, int right) { }
        public void SetUrl(string url) { }
        public void SetBackgroundColor(Color color) { }
        public void Load() { }
        public void Show(bool fade, string edge, float duration, Action? completion) { }
        public void Hide(bool fade, string edge, float duration, Action? completion)
        {
            Calls.Add("Hide");
            // Asks within Hide, so the second request arrives while the agent is still in the
            // middle of closing.
            Answer = ShouldClose?.Invoke(this);
        }
        public void CleanCache() => Calls.Add("CleanCache");
        public void Destroy() => Calls.Add("Destroy");
    }

    [Fact]
    public void A_close_asked_for_while_closing_does_nothing_more()
    {
        var view = new ClosingView();
        // Replaced before the first LoadUrl, which is when the agent creates its view.
        PlatformServices.CreateWebView = _ => view;
        agent.LoadUrl("https://example.org", frame, null, true);

        Assert.True(view.ShouldClose!(view));

        Assert.Equal(["Hide", "CleanCache", "Destroy"], view.Calls);
        // The nested request is also answered with true, yet it adds no calls: the list above
        // holds three entries, not six.
        Assert.True(view.Answer);
        Assert.Empty(world.Errors());
    }
}

/// <summary>A page opened from a panel of the running sample game.</summary>
public sealed class WebViewInGameTests
{
    [Fact]
    public void A_script_opens_a_page_over_a_panel_element_and_hears_the_desktop_result()
    {
        using var world = SamplePanels.Launch();
        world.Host.Step(20);
        // The chunk opens the bag at once and returns a function. Calling that later gives the
        // panel 20 frames to appear before its background is looked up.
        var open = (LuaFunction)Core.Instance.LuaMgr!.luaState!.DoString("""
            StartPanel.Go({ kind = 'bag', name = 'Bag' })
            return function(frame)
              Core.Instance.WebView:LoadUrl('https://example.org/notice', frame, function(ok) print('[probe] page ' .. tostring(ok)) end, true)
            end
            """)[0]!;
        world.Host.Step(20);
        open.Call(SceneObject.FindByName("Bag")!.Find("Bg"));
        // This releases only the outer function; the callback it passed to LoadUrl is a separate
        // Lua function and still runs in the next step.
        open.Dispose();
        world.Host.Step();

        // The bag's 640 x 420 background in the middle of the 1280 x 720 screen.
        var calls = PlatformServices.Calls.Where(c => c.Service == nameof(DesktopWebView)).Select(c => $"{c.Operation}({string.Join(",", c.Args)})");
        // Top and bottom are (720 - 420) / 2 = 150, left and right (1280 - 640) / 2 = 320.
        Assert.Equal(["SetInsets(150,320,150,320)", "SetUrl(https://example.org/notice)"], calls.Take(2));
        Assert.Contains("[probe] page false", world.Messages());
    }
}
