using Engine;

namespace App;

/// <summary>The scene the application opens on: the UI nodes the launch expects, and the entry component.</summary>
public static class StartScene
{
    public const string Name = "Start";

    static readonly string[] UILayers =
        ["Layer_Hide", "Layer_HUD", "Layer_GameBg", "Layer_Game", "Layer_Tips", "Layer_Guide", "Layer_Effect", "Layer_Top", "Layer_Topest"];

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ =>
    {
        new SceneObject("Main Camera");
        var canvas = new SceneObject("UICanvas");
        foreach (var layer in UILayers) Child(canvas, layer);
        Child(canvas.Find("Layer_HUD")!, "UIHotFix");
        canvas.SetLayerRecursively(Layers.NameToLayer("UI"));
        new SceneObject("KGUICamera");
        new SceneObject("EventSystem");
        // Last, so that the nodes above are awake when the entry component looks for them.
        new SceneObject("GameMain").AddComponent<GameMain>();
    });

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
