using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>
/// A client world with the registry's entry object, the update stand-in that records the progress shown, and the
/// resource facade on it. With a module given, the facade loads through it instead of the real resource module.
/// </summary>
public sealed class FacadeWorld : IDisposable
{
    public readonly ClientWorld World;
    public readonly ResModuleInterface Res;
    public readonly HotfixLoader Update;
    public bool Ready;

    public FacadeWorld(IReadOnlyDictionary<string, string>? content = null, FakeResModule? module = null, string? folder = null)
    {
        World = new ClientWorld(folder: folder, content: content);
        StaticConfig.Load(false);
        var core = Core.Instance;
        core.CoreObject = new SceneObject("GameMain");
        core.StartUpdate(_ => { });
        Update = core.UpdateMgr!;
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

    public void Frame(double dt = 1.0 / 60.0) => World.Frame(dt);

    public void Frames(int n, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < n; i++) Frame(dt);
    }

    public List<string> Errors() => World.Errors();

    public List<string> Messages() => World.Messages();

    public void Dispose() => World.Dispose();
}
