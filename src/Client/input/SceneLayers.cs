using Engine;

namespace GameFramework;

/// <summary>
/// The project's layer table: the engine keeps "Default", "Water" and "UI" where it has them, and the shell's own
/// layers take the indices from 8 on, in their fixed order. The application sets it before any scene loads.
/// </summary>
public static class SceneLayers
{
    public const int FirstOwnLayer = 8;

    public static void Define()
    {
        for (var i = 0; i < ConstDefine.OurLayers.Length; i++) Layers.Define(FirstOwnLayer + i, ConstDefine.OurLayers[i]);
    }
}
