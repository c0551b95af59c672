using System.Numerics;
using Engine;

/// <summary>Stand-in for the render subsystem's tablet-or-phone choice of an element by the exact screen size.</summary>
public static class ElementSelector
{
    static readonly (Vector2 size, bool pad)[] KnownScreens =
    [
        (new Vector2(1920, 1080), false),
        (new Vector2(2048, 1536), true),
        (new Vector2(2436, 1124), false),
    ];

    public static SceneObject? CheckElement(SceneObject? padObj, SceneObject? phoneObj, Vector2 curResolution)
    {
        foreach (var (size, pad) in KnownScreens)
        {
            if (size != curResolution) continue;
            padObj?.SetActive(pad);
            phoneObj?.SetActive(!pad);
            return pad ? padObj : phoneObj;
        }
        return phoneObj;
    }
}
