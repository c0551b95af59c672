using System.Numerics;
using GameFramework;

namespace MarchSystem;

/// <summary>
/// Stand-in until the march model comes: a march group with no soldiers whose queued state is entered at its next
/// tick; in the March state its head follows the route's timed sections, and it drops to no state when they end.
/// </summary>
public sealed class CharGroup
{
    public const int StateNone = -1, StateIdle = 0, StateMarch = 1;

    int curState = StateNone, nextState = StateNone;
    MarchStateInitData? initData, nextInitData;
    MarchArmyModelData? modelData;
    Vector3 head = ConstDefine.InvalidPosition;

    public MarchArmyModelData? ModelData => modelData;

    public Vector3 MainPos => curState == StateMarch ? head : ConstDefine.InvalidPosition;

    /// <summary>The real group's rear; the stand-in has no formation behind its head.</summary>
    public Vector3 VicePos => MainPos;

    public void Init(MarchArmyModelData data, eCharGroupFormationType formationType) => modelData = data;

    public void ChangeState(int state, MarchStateInitData? data)
    {
        nextState = state;
        nextInitData = data;
    }

    public int GetState() => curState;

    public void Update(float dt)
    {
        if (nextState != StateNone)
        {
            curState = nextState;
            initData = nextInitData;
            nextState = StateNone;
            nextInitData = null;
        }
        if (curState != StateMarch) return;
        if (initData?.pathData is not { } path || !path.CalcCurrentPositionByTime(out head)) curState = StateNone;
    }

    public void Release()
    {
        curState = StateNone;
        modelData = null;
        initData = null;
    }
}
