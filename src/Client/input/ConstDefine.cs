using System.Numerics;
using Lua;

namespace GameFramework;

/// <summary>
/// The one place the shell names the layers it renders, picks and hides, the clip names its character models
/// share, the render queues of its materials and the position that stands for no position at all.
/// </summary>
[ScriptVisible]
public sealed class ConstDefine
{
    public const string Layer_Default = "Default";
    public const string Layer_Water = "Water";
    public const string Layer_UI = "UI";
    public const string Layer_Ground = "Ground";
    public const string Layer_Buildings = "Buildings";
    public const string Layer_NPC = "NPC";
    public const string Layer_Army = "Army";
    public const string Layer_UI3D = "UI3D";
    public const string Layer_Line = "Line";
    public const string Layer_Effect = "Effect";
    public const string Layer_FightObj = "FightObj";
    public const string Layer_UIModel = "UIModel";
    public const string Layer_EffectCanClick = "EffectCanClick";
    public const string Layer_Additional = "Additional";
    public const string Layer_StaticObj = "StaticObj";
    public const string Layer_MarchLine = "MarchLine";
    public const string Layer_WaterGrab = "WaterGrab";
    public const string Layer_StaticObjSmall = "StaticObjSmall";
    public const string Layer_DragableObject = "DragableObject";
    public const string Layer_UIEffect = "UIEffect";
    public const string Layer_RealtimeLight = "RealtimeLight";
    public const string Layer_Hide = "Hide";

    /// <summary>The shell's own layers in their fixed order; the engine's "Default", "Water" and "UI" are not among them.</summary>
    public static readonly string[] OurLayers =
    [
        Layer_Ground, Layer_Buildings, Layer_NPC, Layer_Army, Layer_UI3D, Layer_Line, Layer_Effect, Layer_FightObj,
        Layer_UIModel, Layer_EffectCanClick, Layer_Additional, Layer_StaticObj, Layer_MarchLine, Layer_WaterGrab,
        Layer_StaticObjSmall, Layer_DragableObject, Layer_UIEffect, Layer_RealtimeLight, Layer_Hide,
    ];

    public static readonly string[] OurTags = [];

    public const string AnimMove = "run";
    public const string AnimIdle = "idle";
    public const string AnimDead = "die";
    public const string AnimAttack = "attack";
    public const string AnimHurt = "hurt";
    public const string AnimDefend = "defend";
    public const string AnimMarch = AnimMove;
    public const string AnimShow = "show";
    public const string AnimShowIdle = "showidle";
    public const string AnimWalk = "walk";

    public const int RenderQueue_Background = 1000;
    public const int RenderQueue_Geometry = 2000;
    public const int RenderQueue_AlphaTest = 2450;
    public const int RenderQueue_Transparent = 3000;
    public const int RenderQueue_Overlay = 4000;

    /// <summary>Where parked objects wait out of every camera's sight; a script may move it for every later reader.</summary>
    public static Vector3 InvalidPosition = new(float.MaxValue, float.MaxValue, float.MaxValue);
}
