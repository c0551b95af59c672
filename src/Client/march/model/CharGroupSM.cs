/*
 * Holds one pending state with its data: EnterState overwrites it and Update consumes it. Update
 * applies the pending change first, then ticks the current state and handles its finish.
 */
using Engine;

namespace MarchSystem;

/// <summary>
/// A march group's two-state machine (Idle, March). Changes are queued and entered at the next update, so the
/// last change queued before a tick is the one that happens.
/// </summary>
public sealed class CharGroupSM
{
    public const int CharGroupStateType_Invalid = -1;
    public const int CharGroupStateType_Idle = 0;
    public const int CharGroupStateType_March = 1;

    /// <summary>
    /// Indexed by the state constants, so the order must match them: 0 is Idle, 1 is March.
    /// </summary>
    public readonly CharGroupFSM[] fsmMap = [new CharGroupFSM_Idle(), new CharGroupFSM_March()];
    public int curState = CharGroupStateType_Invalid;
    public int nextState = CharGroupStateType_Invalid;
    public int defaultState = CharGroupStateType_Invalid;
    public StateInitData? nextStateInitData;
    public readonly CharGroup charGroup;

    public CharGroupSM(CharGroup group) => charGroup = group;

    public int CurrentState => curState;

    public void EnterState(int state, StateInitData? initData)
    {
        // -1 passes and cancels a pending change without touching curState; 2 is refused and the
        // pending change stays.
        if (state < CharGroupStateType_Invalid || state > CharGroupStateType_March)
        {
            EngineLog.Error("[CharGroupSM.EnterState] no state " + state);
            return;
        }
        nextState = state;
        nextStateInitData = initData;
    }

    public void SetDefaultState(int state) => defaultState = state;

    /// <summary>No state, without calling its exit.</summary>
    public void Stop() => curState = CharGroupStateType_Invalid;

    public void Update(float dt)
    {
        if (nextState != CharGroupStateType_Invalid)
        {
            var data = nextStateInitData;
            var entering = nextState;
            // Cleared before the callbacks run, so a state queued from inside one is kept for the
            // next update.
            nextState = CharGroupStateType_Invalid;
            nextStateInitData = null;
            if (entering == curState)
            {
                fsmMap[curState].OnRefreshData(charGroup, data);
                // A refresh uses up this tick, while a newly entered state goes on to its first
                // OnUpdate below.
                return;
            }
            if (curState != CharGroupStateType_Invalid) fsmMap[curState].OnExitState(charGroup);
            curState = entering;
            fsmMap[curState].OnEnterState(charGroup, data);
        }
        if (curState == CharGroupStateType_Invalid || !fsmMap[curState].OnUpdate(charGroup, dt)) return;
        // Without a default the finished state exits now; with one it stays current until the next
        // update makes the change.
        if (defaultState == CharGroupStateType_Invalid)
        {
            fsmMap[curState].OnExitState(charGroup);
            curState = CharGroupStateType_Invalid;
        }
        else EnterState(defaultState, null);
    }
}
