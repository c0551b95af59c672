using System.Numerics;
using Engine;
using GameFramework;
using ResGroupSystem;

/// <summary>
/// The effects the scripts bind to a building or NPC: one item per effect id of the entity's list, each loaded through
/// the container's own group and attached to its bind point on the wrapper's model. Effects with a click kind are
/// tagged and put on the clickable-effect layer.
/// </summary>
public sealed class RenderWrapEffectContainer
{
    public sealed class BindEffectItem
    {
        public TableDataCache.EffectInfo effectInfo;
        public SceneObject? effectObj;

        public BindEffectItem(TableDataCache.EffectInfo info) => effectInfo = info;
    }

    List<BindEffectItem>? mEffectList;
    readonly BigMapEntityRenderWrapBase mWrap;
    ResGroup? mResGroup;

    public RenderWrapEffectContainer(BigMapEntityRenderWrapBase wrap) => mWrap = wrap;

    /// <summary>The effects bound now, in the order their ids came.</summary>
    internal IReadOnlyList<BindEffectItem> Items => mEffectList ?? (IReadOnlyList<BindEffectItem>)Array.Empty<BindEffectItem>();

    internal ResGroup? Group => mResGroup;

    /// <summary>Loads the effects new in the entity's list, lets go of those no longer in it and places those loaded but not placed.</summary>
    public void UpdateEffect()
    {
        List<int>? ids;
        switch (mWrap.Entity)
        {
            case BuildingsEntity building: ids = building.mBindEffectList; break;
            case NPCEntity npc: ids = npc.mBindEffectList; break;
            default: return;
        }
        if (ids is not { Count: > 0 })
        {
            ClearAllEffect();
            return;
        }
        var added = false;
        foreach (var id in ids)
        {
            if (mEffectList != null && mEffectList.Exists(item => item.effectInfo.effectId == id)) continue;
            var row = TableDataCache.GetEffectInfo(id);
            if (row == null)
            {
                EngineLog.Error("[BigMapEntityRenderWrap_Buildings.UpdateEffect] not find effect info, effectid=" + id);
                continue;
            }
            var group = GetResGroup();
            if (group == null) return;
            (mEffectList ??= new List<BindEffectItem>()).Add(new BindEffectItem(row));
            group.AddGameObject(row.resName, null, true, ResLoadQueue.PRIORITY_HIGH);
            added = true;
        }
        if (mEffectList == null) return;
        for (var i = mEffectList.Count - 1; i >= 0; i--)
        {
            var item = mEffectList[i];
            if (ids.Contains(item.effectInfo.effectId)) continue;
            if (item.effectObj != null) mResGroup?.UnloadGameObject(item.effectObj, false);
            mEffectList.RemoveAt(i);
        }
        if (added) mResGroup!.StartLoad();
        // Effects that finished loading while the model was away (a model change) are placed now that it is back.
        else if (mResGroup != null && mResGroup.IsLoaded()) OnResGroupLoaded(mResGroup.ResGroupId);
    }

    /// <summary>Every effect goes back to the pool and the group leaves its context.</summary>
    public void ClearAllEffect()
    {
        mResGroup?.Unload(true);
        mResGroup = null;
        mEffectList?.Clear();
        mEffectList = null;
    }

    public void OnResGroupLoaded(int resGroupId)
    {
        if (mEffectList == null || mResGroup == null || mWrap.MainObject is not { } model) return;
        foreach (var item in mEffectList)
        {
            if (item.effectObj != null) continue;
            var info = item.effectInfo;
            if (mResGroup.GetResByResName(info.resName) is not SceneObject effect) continue;
            item.effectObj = effect;
            var parent = model;
            if (!string.IsNullOrEmpty(info.bindPointName))
            {
                parent = Util.FindInAllChild(model, info.bindPointName) ?? model;
                if (parent == model)
                    EngineLog.Error(string.Format("[RenderWrapEffectContainer.OnEffectLoaded] not find effect bind point! res={0}, bindpoint={1}, mainObject={2}",
                        info.resName, info.bindPointName, model.Name));
            }
            var t = effect.Transform;
            t.SetParent(parent.Transform, false);
            t.LocalPosition = Vector3.Zero;
            if (info.useDefaultRotation) t.Rotation = BigMapConst.EffectFixedRotation;
            else t.LocalRotation = Quaternion.Identity;
            var parentScale = parent.Transform.LossyScale.X;
            t.LocalScale = !MathX.Approximately(info.fixedScale, 0) && !MathX.Approximately(parentScale, 0)
                ? new Vector3(info.fixedScale / parentScale)
                : Vector3.One;
            if (info.clickObjType < 0) Util.SetLayer(effect, Layers.NameToLayer(ConstDefine.Layer_Effect));
            else
            {
                // Set on every placement: a pooled effect may carry the tag of the object it was last bound to.
                var tag = effect.GetComponent<MapObjectBindData>() ?? effect.AddComponent<MapObjectBindData>();
                tag.objectType = info.clickObjType;
                tag.id = GetObjectId();
                Util.SetLayer(effect, Layers.NameToLayer(ConstDefine.Layer_EffectCanClick));
            }
            effect.SetActive(true);
        }
    }

    /// <summary>The object id of the wrapper's building or NPC; 0 for any other kind.</summary>
    public uint GetObjectId() => mWrap.Entity switch
    {
        BuildingsEntity building => building.mObjectId,
        NPCEntity npc => npc.mObjectId,
        _ => 0,
    };

    ResGroup? GetResGroup()
    {
        if (mResGroup != null) return mResGroup;
        var context = BigMapSystem.Get().GetResContext();
        if (context == null)
        {
            EngineLog.Error("[RenderWrapEffectContainer.UpdateEffect] the world map has no resource context!");
            return null;
        }
        mResGroup = context.CreateResGroup(true, ResModuleInterface.QueueNormal);
        mResGroup.AddLoadedCallback(OnResGroupLoaded, false);
        return mResGroup;
    }
}
