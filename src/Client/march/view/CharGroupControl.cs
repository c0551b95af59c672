using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>
/// Joins one march group to one army view: sends the group its commands, turns the group's events into calls on the
/// view, creates and releases the view through a march render system, and calls its owner's one-shot handler when
/// the march ends. Pooled; it owns its group only when it took it from the pool itself.
/// </summary>
public sealed class CharGroupControl : CharGroupListener
{
    static readonly ObjectPool<CharGroupControl> sControlPool = new(null, null);

    CharGroup? cg;
    CharGroupCmd_March? marchCmd;
    CharGroupCmd_Idle? idleCmd;
    CharGroupCmd_Init? initCmd;
    CharGroupCmd_Disband? disbandCmd;
    CharGroupCmd_Tick? tickCmd;
    CharGroupCmd_ViewState? statCmd;
    bool isOwnerCg;
    Action? marchEndCallback;
    IArmyView? viewInterface;

    /// <summary>A controller over the group, or over a group of its own from the pool when none is given.</summary>
    public static CharGroupControl Create(CharGroup? theCg)
    {
        var control = sControlPool.countInactive > 0 ? sControlPool.Get()! : new CharGroupControl();
        control.isOwnerCg = theCg == null;
        control.cg = theCg ?? MarchSystemDataPool.Get().AllocCharGroup();
        control.cg.AddListener(control);
        return control;
    }

    /// <summary>Disbands and pools an owned group, lets go of the view without telling the group, and pools the controller.</summary>
    public static void Release(CharGroupControl cgc)
    {
        if (cgc.isOwnerCg && cgc.cg != null)
        {
            cgc.DisbandCharGroup();
            MarchSystemDataPool.Get().Release(cgc.cg);
        }
        cgc.cg?.RemoveListener(cgc);
        cgc.cg = null;
        cgc.isOwnerCg = false;
        cgc.marchEndCallback = null;
        cgc.ReleaseView(false);
        sControlPool.Release(cgc);
    }

    public CharGroup? CharGroup => cg;

    public void InitCharGroup(MarchArmyModelData modelData)
    {
        if (cg == null)
        {
            EngineLog.Error("[CharGroupControl.InitCharGroup] cg is null!");
            return;
        }
        initCmd ??= new CharGroupCmd_Init();
        initCmd.modelData = modelData;
        SendCmd(initCmd);
    }

    /// <summary>Marches the route; the handler (replacing any earlier one) is called once when the march ends.</summary>
    public void StartMarch(MarchPathData pathData, Action? onMarchEndCallback)
    {
        marchEndCallback = onMarchEndCallback;
        marchCmd ??= new CharGroupCmd_March();
        marchCmd.pathdata = pathData;
        SendCmd(marchCmd);
    }

    /// <summary>Stands at the point facing the direction, taken at unit length (a zero direction stays zero).</summary>
    public void StartIdle(Vector3 mainPos, Vector3 direction)
    {
        idleCmd ??= new CharGroupCmd_Idle();
        idleCmd.mainPos = mainPos;
        idleCmd.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.Zero;
        SendCmd(idleCmd);
    }

    public void Tick(float dt)
    {
        tickCmd ??= new CharGroupCmd_Tick();
        tickCmd.dt = dt;
        SendCmd(tickCmd);
    }

    public void DisbandCharGroup()
    {
        if (!isOwnerCg) return;
        disbandCmd ??= new CharGroupCmd_Disband();
        SendCmd(disbandCmd);
    }

    public void SendCmd(CharGroupCmd cmd) => cg?.Execute(cmd);

    public int GetCharGroupState() => cg?.GetState() ?? CharGroupSM.CharGroupStateType_Invalid;

    public void SetMarchEndHandler(Action? action) => marchEndCallback = action;

    void SendViewState(bool isView)
    {
        statCmd ??= new CharGroupCmd_ViewState();
        statCmd.isView = isView;
        SendCmd(statCmd);
    }

    /// <summary>
    /// Asks the render system for an army view, which tells the group to send a full picture once it has loaded; a
    /// view already there and loaded only asks for the picture again.
    /// </summary>
    public void CreateView(MarchRenderSystem marchRenderSystem, Transform? parent, Vector3 initPos, bool enableClick, bool forceLoad, bool checkExistError)
    {
        if (viewInterface != null)
        {
            if (checkExistError) EngineLog.Error("[CharGroupControl.CreateView] viewInterface exist!");
            else if (viewInterface.IsLoaded()) SendViewState(true);
            return;
        }
        viewInterface = marchRenderSystem.CreateMarchArmyObject(parent, initPos, enableClick, _ => SendViewState(true));
        if (viewInterface == null) return;
        viewInterface.SetModelData(cg?.ModelData);
        if (forceLoad) viewInterface.ForceLoad();
    }

    public void ReleaseView(bool notifyCharGroup)
    {
        if (viewInterface != null)
        {
            var view = viewInterface;
            viewInterface = null;
            view.Release();
        }
        if (notifyCharGroup) SendViewState(false);
    }

    public void SetCustomerData(int objtype, uint objid) => viewInterface?.SetCustomerData(objtype, objid);

    public void SetRenderPriority(int p) => viewInterface?.SetRenderPriority(p);

    public SceneObject? GetMainObject() => viewInterface?.GetRoot();

    public bool HasView() => viewInterface != null;

    public void OnEvent(eCharGroupEventType evtType, CharGroupEventParams? param)
    {
        switch (evtType)
        {
            case eCharGroupEventType.UpdateTransform when param is CharGroupEventParams_UpdateTransform batch:
                ApplyTransforms(batch);
                break;
            case eCharGroupEventType.AnimationUpdate when param is CharGroupEventParams_AnimationUpdate anim:
                if (viewInterface != null && viewInterface.IsLoaded()) viewInterface.PlayAnimation(anim.animationName, anim.animationLoop);
                break;
            case eCharGroupEventType.MarchEnd:
                if (marchEndCallback is { } callback)
                {
                    marchEndCallback = null;
                    callback();
                }
                else ReleaseView(true);
                break;
            case eCharGroupEventType.Released:
                ReleaseView(false);
                break;
        }
    }

    /// <summary>A full picture sets every soldier up; any other batch passes on only what changed. Batches for a view still loading are dropped.</summary>
    void ApplyTransforms(CharGroupEventParams_UpdateTransform batch)
    {
        var view = viewInterface;
        if (view == null || !view.IsLoaded()) return;
        view.SetRootPos(batch.rootPos);
        var items = batch.updateList;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (batch.isInit)
            {
                view.InitSolidier(item.id, item.modelId, item.pos, item.qua, item.isVisible, item.scale);
                continue;
            }
            if (item.visibleDirty) view.SetSoliderVisible(item.id, item.isVisible, batch.anim, batch.animLoop);
            if (item.quaDirty) view.SetSoliderRotation(item.id, item.qua);
            if (item.posDirty) view.SetSoliderPosition(item.id, item.pos);
        }
        if (batch.isInit && !string.IsNullOrEmpty(batch.anim)) view.PlayAnimation(batch.anim, batch.animLoop);
    }
}
