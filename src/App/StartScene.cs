using Engine;

namespace App;

/// <summary>The scene the application opens on.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ =>
    {
        new SceneObject("Main Camera");
        new SceneObject("GameMain");
    });
}
