using System.Diagnostics;
using Engine;
using Engine.UI;
using UpdateRunner;

namespace Client.Tests.Online;

/// <summary>
/// The game's real start on a stepped clock with updates on, played as a player plays the update screen: questions are
/// read off the screen and answered with clicks at the buttons' places. The network answers on its own threads, so
/// <see cref="Until"/> runs frames until what the test waits for has happened.
/// </summary>
public sealed class UpdateWorld : IDisposable
{
    public readonly ClientWorld World;

    /// <param name="updateUrl">The manifest's address; null leaves the configuration's own.</param>
    /// <param name="withScreen">False: the package lacks the update screen.</param>
    /// <param name="beforeStart">Prepares the hot-update folder (given) before the launch.</param>
    /// <param name="content">The shipped content, as <see cref="ClientWorld"/> takes it.</param>
    /// <param name="emptyResPack">The package says it ships without content.</param>
    /// <param name="enableUpdate">False: the package has updates off.</param>
    public UpdateWorld(string? updateUrl, string appVersion = "1.0.8", string resVersion = "1.0.8.0", string? folder = null,
        bool development = true, bool withScreen = true, Action<string>? beforeStart = null, IReadOnlyDictionary<string, string>? content = null,
        bool emptyResPack = false, bool enableUpdate = true)
    {
        var config = $$"""
            { "EnableUpdate": {{Json(enableUpdate)}}, "Development": {{Json(development)}}, "EmptyResPack": {{Json(emptyResPack)}}, "AppVersion": "{{appVersion}}",
              "ResVersion": "{{resVersion}}", "UpdateUrl": "{{updateUrl ?? ""}}", "SDKChannelId": {{Channel}} }
            """;
        World = new ClientWorld(config, folder: folder, content: content);
        NetworkStatus.Fixed = null;
        if (!withScreen) File.Delete(Path.Combine(AppFolders.PackageFolder, UIHotfix.TemplatePath));
        beforeStart?.Invoke(HotFolder);
        // The application's own start scene on its screen size: the screen's buttons are clicked where they are drawn.
        (Screen.Width, Screen.Height) = (1280, 720);
        App.StartScene.Register(World.Runtime.Scenes);
        if (!World.Runtime.Scenes.LoadScene(App.StartScene.Name)) throw new InvalidOperationException("the start scene did not load");
    }

    /// <summary>The sample's edition, whose account SDK is the desktop's.</summary>
    public const int Channel = 1001;

    static string Json(bool value) => value ? "true" : "false";

    public static string HotFolder => Path.Combine(AppFolders.PersistentFolder, "hotres");
    public static string BundleFolder => Path.Combine(HotFolder, "assetbundles");

    /// <summary>The recorded local version, or null when there is none.</summary>
    public static string? Recorded => File.Exists(Path.Combine(HotFolder, HotfixLoader.LocalResVersionFileName))
        ? File.ReadAllText(Path.Combine(HotFolder, HotfixLoader.LocalResVersionFileName)) : null;

    public UpdateQuestion Question => UpdatePlayer.Question();

    /// <summary>Times the update reported its end to the launch.</summary>
    public int Completions => World.Messages().Count(m => m.Contains("[Performance][LaunchTime]") && m.Contains("] OnUpdateComplete,"));

    public HotfixLoader Loader => Core.Instance.UpdateMgr!;

    public void Click(string button) => UpdatePlayer.Click(World.Host, button);

    /// <summary>The text of a label under the screen ("UILoading/LabelTips", "UIMessageBox/Panel/LabelContent").</summary>
    public static string Label(string path) =>
        SceneObject.FindByName("UICanvas")!.Find("Layer_HUD/UIHotFix/" + path)!.GetComponent<Text>()!.Value;

    public static bool Shown(string path) => SceneObject.FindByName("UICanvas")?.Find("Layer_HUD/UIHotFix/" + path)?.ActiveInHierarchy == true;

    /// <summary>Moves game time by the seconds in frames of 0.25 s at most, below the clock's longest frame.</summary>
    public void Advance(double seconds)
    {
        for (; seconds > 0.25; seconds -= 0.25) World.Frame(0.25);
        World.Frame(seconds);
    }

    /// <summary>Frames moving the clock by <paramref name="dt"/> until the condition holds; 20 s of waiting fail the test.</summary>
    public void Until(Func<bool> condition, double dt = 0, string what = "")
    {
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException($"waited for {what}: {string.Join(" | ", World.Messages().TakeLast(6))}");
            World.Frame(dt);
            Thread.Yield();
        }
    }

    public void UntilAsked(UpdateQuestion question) => Until(() => Question == question, what: question.ToString());

    public void UntilComplete() => Until(() => Completions > 0, what: "the update's end");

    public void Dispose()
    {
        NetworkStatus.Fixed = null;
        World.Dispose();
    }
}
