/*
 * Holds the rows in static collections of two kinds. Effects, resource names and overlay controls
 * sit in lists where a row's position is its id, and the Add call returns that id; models and
 * colours sit in dictionaries under ids the caller picks. A model takes two calls, AddModelInfo
 * for the row and then SetModelAnimNames for its clips. Null strings are stored as empty ones, so
 * readers can test Length without a null check. List lookups go through At, which turns a bad
 * index into an error line and null.
 */
using System.Numerics;
using Engine;
using Lua;

/// <summary>
/// Rows the scripts copy out of their data tables at start-up so that native renderers can read them without
/// calling the scripts: models, effects, overlay controls, colours and resource names. Rows are never removed.
/// </summary>
[ScriptVisible]
public static partial class TableDataCache
{
    public static int MyTaskNPCID;
    public static uint MyCastleID;

    public const int ModelType_Character = 0;
    public const int ModelType_Build = 1;
    public const int ModelType_MonsterGroup = 2;

    /// <summary>
    /// Writable, and 0 until assigned, except ObjectType_DungeonLevel. Field initialisers run once
    /// per process, so Reset has to repeat the 36.
    /// </summary>
    public static int ObjectType_Buildings;
    public static int ObjectType_ResMine;
    public static int ObjectType_BattleState;
    public static int ObjectType_MarchLine;
    public static int ObjectType_OccupyState;
    public static int ObjectType_DungeonLevel = 36;

    /// <summary>
    /// Ids handed out are positions in this list, so removing or reordering single rows would make
    /// them point at other rows.
    /// </summary>
    static readonly List<EffectInfo> mEffectInfoMap = new();
    static readonly Dictionary<int, ModelInfo> mModelInfoMap = new();
    static readonly Dictionary<int, Color> mColorMap = new();
    static readonly List<string> mResNameMap = new();
    static readonly List<UIControlInfo> mUIControlInfoList = new();

    /// <summary>Appends an effect row; its id is its position.</summary>
    public static int AddEffectInfo(string resName, string bindPointName, int clickObjectType, float fixedScale, bool useDefaultRotation)
    {
        // Read before the Add: with three rows stored, the new one gets id 3.
        var id = mEffectInfoMap.Count;
        mEffectInfoMap.Add(new EffectInfo
        {
            effectId = id,
            bindPointName = bindPointName ?? "",
            resName = resName ?? "",
            clickObjType = clickObjectType,
            fixedScale = fixedScale,
            useDefaultRotation = useDefaultRotation,
        });
        return id;
    }

    public static EffectInfo? GetEffectInfo(int effectId) => At(mEffectInfoMap, effectId, "GetEffectInfo");

    /// <summary>Adds a model row unless the id has one: the first row wins. Blue variants swap every "_red" for "_blue".</summary>
    public static void AddModelInfo(int modelId, int modelType, string resLod0, string resLod1, string resLod2, string resShow,
        float bigMapScale, int gridSize, int sizeType, string model3dSize)
    {
        // A repeated id is dropped without an error line, and its new values are lost.
        if (mModelInfoMap.ContainsKey(modelId)) return;
        Vector3 size;
        // A malformed size costs only the size: the row is still added, with a zero vector.
        // Exceptions other than FormatException leave the method before anything is stored.
        try { Util.ParseFromString(model3dSize, out size); }
        catch (FormatException)
        {
            EngineLog.Error($"[TableDataCache.AddModelInfo] modelId={modelId}: model3dSize \"{model3dSize}\" is not three numbers");
            size = Vector3.Zero;
        }
        mModelInfoMap[modelId] = new ModelInfo
        {
            modelId = modelId,
            modelType = modelType,
            resLod0 = resLod0 ?? "",
            resLod1 = resLod1 ?? "",
            resLod2 = resLod2 ?? "",
            resShow = resShow ?? "",
            gridSize = gridSize,
            bigmapScale = bigMapScale,
            sizeType = sizeType,
            modelSize = size,
            resLod0_Blue = Blue(resLod0),
            resLod1_Blue = Blue(resLod1),
            resLod2_Blue = Blue(resLod2),
        };
    }

    /// <summary>
    /// A name without "_red" comes back unchanged, so its blue variant equals the red one;
    /// "tank_red_low" gives "tank_blue_low". Empty stays empty, which lets ChooseLod pass over it.
    /// </summary>
    static string Blue(string? red) => string.IsNullOrEmpty(red) ? "" : red.Replace("_red", "_blue", StringComparison.Ordinal);

    /// <summary>
    /// The model row must exist already. Each call overwrites the whole set of names, a null
    /// clearing its clip to empty. The arguments are all strings, so the compiler won't notice two
    /// swapped ones; show comes before walk here.
    /// </summary>
    public static void SetModelAnimNames(int modelId, string animMove, string animIdle, string animDead, string animAttack, string animHurt,
        string animDefend, string animMarch, string animShow, string animWalk, string showIdle)
    {
        if (!mModelInfoMap.TryGetValue(modelId, out var m))
        {
            EngineLog.Error($"[TableDataCache.SetModelAnimNames] Not find modelinfo! modelId={modelId}");
            return;
        }
        m.animMove = animMove ?? "";
        m.animIdle = animIdle ?? "";
        m.animDead = animDead ?? "";
        m.animAttack = animAttack ?? "";
        m.animHurt = animHurt ?? "";
        m.animDefend = animDefend ?? "";
        m.animMarch = animMarch ?? "";
        m.animShow = animShow ?? "";
        m.animWalk = animWalk ?? "";
        m.animShowIdle = showIdle ?? "";
    }

    /// <summary>
    /// Unlike the list lookups, an unknown id gives null without an error line.
    /// </summary>
    public static ModelInfo? GetModelInfo(int modelId) => mModelInfoMap.GetValueOrDefault(modelId);

    /// <summary>
    /// Here the last call for an index wins, and the colour is fully opaque.
    /// </summary>
    public static void AddColor(int index, float r, float g, float b) => mColorMap[index] = new Color(r, g, b, 1f);

    /// <summary>The colour under the index; white, with an error line, for an index never added.</summary>
    public static Color GetColor(int index)
    {
        if (mColorMap.TryGetValue(index, out var c)) return c;
        EngineLog.Error($"[TableDataCache.GetColor] no colour {index}");
        return Color.White;
    }

    /// <summary>
    /// Equal names are not merged: adding one twice gives two indexes.
    /// </summary>
    public static int AddResName(string resName)
    {
        mResNameMap.Add(resName ?? "");
        return mResNameMap.Count - 1;
    }

    /// <summary>
    /// An empty result means either a row stored empty or a bad index; only the latter logs.
    /// </summary>
    public static string GetResName(int index) => At(mResNameMap, index, "GetResName") ?? "";

    public static int AddUIControlInfo(string resName, string bindPos, int uicontroltype)
    {
        var index = mUIControlInfoList.Count;
        mUIControlInfoList.Add(new UIControlInfo { uiIndex = index, resName = resName ?? "", bindPos = bindPos ?? "", uiControlType = uicontroltype });
        return index;
    }

    /// <summary>
    /// Hands out the live list, not a copy: later additions and Reset show through it, and adding a
    /// row while enumerating it makes the enumeration throw.
    /// </summary>
    public static List<UIControlInfo> GetUIControlInfos() => mUIControlInfoList;

    public static UIControlInfo? GetUIControlInfo(int index) => At(mUIControlInfoList, index, "GetUIControlInfo");

    /// <summary>
    /// The class constraint lets null stand for "no row". The operation text only names the calling
    /// method in the error line.
    /// </summary>
    static T? At<T>(List<T> list, int index, string operation) where T : class
    {
        if (index >= 0 && index < list.Count) return list[index];
        EngineLog.Error($"[TableDataCache.{operation}] no row {index}");
        return null;
    }

    /// <summary>An empty store for a fresh run in the same process.</summary>
    internal static void Reset()
    {
        MyTaskNPCID = 0;
        MyCastleID = 0;
        ObjectType_Buildings = ObjectType_ResMine = ObjectType_BattleState = ObjectType_MarchLine = ObjectType_OccupyState = 0;
        ObjectType_DungeonLevel = 36;
        // Positions start again at 0 after this, so ids kept from the earlier run no longer match
        // their rows.
        mEffectInfoMap.Clear();
        mModelInfoMap.Clear();
        mColorMap.Clear();
        mResNameMap.Clear();
        mUIControlInfoList.Clear();
    }
}
