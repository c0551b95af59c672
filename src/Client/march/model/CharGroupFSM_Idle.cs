/*
 * Places the formation on entry and again on each refresh, leaving it alone on the ticks between.
 * The animation event is sent only on entry, before the placement.
 */
namespace MarchSystem;

/// <summary>The formation stands where it is put, facing the way it is told; never finishes.</summary>
public sealed class CharGroupFSM_Idle : CharGroupFSM
{
    public void OnEnterState(CharGroup group, StateInitData? initData)
    {
        group.SendEvent(eCharGroupEventType.AnimationUpdate, new CharGroupEventParams_AnimationUpdate { animationName = "idle", animationLoop = true });
        Place(group, initData);
    }

    public bool OnUpdate(CharGroup group, float dt) => false;

    public void OnExitState(CharGroup group)
    {
    }

    public void OnRefreshData(CharGroup group, StateInitData? initData) => Place(group, initData);

    static void Place(CharGroup group, StateInitData? initData)
    {
        // Null data, as when entered as the default state, leaves the formation where it stands.
        if (initData is IdleStateInitData idle) group.Formation?.UpdatePosition(idle.mainPos, idle.direction);
    }
}
