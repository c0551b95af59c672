using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;

namespace Client.Tests.Input;

/// <summary>
/// A 1280 x 720 screen over level ground on the "Ground" layer, seen by the main camera from (0, 20, -20) at 45
/// degrees, so the screen's centre looks at the origin; one input component that journals every gesture it makes.
/// </summary>
public sealed class InputWorld : ScriptedFixture, IDisposable
{
    public const int Width = 1280, Height = 720;
    public static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    public readonly ClientWorld World = new();
    public readonly Engine.Camera Camera;
    public readonly BoxCollider Ground;
    public readonly GestureLog Input;

    public InputWorld(bool mobile = false)
    {
        (Screen.Width, Screen.Height) = (Width, Height);
        Application.IsMobilePlatform = mobile;
        Camera = new SceneObject("Main Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Engine.Camera>();
        Camera.Transform.Position = new Vector3(0, 20, -20);
        Camera.Transform.EulerAngles = new Vector3(45, 0, 0);
        Ground = new SceneObject("Ground") { Layer = Layers.NameToLayer(ConstDefine.Layer_Ground) }.AddComponent<BoxCollider>();
        Ground.Size = new Vector3(40, 0, 40);
        Input = new SceneObject("Input").AddComponent<GestureLog>();
        Host.Step();
    }

    public HeadlessHost Host => World.Host;

    public List<string> Calls => Input.Calls;

    /// <summary>A unit box on the named layer, tagged with a kind and an id unless the kind is null.</summary>
    public BoxCollider Box(string name, Vector3 position, string layer, int? objectType = null, uint id = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(layer) };
        if (parent != null) o.Transform.SetParent(parent.Transform);
        o.Transform.Position = position;
        if (objectType is { } type)
        {
            var tag = o.AddComponent<MapObjectBindData>();
            tag.objectType = type;
            tag.id = id;
        }
        return o.AddComponent<BoxCollider>();
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A button under an overlay canvas, centred on the screen point.</summary>
    public Button Button(Vector2 screenCentre, Vector2 size)
    {
        var canvas = SceneObject.FindByName("UICanvas")?.GetComponent<Canvas>();
        if (canvas == null)
        {
            var root = new SceneObject("UICanvas");
            canvas = root.AddComponent<Canvas>();
            root.AddComponent<GraphicRaycaster>();
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        }
        var o = new SceneObject("Button");
        var rt = RectTransform.Ensure(o);
        rt.SetParent(canvas.RectTransform, false);
        rt.AnchoredPosition = screenCentre - Centre;
        rt.SizeDelta = size;
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>The pointer held or not at a point for one frame.</summary>
    public void Pointer(Vector2 at, bool down, int frames = 1)
    {
        Host.SetPointer(at, down);
        Host.Step(frames);
    }

    public void Dispose()
    {
        // The world's shut-down destroys the component, which gives back its script handles first.
        World.Dispose();
        DisposeLua();
        Application.IsMobilePlatform = false;
    }
}

/// <summary>The base input component, writing down each gesture it makes before its own behaviour runs.</summary>
public sealed class GestureLog : InputBase
{
    public readonly List<string> Calls = new();

    protected override bool OnMouse1Down(Vector2 pos)
    {
        Calls.Add($"down {pos.X:0},{pos.Y:0}");
        return base.OnMouse1Down(pos);
    }

    protected override bool OnDragBegin()
    {
        Calls.Add("drag begin");
        return base.OnDragBegin();
    }

    protected override bool OnDragging(Vector3 delta, Vector2 pos)
    {
        Calls.Add($"dragging {delta.X:0.##},{delta.Y:0.##},{delta.Z:0.##}");
        return base.OnDragging(delta, pos);
    }

    protected override bool OnDragEnd()
    {
        Calls.Add("drag end");
        return base.OnDragEnd();
    }

    protected override bool OnClick(Vector3 pos)
    {
        Calls.Add($"click {pos.X:0},{pos.Y:0}");
        return base.OnClick(pos);
    }

    protected override void OnReleaseTouch() => Calls.Add("release");

    protected override void OnMouseScrollWheel(float scroll) => Calls.Add($"scroll {scroll:0.##}");

    protected override void OnMouseScrollWheelEnd() => Calls.Add("scroll end");
}
