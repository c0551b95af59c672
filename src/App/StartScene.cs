using System.Numerics;
using Engine;
using Engine.UI;

namespace App;

/// <summary>The scene the application opens on: the world camera, the UI nodes the launch expects, and the entry component.</summary>
public static class StartScene
{
    public const string Name = "Start";

    static readonly string[] UILayers =
        ["Layer_Hide", "Layer_HUD", "Layer_GameBg", "Layer_Game", "Layer_Tips", "Layer_Guide", "Layer_Effect", "Layer_Top", "Layer_Topest"];

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ =>
    {
        var ui = Layers.NameToLayer("UI");
        var world = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        world.CullingMask = Layers.Everything & ~(1 << ui);

        // The UI camera draws only the canvas, over whatever the world camera left.
        var uiCamera = new SceneObject("KGUICamera").AddComponent<Camera>();
        uiCamera.SceneObject.Layer = ui;
        uiCamera.Orthographic = true;
        uiCamera.Depth = 10;
        uiCamera.ClearFlags = CameraClearFlags.Depth;
        uiCamera.CullingMask = 1 << ui;

        var canvas = new SceneObject("UICanvas");
        var root = canvas.AddComponent<Canvas>();
        root.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        root.WorldCamera = uiCamera;
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        canvas.AddComponent<GraphicRaycaster>();
        canvas.AddComponent<UIRoot>();
        foreach (var layer in UILayers) Child(canvas, layer);
        UIHotfix.PlaceScreen(canvas.Find("Layer_HUD")!.Transform);
        canvas.SetLayerRecursively(ui);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Last, so that the nodes above are awake when the entry component looks for them.
        new SceneObject("GameMain").AddComponent<GameMain>();
    });

    /// <summary>A node that fills its parent.</summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        var rect = RectTransform.Ensure(child);
        rect.SetParent(parent.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return child;
    }
}
