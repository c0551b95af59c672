/*
 * Carries an NPC from model load to release. InitRender starts the load, OnResGroupLoaded dresses
 * the loaded object and starts the wander states, and UpdateRender then applies the entity's dirty
 * bits, the near or far shadow mode and the wander clock. A model change runs
 * ReleaseForModelChanged and then ChangeModel, which leads back to OnResGroupLoaded with the same
 * entity. ReleaseRender also lets go of the entity and of the map cell claimed by the last walk.
 */
using System.Numerics;
using Engine;
using GameFramework;
using ResGroupSystem;

/// <summary>
/// Draws a monster or quest character from its model row: placed, scaled, tagged for clicks, with a blob shadow, a
/// name plate that follows without turning and bound effects. Once placed it wanders between five slots about its
/// cell (see the partial file), and casts shadows only near the camera.
/// </summary>
public sealed partial class BigMapEntityRenderWrap_NPC : BigMapEntityRenderWrapBase
{
    public const float NearDistance = 15.0f;

    static readonly Vector3 UIFixedOffset = new(-0.4f, 0.15f, -0.6f);
    static readonly Vector3 MinColliderSize = new(1.2f, 0.8f, 1.2f);
    /// <summary>
    /// Scratch lists shared by all NPC wrappers: each use clears them before filling and again
    /// afterwards, so they keep no components of a released model referenced.
    /// </summary>
    static readonly List<Renderer> Renderers = new();
    static readonly List<Animation> Animations = new();

    NPCEntity? mNPCEntity;
    readonly RenderWrapEffectContainer mEffectMgr;
    BigMapUIControl? mUIControlName;
    Renderer[]? mRenders;
    bool nearState = true;
    /// <summary>
    /// -1 means not registered with the animation manager; PlayAnimation registers the model on
    /// first use and ReleaseForModelChanged removes it.
    /// </summary>
    int mAnimId = -1;
    SceneObject? mShadow;

    public BigMapEntityRenderWrap_NPC(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) => mEffectMgr = new RenderWrapEffectContainer(this);

    internal RenderWrapEffectContainer Effects => mEffectMgr;

    internal BigMapUIControl? Plate => mUIControlName;

    internal SceneObject? Shadow => mShadow;

    internal int AnimId => mAnimId;

    internal bool NearState => nearState;

    public override bool EnableUpdate() => true;

    public override void InitRender() => InitModelRender(ref mNPCEntity, npc => npc.mModelId, LoadPriority);

    /// <summary>
    /// A negative id means no task NPC. The sign is tested first because the cast would turn -1
    /// into 4294967295, which could be compared as a real id.
    /// </summary>
    static bool IsTaskNPC(NPCEntity npc) => TableDataCache.MyTaskNPCID >= 0 && (uint)TableDataCache.MyTaskNPCID == npc.mObjectId;

    static int LoadPriority(NPCEntity npc) => IsTaskNPC(npc) ? ResLoadQueue.PRIORITY_HIGH : ResLoadQueue.PRIORITY_NORMAL;

    public override void OnResGroupLoaded(int resGroupId)
    {
        if (!TakeMainObject() || mNPCEntity is not { } npc || mCurModelInfo == null) return;
        var obj = mMainObject!;
        var row = mCurModelInfo;
        var t = obj.Transform;
        t.SetParent(mParent, false);
        t.Position = npc.mPos;
        // The model has just been put on the entity's own position, so the wander code must count
        // it as standing in the centre slot.
        mWalkPosFlag = Offset_Center;
        t.Rotate(Vector3.UnitY, npc.mDir, false);
        t.LocalScale = new Vector3(row.bigmapScale);
        mShadow = Core.Instance.ShareResPool?.ShowShadow(obj, row.modelSize);
        FitCollider(obj, row);
        CheckClips(obj, row);
        Renderers.Clear();
        obj.GetComponentsInSelfAndActiveChildren(Renderers);
        // Copied out because the scratch list is emptied at once and refilled by other wrappers.
        mRenders = Renderers.ToArray();
        Renderers.Clear();
        Util.SetLayer(obj, Layers.NameToLayer(ConstDefine.Layer_NPC));
        obj.SetActive(true);
        RefreshUI();
        if (npc.mBindEffectList is { Count: > 0 }) mEffectMgr.UpdateEffect();
        var tag = obj.GetComponent<MapObjectBindData>() ?? obj.AddComponent<MapObjectBindData>();
        tag.Enabled = true;
        tag.objectType = npc.mObjectType;
        tag.id = npc.mObjectId;
        BigMapEventNotify.Get()?.OnObjectRended(npc.mObjectId, obj);
        // The scripts heard of the model and may have deleted the NPC: then this wrapper has let it go.
        if (mNPCEntity != npc) return;
        // Applied without comparing with nearState: the flag may already match while these new
        // renderers have not been given the mode.
        ChangeNearState(IsNear());
        mState = eNPCState.None;
        RandomState();
    }

    /// <summary>The collider is made at least 1.2 × 0.8 × 1.2 world units, so small monsters stay easy to tap.</summary>
    static void FitCollider(SceneObject obj, TableDataCache.ModelInfo row)
    {
        if (obj.GetComponent<BoxCollider>() is not { } box)
        {
            EngineLog.Error($"[BigMapEntityRenderWrap_NPC.OnResGroupLoaded] model {row.modelId} has no box collider!");
            return;
        }
        var s = row.bigmapScale;
        // The division below would give an infinite collider at scale 0.
        if (MathX.Approximately(s, 0))
        {
            EngineLog.Error($"[BigMapEntityRenderWrap_NPC.OnResGroupLoaded] model {row.modelId} has bigmapScale 0; its collider keeps its size");
            return;
        }
        var size = row.modelSize;
        // The box size is local and gets multiplied by the scale, so the minimum is divided by it.
        // At scale 2 the minimum is 0.6 × 0.4 × 0.6, and a model size of 0.5 × 1 × 0.5 becomes 0.6
        // × 1 × 0.6, which is 1.2 × 2 × 1.2 in the world.
        box.Size = Vector3.Max(size, MinColliderSize / s);
    }

    /// <summary>Every animation must have the idle clip; one without the walk clip keeps the NPC from wandering.</summary>
    void CheckClips(SceneObject obj, TableDataCache.ModelInfo row)
    {
        mHasRunAnim = true;
        var idle = row.GetRealAnimClipName("idle");
        var walk = row.GetRealAnimClipName("walk");
        Animations.Clear();
        obj.GetComponentsInSelfAndActiveChildren(Animations);
        foreach (var animation in Animations)
        {
            if (animation[idle] == null)
                EngineLog.Error($"[BigMapEntityRenderWrap_NPC.OnResGroupLoaded] model {row.modelId} ({row.resLod0}) has no idle clip '{idle}'!");
            if (animation[walk] == null) mHasRunAnim = false;
        }
        Animations.Clear();
    }

    /// <summary>
    /// Both ends are open: a culling distance of 0 counts as far, and so does exactly 15.
    /// </summary>
    bool IsNear() => mNPCEntity!.CullingDist is > 0 and < NearDistance;

    public override void UpdateRender()
    {
        var npc = mNPCEntity;
        if (npc == null) return;
        var dirty = npc.DataDirty;
        if (dirty != 0)
        {
            if ((dirty & BigMapEntity.DataDirtyMask_Effect) != 0) mEffectMgr.UpdateEffect();
            // RandomState asks again whether the NPC is a march target, so one that has become a
            // target away from its centre heads back now instead of waiting for its current state
            // to run out.
            if ((dirty & BigMapEntity.DataDirtyMask_State) != 0) RandomState();
            if ((dirty & BigMapEntity.DataDirtyMask_Res) != 0 && mCurModelInfo != null && mCurModelInfo.modelId != npc.mModelId)
            {
                // The plate, animation id, shadow and effects belong to the old model and must be
                // given back before the new one is requested.
                ReleaseForModelChanged();
                if (!ChangeModel(npc.mModelId, LoadPriority(npc))) return;
            }
            // During a load there is no model to carry the plate; OnResGroupLoaded calls RefreshUI
            // itself and reads the entity's position and effects afresh, so clearing the bits
            // below loses nothing.
            if ((dirty & BigMapEntity.DataDirtyMask_UI) != 0 && !mIsLoadingRes) RefreshUI();
            npc.DataDirty = 0;
            if (mIsLoadingRes) return;
        }
        var near = IsNear();
        if (near != nearState) ChangeNearState(near);
        UpdateState(Time.DeltaTime);
    }

    public void ChangeNearState(bool isNear)
    {
        nearState = isNear;
        if (mRenders == null) return;
        foreach (var renderer in mRenders)
            if (renderer) renderer.ShadowCastingMode = isNear ? ShadowCastingMode.On : ShadowCastingMode.Off;
    }

    /// <summary>The plate follows the model at a fixed offset and facing; without a plate to be had it waits for the next plate change.</summary>
    public void RefreshUI()
    {
        if (mNPCEntity?.mUIParams is not { } uiParams || mMainObject == null) return;
        // The plate first obtained is kept until the model is released; later refreshes show the
        // new parameters on it.
        mUIControlName ??= BigMapUIManager.Get()?.GetUIContorl(uiParams.uiIndex);
        mUIControlName?.Show(mMainObject, BigMapConst.UIFixedRotation, UIFixedOffset, uiParams);
    }

    public void PlayAnimation(string animName, bool isLoop)
    {
        if (mCurModelInfo == null || mMainObject == null || Core.Instance.AnimMgr is not { } anims) return;
        var clip = mCurModelInfo.GetRealAnimClipName(animName);
        if (mAnimId < 0) mAnimId = anims.AddObject(mMainObject, 1);
        anims.Play(mAnimId, clip, 1, false, isLoop, true, "");
    }

    /// <summary>
    /// Keeps the entity, the model row and the walk claim, so that a model swap carries on with the
    /// same NPC; ReleaseRender drops those as well.
    /// </summary>
    public void ReleaseForModelChanged()
    {
        mUIControlName?.Hide();
        mUIControlName = null;
        if (mAnimId != -1)
        {
            Core.Instance.AnimMgr?.RemoveObjectById(mAnimId);
            mAnimId = -1;
        }
        if (mShadow != null)
        {
            Core.Instance.ShareResPool?.ReleaseShadow(mShadow);
            mShadow = null;
        }
        mEffectMgr.ClearAllEffect();
        mMainObject = null;
    }

    public override void ReleaseRender()
    {
        ReleaseForModelChanged();
        mCurModelInfo = null;
        mNPCEntity = null;
        mRenders = null;
        mIsLoadingRes = false;
        // Zero marks that no cell is claimed. Otherwise the cell is freed with the same truncation
        // RandomState used to claim it, so x 119.5 frees 119; left claimed, it would still be
        // avoided by other NPCs in FreeSlot.
        if (mNextWalkPos == Vector3.Zero) return;
        BigMapRenderManager.Get()?.ClearNPCWalkPos((int)mNextWalkPos.X, (int)mNextWalkPos.Z);
        mNextWalkPos = Vector3.Zero;
    }
}
