using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A test world with an overlay canvas filling a 400 x 300 screen, its ray caster and an event system.</summary>
public sealed class UIWorld : IDisposable
{
    public readonly TestWorld World = new();
    public readonly Canvas Canvas;
    public readonly EventSystem Events;

    public UIWorld(int width = 400, int height = 300)
    {
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        var root = new SceneObject("UICanvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public HeadlessHost Host => World.Host;

    public IEnumerable<string> Errors => World.Logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.message);

    /// <summary>A rectangle under the parent (the canvas when none), anchored at its centre unless told otherwise.</summary>
    public RectTransform Rect(string name, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.SetParent(parent ?? Canvas.RectTransform, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public T Add<T>(string name, Vector2 position, Vector2 size, RectTransform? parent = null) where T : Component, new() =>
        Rect(name, position, size, parent).SceneObject.AddComponent<T>();

    /// <summary>The screen point of a canvas-local point (the canvas's centre is the screen's).</summary>
    public Vector2 ScreenPoint(Vector2 canvasPoint) => new Vector2(Engine.Screen.Width, Engine.Screen.Height) / 2 + canvasPoint;

    public void Frame() => World.Frame();

    public void Dispose()
    {
        Engine.Screen.Width = 1280;
        Engine.Screen.Height = 720;
        World.Dispose();
    }
}
