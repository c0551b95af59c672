using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// A bare engine world for widgets: a stepped clock, a 1000 x 1000 overlay canvas with its ray caster and event system,
/// and the log lines it wrote. No game is launched.
/// </summary>
public sealed class WidgetWorld : IDisposable
{
    public const int Width = 1000, Height = 1000;

    public readonly SteppedClock Clock = new();
    public readonly EngineRuntime Runtime;
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly List<(LogType type, string message)> Logs = new();

    public WidgetWorld()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += OnLog;
        (Screen.Width, Screen.Height) = (Width, Height);
        Runtime = new EngineRuntime(Clock);
        Host = new HeadlessHost(Runtime);
        var root = new SceneObject("UICanvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    public IEnumerable<string> Lines(LogType type) => Logs.Where(l => l.type == type).Select(l => l.message);

    /// <summary>Runs frames of the clock's frame step (1/60 s), feeding the pointer.</summary>
    public void Frames(int n = 1) => Host.Step(n);

    /// <summary>Moves the clock on without running frames, as a long pause between two frames would.</summary>
    public void Pause(double seconds) => Clock.Advance(seconds);

    /// <summary>A rectangle under the parent (the canvas when none), centred on its anchor point.</summary>
    public RectTransform Rect(string name, Vector2 size, Transform? parent = null)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.SetParent(parent ?? Canvas.RectTransform, false);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>The screen point of a canvas-local point (the canvas's centre is the screen's).</summary>
    public static Vector2 ScreenPoint(Vector2 canvasPoint) => new Vector2(Width, Height) / 2 + canvasPoint;

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLog;
        (Screen.Width, Screen.Height) = (1280, 720);
        Runtime.Shutdown();
    }
}
