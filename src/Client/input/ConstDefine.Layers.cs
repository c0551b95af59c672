using Engine;

public static partial class ConstDefine
{
    /// <summary>The shell's own layers, which the project's layer table puts from 8 on, in this order.</summary>
    public static readonly string[] OurLayers =
    [
        "Ground", "Buildings", "NPC", "Army", "UI3D", "Line", "Effect", "FightObj", "UIModel", "EffectCanClick", "Additional",
        "StaticObj", "MarchLine", "WaterGrab", "StaticObjSmall", "DragableObject", "UIEffect", "RealtimeLight", "Hide",
    ];

    const int FirstOwnLayer = 8;

    /// <summary>Names the shell's layers in the engine's table; scenes and templates that name them load after this.</summary>
    public static void DefineLayers()
    {
        for (var i = 0; i < OurLayers.Length; i++) Layers.Define(FirstOwnLayer + i, OurLayers[i]);
    }
}
