using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>
/// A client world with the start scene's nodes, the registry's entry object with the hot update and its screen, and
/// the resource facade on it. With a module given, the facade loads through it instead of the real resource module.
/// </summary>
public sealed class FacadeWorld : IDisposable
{
    public readonly ClientWorld World;
    public readonly ResModuleInterface Res;
    public readonly HotfixLoader Update;

    /// <summary>The update screen, which keeps the resource step's last progress.</summary>
    public readonly UIHotfix Screen;
    public bool Ready;

    public FacadeWorld(IReadOnlyDictionary<string, string>? content = null, FakeResModule? module = null, string? folder = null)
    {
        World = new ClientWorld(folder: folder, content: content);
        StaticConfig.Load(false);
        World.BuildStartScene(withGameMain: false);
        var core = Core.Instance;
        core.CoreObject = new SceneObject("GameMain");
        core.StartUpdate(_ => { });
        Update = core.UpdateMgr!;
        Screen = SceneObject.FindByName("UIHotFix")!.GetComponent<UIHotfix>()!;
        Res = core.CoreObject!.AddComponent<ResModuleInterface>();
        if (module != null) Res.Module = module;
    }

    public SteppedClock Clock => World.Clock;

    /// <summary>Starts the resource step and runs frames until its callback ran; false when it never did.</summary>
    public bool Start(int maxFrames = 60)
    {
        Res.StartInit(() => Ready = true);
        for (var i = 0; i < maxFrames && !Ready; i++) Frame();
        return Ready;
    }

    const string ProgressLine = "[Info] [ResModuleInterface.StartInit] progress=";

    /// <summary>Every progress the step reported, in order, however many fell in one frame.</summary>
    public List<float> Progress => Messages().Where(m => m.StartsWith(ProgressLine))
        .Select(m => float.Parse(m[ProgressLine.Length..], System.Globalization.CultureInfo.CurrentCulture)).ToList();

    public void Frame(double dt = 1.0 / 60.0) => World.Frame(dt);


    public void Frames(int n, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < n; i++) Frame(dt);
    }

    public List<string> Errors() => World.Errors();

    public List<string> Messages() => World.Messages();

    public void Dispose() => World.Dispose();
}
