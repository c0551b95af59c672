using System.Numerics;
using Engine;
using Engine.UI;
using Lua;

namespace Client.Tests.Input.Pinned;

/// <summary>
/// The game started on the application's start scene (UI camera, canvas root with its layers) on a 1280 x 720
/// screen, with minimal scripts; the main camera stands at (0, 10, -20) looking north. One canvas unit is one pixel,
/// and the canvas root's origin is the screen's centre.
/// </summary>
public sealed class PinnedWorld : IDisposable
{
    public static readonly Vector2 Centre = new(640, 360);
    public readonly ClientWorld World = new(content: ScriptContent.Sources());
    public readonly Engine.Camera Camera;
    public readonly RectTransform Hud;

    public PinnedWorld()
    {
        (Screen.Width, Screen.Height) = (1280, 720);
        App.StartScene.Register(World.Runtime.Scenes);
        World.Runtime.Scenes.LoadScene(App.StartScene.Name);
        Assert.True(ScriptContent.RunUntilStarted(World), "the game did not start");
        Camera = Engine.Camera.Main!;
        Camera.Transform.SetPositionAndRotation(new Vector3(0, 10, -20), Quaternion.Identity);
        Hud = (RectTransform)Core.Instance.PanelMgr!.GUILayerHUD!;
    }

    public HeadlessHost Host => World.Host;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A 100 x 40 element under the HUD layer, carrying the pinning component.</summary>
    public GameFramework.UIBindSceneObjectScale Element(string name = "Tag")
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.SetParent(Hud, false);
        rt.SizeDelta = new Vector2(100, 40);
        o.AddComponent<Image>();
        return o.AddComponent<GameFramework.UIBindSceneObjectScale>();
    }

    /// <summary>Where the element stands over a world point: its screen point, from the screen's centre.</summary>
    public Vector2 Over(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) - Centre;
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    public LuaState Lua => Core.Instance.LuaMgr!.luaState!;

    public void Run(string chunk) => Lua.DoString(chunk);

    public T Global<T>(string name) => Lua.GetGlobal<T>(name)!;

    public List<string> Errors() => World.Errors();

    public void Dispose() => World.Dispose();
}
