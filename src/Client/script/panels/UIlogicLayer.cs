using Lua;

namespace ScriptFramework;

/// <summary>The UI layer a panel is placed in; the layers draw in the order of their nodes under the canvas root.</summary>
[ScriptVisible]
public enum UIlogicLayer
{
    LayerDefault = 0,
    LayerHide = 1,
    LayerHUD = 2,
    LayerGame_BG = 3,
    LayerGame = 4,
    LayerGame_Danimic = 5,
    LayerGame_1 = 6,
    LayerTips = 7,
    LayerGuide = 8,
    LayerEffect = 9,
    LayerTop = 10,
    LayerTopest = 11,
}
