using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>
/// A 400 x 300 screen with an overlay "UICanvas", an event system, a script VM and the tutorial mask on top of
/// whatever the test puts under it; canvas point (0, 0) is the screen's centre.
/// </summary>
public sealed class GuideWorld : ScriptedFixture, IDisposable
{
    public const int Width = 400, Height = 300;
    public static readonly Color MaskColor = new(0f, 0f, 0f, 0.8f);

    public readonly ClientWorld World = new();
    public readonly Canvas Canvas;
    public readonly GuideBehaviour Guide;
    public readonly Image Mask;

    public GuideWorld(GuideBehaviour.HoleShape shape = GuideBehaviour.HoleShape.Rect, bool playAnimation = false, bool showMask = true)
    {
        Screen.Width = Width;
        Screen.Height = Height;
        var root = new SceneObject("UICanvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var mask = new SceneObject("Guide");
        mask.SetActive(false);
        var rt = RectTransform.Ensure(mask);
        rt.SetParent(Canvas.RectTransform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        Mask = mask.AddComponent<Image>();
        Mask.Color = MaskColor;
        Mask.Material = new Material(GuideHoleShader.Name);
        Guide = mask.AddComponent<GuideBehaviour>();
        Guide.shape = shape;
        Guide.playAnimation = playAnimation;
        Guide.showMask = showMask;
        mask.SetActive(true);
    }

    public HeadlessHost Host => World.Host;

    public Material Material => Mask.Material!;

    /// <summary>A button under the mask, centred at the canvas point, that counts its clicks in the script global "clicks".</summary>
    public Button Button(string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Ensure(o);
        rt.SetParent(Canvas.RectTransform, false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => Lua.DoString("clicks = (clicks or 0) + 1"));
        Guide.Transform.SetAsLastSibling();
        return button;
    }

    public static Vector2 ScreenPoint(Vector2 canvasPoint) => new Vector2(Width, Height) / 2 + canvasPoint;

    /// <summary>Lets the lock's tap window (0.1 s) pass.</summary>
    public void Settle(int frames = 10) => Host.Step(frames);

    public void Dispose()
    {
        World.Shutdown();
        DisposeLua();
        World.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }
}
