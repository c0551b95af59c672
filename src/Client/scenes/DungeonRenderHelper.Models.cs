/*
 * Puts models on the dungeon's levels or beside them, starts their idle animations, and shows or
 * hides named scene objects. A request for a model checks the level and the model table first,
 * then passes Load a callback that places the instance. The callback checks the level again, since
 * it may have changed before the instance came, and gives back one no longer wanted. Placed
 * instances are held in the level's record or in mTempModes, where later calls find them to
 * replace or remove.
 */
using System.Numerics;
using Engine;
using Lua;

public sealed partial class DungeonRenderHelper
{
    /// <summary>Shows or hides a scene object found by name or path; found while active, it stays reachable once hidden.</summary>
    [ScriptVisible]
    public void ShowGameObject(string name, bool isVisible)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!mFindCache.TryGetValue(name, out var go) || !go)
        {
            // A destroyed object tests false, so its stale entry goes and the name is searched for
            // again.
            mFindCache.Remove(name);
            go = SceneObject.FindByName(name);
            if (go == null) return;
            mFindCache[name] = go;
        }
        go.SetActive(isVisible);
    }

    /// <summary>
    /// The record keeps its model and id, so ShowLevelModel with the same id wakes this instance
    /// without a load.
    /// </summary>
    [ScriptVisible]
    public void HideLevelModel(int levelId)
    {
        if (FindLevel(levelId)?.model is { } model && model) model.SetActive(false);
    }

    [ScriptVisible]
    public void HideLevelBlock(int levelId)
    {
        if (FindLevel(levelId)?.block is { } block && block) block.SetActive(false);
    }

    /// <summary>Shows the model on the level: the one shown already is only put on the layer, any other is loaded in its place.</summary>
    [ScriptVisible]
    public void ShowLevelModel(int levelId, int modelId, float scale, int layer, bool centerAnchor)
    {
        var record = FindLevel(levelId);
        if (record == null)
        {
            EngineLog.Error("[DungeonRenderHelper.SetLevelModel] not find level data! levelId=" + levelId);
            return;
        }
        if (record.curModelId == modelId && record.model is { } shown && shown)
        {
            shown.Layer = layer;
            shown.SetActive(true);
            AutoPlayIdleAnimation(shown);
            return;
        }
        if (!record.node)
        {
            EngineLog.Error("[DungeonRenderHelper.SetLevelModel] not find level node! levelId=" + levelId);
            return;
        }
        // The node and the model id are checked before the old model is let go, so a failed
        // request leaves the present one showing.
        if (ModelInfoOf(modelId) is not { } info) return;
        if (record.model is { } old && old)
        {
            old.SetActive(false);
            // A model adopted from the scene by TryFixedModelMissing is not the group's to take
            // back, so it is destroyed instead.
            if (mModelResGroup != null && mModelResGroup.IsMyRes(old)) GiveBack(old);
            else Destroy(old);
        }
        record.model = null;
        // Set before the load because the callback compares against it.
        record.curModelId = modelId;
        Load(info.resName, false, go =>
        {
            // If model 7 is asked for and then 9 before 7 arrives, curModelId is 9, so 7 goes
            // back. If 7 is asked for twice, the first arrival fills the record and the second
            // goes back.
            if (!record.node || record.curModelId != modelId || record.model)
            {
                GiveBack(go);
                return;
            }
            var t = go.Transform;
            t.SetParent(record.node!.Transform, false);
            CommonUtil.SetLayer(go, layer);
            t.LocalScale = new Vector3(scale);
            // Moves the collider's centre over the node's origin in x and z, leaving the height
            // alone: centre (2, 1, -3) at scale 0.5 gives position (-1, 0, 1.5).
            t.LocalPosition = centerAnchor && go.GetComponent<BoxCollider>() is { } box ? new Vector3(-box.Center.X * scale, 0, -box.Center.Z * scale) : Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            go.SetActive(true);
            AutoPlayIdleAnimation(go);
            record.model = go;
        }, nameof(ShowLevelModel));
    }

    /// <summary>
    /// Null for an id without table data; the miss is logged here, so callers only return.
    /// </summary>
    static TableDataCache.ModelInfo? ModelInfoOf(int modelId)
    {
        var info = TableDataCache.GetModelInfo(modelId);
        if (info == null) EngineLog.Error("[DungeonRenderHelper.SetLevelModel] not find model info! modelId=" + modelId);
        return info;
    }

    /// <summary>Places an extra model under a level, once per key: the first model for a key stays.</summary>
    [ScriptVisible]
    public void CreateTempModel(int key, int mainLevelId, int modelId, float scale, int layer, float offsetX, float offsetY, float offsetZ, int dirLevelId)
    {
        if (mTempModes.TryGetValue(key, out var existing))
        {
            if (existing) return;
            mTempModes.Remove(key);
        }
        var node = LevelNode(mainLevelId);
        if (node == null)
        {
            EngineLog.Error("[DungeonRenderHelper.CreateTempModel] not find level node! levelId=" + mainLevelId);
            return;
        }
        if (ModelInfoOf(modelId) is not { } info) return;
        Load(info.resName, true, go =>
        {
            // The key is taken only on arrival, so two calls for one key can both load; the later
            // arrival goes back.
            if (mTempModes.ContainsKey(key) || !node)
            {
                GiveBack(go);
                return;
            }
            var t = go.Transform;
            t.SetParent(node.Transform, false);
            CommonUtil.SetLayer(go, layer);
            t.LocalScale = new Vector3(scale);
            t.LocalPosition = new Vector3(offsetX, offsetY, offsetZ);
            // Turned only after the offset is set, because LookAt aims from the object's current
            // position.
            if (dirLevelId > 0 && LevelNode(dirLevelId) is { } target) t.LookAt(target.Transform.Position);
            else t.LocalRotation = Quaternion.Identity;
            go.SetActive(true);
            AutoPlayIdleAnimation(go);
            mTempModes[key] = go;
        }, nameof(CreateTempModel));
    }

    /// <summary>
    /// An unknown key does nothing; a model already destroyed only loses its entry, as GiveBack
    /// skips it.
    /// </summary>
    [ScriptVisible]
    public void RemoveTempModel(int key)
    {
        if (mTempModes.Remove(key, out var go)) GiveBack(go);
    }

    /// <summary>
    /// Starts from the node, so extra models placed under the level are animated too.
    /// </summary>
    [ScriptVisible]
    public void PlayModelAnimation_Idle(int levelId)
    {
        if (LevelNode(levelId) is { } node) AutoPlayIdleAnimation(node);
    }

    /// <summary>Each animation of the object and its active descendants loops "idle", else "showidle", alone.</summary>
    static void AutoPlayIdleAnimation(SceneObject go)
    {
        var animations = new List<Engine.Animation>();
        go.GetComponentsInSelfAndActiveChildren(animations);
        foreach (var animation in animations)
        {
            var state = animation["idle"] ?? animation["showidle"];
            // An animation with neither clip is left as it was.
            if (state == null) continue;
            state.WrapMode = AnimationWrapMode.Loop;
            animation.Play(state.Name);
        }
    }
}
