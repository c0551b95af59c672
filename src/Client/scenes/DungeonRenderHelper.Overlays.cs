/*
 * Draws what lies over the levels: effects, floating names and one guide line between two levels.
 * Effects and names enter a record in their list before loading, and the arriving instance is kept
 * only if a record still waits for it. The guide has no record, just one field for the instance in
 * use. The resource names for plates and guide are read when a load starts, so scripts set them
 * before the first show call.
 */
using System.Numerics;
using Engine;
using Lua;

public sealed partial class DungeonRenderHelper
{
    /// <summary>
    /// With the default floor of 10, floor effects and the guide lie at 10.1, above the march
    /// route's nodes at 10.05.
    /// </summary>
    const float OverlayHeightAboveFloor = 0.1f;
    /// <summary>An effect offset below this lies on the floor.</summary>
    const float FloorEffectOffset = -50f;

    /// <summary>Loads an effect and stands it over the level's centre: on the floor, or above the level's box by the offset.</summary>
    [ScriptVisible]
    public void AddEffect(int levelId, string resName, string tag, float offsetY)
    {
        // RemoveEffectByTag turns null into the empty tag as well, so both sides match.
        tag ??= "";
        mEffectList.Add(new LevelEffect { levelId = levelId, tag = tag });
        Load(resName, true, go =>
        {
            var node = LevelNode(levelId);
            // Effects sharing level and tag are not told apart: each arrival fills the first
            // record still without an object.
            var record = node == null ? null : mEffectList.Find(e => e.levelId == levelId && e.tag == tag && e.effectObj == null);
            if (record == null)
            {
                GiveBack(go);
                return;
            }
            record.effectObj = go;
            var c = GetGameObjectCenterPos(node!, out var size);
            var floor = flatHeight + OverlayHeightAboveFloor;
            // With the floor at 10.1, a box centred at height 11 and 4 high with offset 0.5 gives
            // 11 + 2 + 0.5 = 13.5. Offset -5 would give 8 and is raised to 10.1; offset -60 goes
            // straight to 10.1.
            var y = offsetY < FloorEffectOffset ? floor : MathF.Max(floor, c.Y + size.Y * 0.5f + offsetY);
            go.Transform.Position = new Vector3(c.X, y, c.Z);
            go.SetActive(true);
        }, nameof(AddEffect));
    }

    [ScriptVisible]
    public void RemoveEffectByLevelId(int levelId) => RemoveEffects(e => e.levelId == levelId);

    [ScriptVisible]
    public void RemoveEffectByTag(string tag) => RemoveEffects(e => e.tag == (tag ?? ""));

    [ScriptVisible]
    public void RemoveAllEffect() => RemoveEffects(_ => true);

    /// <summary>A record removed before its load leaves nothing: the instance then finds no record and goes back.</summary>
    void RemoveEffects(Predicate<LevelEffect> match)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = mEffectList.Count - 1; i >= 0; i--)
        {
            var effect = mEffectList[i];
            if (!match(effect)) continue;
            // Null while the effect is still loading, which GiveBack ignores.
            GiveBack(effect.effectObj);
            mEffectList.RemoveAt(i);
        }
    }

    [ScriptVisible]
    public void SetLevelNameRes(string res) => mLevelNameRes = res ?? "";

    /// <summary>Shows a floating name over the level: its plate placed from the node's position, loaded the first time.</summary>
    [ScriptVisible]
    public void SetLevelName(int levelid, string name, Color clr, Vector3 localPos, Vector3 localRot, Vector3 localScale)
    {
        var info = mLevelNameInfo.Find(n => n.levelId == levelid);
        if (info == null) mLevelNameInfo.Add(info = new LevelNameInfo { levelId = levelid });
        // Set before the load, so a SetLevelNameVisible call made meanwhile overrides it and is
        // honoured on arrival.
        info.isVisible = true;
        // A plate already there takes only the new text and colour; the position, rotation and
        // scale passed are not applied.
        if (info.uiItem && info.textMesh != null)
        {
            info.textMesh.Text = name;
            info.textMesh.Color = clr;
            // The plate too: hiding the name hid the plate, which may carry the text on a child.
            info.textMesh.SceneObject.SetActive(true);
            info.uiItem!.SetActive(true);
            return;
        }
        // Copied so that the error below names the resource loaded, even if SetLevelNameRes is
        // called meanwhile.
        var resName = mLevelNameRes;
        Load(resName, false, go =>
        {
            var node = LevelNode(levelid);
            // With two loads under way for one level, the first arrival fills the record and the
            // other goes back.
            if (!mLevelNameInfo.Contains(info) || info.uiItem || node == null)
            {
                GiveBack(go);
                return;
            }
            var t = go.Transform;
            t.SetParent(Transform, false);
            // The plate hangs under this component, not the node, so the offset is added along
            // world axes: a node at (5, 10, 5) with offset (0, 3, 0) gives (5, 13, 5).
            t.Position = node.Transform.Position + localPos;
            t.EulerAngles = localRot;
            t.LocalScale = localScale;
            var text = go.GetComponentInSelfAndActiveChildren<TextMesh>();
            // Checked before the record is filled, so a plate without text leaves it empty and the
            // next SetLevelName loads again.
            if (text == null)
            {
                GiveBack(go);
                EngineLog.Error("Not find TextMesh in Target! resName=" + resName);
                return;
            }
            text.Text = name;
            text.Color = clr;
            info.uiItem = go;
            info.textMesh = text;
            go.SetActive(info.isVisible);
        }, nameof(SetLevelName));
    }

    /// <summary>
    /// Does nothing for a level that was never given a name.
    /// </summary>
    [ScriptVisible]
    public void SetLevelNameVisible(int levelId, bool visible)
    {
        var info = mLevelNameInfo.Find(n => n.levelId == levelId);
        if (info == null) return;
        info.isVisible = visible;
        if (info.uiItem) info.uiItem!.SetActive(visible);
    }

    [ScriptVisible]
    public void SetDirectionGuideEffectRes(string resName) => mDirectionGuideEffectRes = resName ?? "";

    /// <summary>Draws the guide on the floor from one level's centre to the other's; the guide is loaded once and held.</summary>
    [ScriptVisible]
    public void ShowDirectionGuide(int levelFrom, int levelTo)
    {
        if (string.IsNullOrEmpty(mDirectionGuideEffectRes)) return;
        if (mDirectionGuideEffect) PlaceDirectionGuide(mDirectionGuideEffect!, levelFrom, levelTo);
        else Load(mDirectionGuideEffectRes, true, go => PlaceDirectionGuide(go, levelFrom, levelTo), nameof(ShowDirectionGuide));
    }

    /// <summary>
    /// Serves both the held guide and a newly loaded one; a second instance arriving while one is
    /// held goes back.
    /// </summary>
    void PlaceDirectionGuide(SceneObject go, int levelFrom, int levelTo)
    {
        if (mDirectionGuideEffect && mDirectionGuideEffect != go)
        {
            GiveBack(go);
            return;
        }
        var from = LevelNode(levelFrom);
        var to = LevelNode(levelTo);
        if (from == null || to == null)
        {
            GiveBack(go);
            // Cleared with the return, so the next ShowDirectionGuide loads a guide instead of
            // using one given back.
            mDirectionGuideEffect = null;
            return;
        }
        mDirectionGuideEffect = go;
        var a = GetGameObjectCenterPos(from, out _);
        var b = GetGameObjectCenterPos(to, out _);
        if (go.GetComponentInSelfAndActiveChildren<LineRenderer>() is { } line)
        {
            var y = flatHeight + OverlayHeightAboveFloor;
            // The centres are world positions, so the line must not apply its own transform to
            // them.
            line.UseWorldSpace = true;
            line.PositionCount = 2;
            line.SetPosition(0, new Vector3(a.X, y, a.Z));
            line.SetPosition(1, new Vector3(b.X, y, b.Z));
        }
        go.SetActive(true);
    }

    [ScriptVisible]
    public void HideDirectionGuide()
    {
        if (mDirectionGuideEffect) mDirectionGuideEffect!.SetActive(false);
    }
}
