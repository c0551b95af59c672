using Engine;
using MarchSystem;

/// <summary>
/// Draws a shown army through the march subsystem: a view controller on the army's march group asks the march render
/// system for an army view under the model budget, the army's render priority follows its culling distance, and its
/// head plate stands over the view's root (which stays while the budget keeps the soldiers back).
/// </summary>
public sealed class BigMapEntityRenderWrap_Army : BigMapEntityRenderWrapBase
{
    ArmyEntity? mArmyEntity;
    CharGroupControl? mCharGroupControl;
    BigMapUIControl? mUIControl;

    public BigMapEntityRenderWrap_Army(Stack<BigMapEntityRenderWrapBase> pool) : base(pool) { }

    public override bool EnableUpdate() => true;

    internal CharGroupControl? Control => mCharGroupControl;

    internal BigMapUIControl? Plate => mUIControl;

    public override void InitRender()
    {
        if (mCharGroupControl != null)
        {
            EngineLog.Error("[BigMapEntityRenderWrap_Army.Render] mCharGroupControl is not null!");
            return;
        }
        var army = mArmyEntity = mEntity as ArmyEntity;
        var group = army?.GetCharGroup();
        if (group == null)
        {
            EngineLog.Error("[BigMapEntityRenderWrap_Army.Render] GetCharGroup From ArmyEntity is null!");
            return;
        }
        var system = BigMapSystem.Get();
        var control = mCharGroupControl = CharGroupControl.Create(group);
        control.CreateView(system.GetRenderManager().GetMarchRenderSystem(), mParent, group.MainPos, true, false, false);
        control.SetCustomerData(army!.mObjectType, army.mObjectId);
        control.SetMarchEndHandler(OnMarchEnd);
        UpdateArmyObjectRenderPriority();
        mMainObject = control.GetMainObject();
        system.GetEventNotify().OnMarchArmyRended(army.mObjectId, mMainObject);
        // The scripts heard of the army and may have deleted its march: then this wrapper has let it go.
        if (mArmyEntity != army || army.mUIParams is not { } plate) return;
        if (mMainObject == null)
        {
            EngineLog.Error("[BigMapEntityRenderWrap_Army.Render] the army of march " + army.mObjectId + " has no view object to carry its head plate!");
            return;
        }
        mUIControl ??= BigMapUIManager.Get()?.GetUIContorl(plate.uiIndex);
        mUIControl?.Show(mMainObject, plate);
    }

    public override void UpdateRender()
    {
        if (mCharGroupControl != null) UpdateArmyObjectRenderPriority();
    }

    public override void ReleaseRender()
    {
        mUIControl?.Hide();
        mUIControl = null;
        mMainObject = null;
        if (mCharGroupControl != null)
        {
            CharGroupControl.Release(mCharGroupControl);
            mCharGroupControl = null;
        }
        mIsLoadingRes = false;
        mArmyEntity = null;
    }

    /// <summary>Ten units of culling distance move an army one step back.</summary>
    public void UpdateArmyObjectRenderPriority()
    {
        if (mArmyEntity == null || mCharGroupControl == null) return;
        mCharGroupControl.SetRenderPriority(RenderPriority(mArmyEntity.mRenderPriority, mArmyEntity.CullingDist));
    }

    /// <summary>Saturates at the largest int: an army whose priority was never set stays behind every other.</summary>
    public static int RenderPriority(int priority, float cullingDist)
    {
        var term = (int)((cullingDist - 6f) * 0.1f);
        return (int)Math.Min((long)priority + Math.Abs((long)term), int.MaxValue);
    }

    public void OnMarchEnd() { }
}
