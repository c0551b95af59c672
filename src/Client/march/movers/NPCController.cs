using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

/// <summary>
/// Lets a decorative character wander between four points about a centre on scaled frame time, never heading for the
/// same point twice in a row, playing the scripts' walk and stop clips on its legacy animation.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class NPCController : Component
{
    const float ArriveDistance = 0.1f;

    float mMoveSpeed = 1f;
    bool mIsStartRandomMove;
    Engine.Animation? mAnimator;
    Vector3[]? mRandomPoint;
    int mCurTargetPointIndex = -1;

    public bool IsWandering => mIsStartRandomMove;

    /// <summary>The point being approached, -1 before the first start.</summary>
    public int TargetIndex => mCurTargetPointIndex;

    public IReadOnlyList<Vector3> WanderPoints => mRandomPoint ?? [];

    protected override void Awake() => mAnimator = GetComponent<Engine.Animation>();

    [ScriptVisible]
    public void StartRandomMove(Vector3 center, float radiuse, float moveSpeed, string moveAnimName)
    {
        mMoveSpeed = moveSpeed;
        PlayAnim(moveAnimName);
        mRandomPoint =
        [
            center + new Vector3(radiuse, 0, 0), center + new Vector3(-radiuse, 0, 0),
            center + new Vector3(0, 0, radiuse), center + new Vector3(0, 0, -radiuse),
        ];
        mCurTargetPointIndex = RandomSource.Range(0, mRandomPoint.Length);
        Transform.LookAt(mRandomPoint[mCurTargetPointIndex]);
        mIsStartRandomMove = true;
    }

    /// <summary>Stops where it stands and plays the stop clip.</summary>
    [ScriptVisible]
    public void StopRandomMove(string stopAnimName)
    {
        mIsStartRandomMove = false;
        PlayAnim(stopAnimName);
    }

    protected override void Update()
    {
        if (!mIsStartRandomMove || mRandomPoint == null) return;
        var t = Transform;
        var target = mRandomPoint[mCurTargetPointIndex];
        var position = t.Position;
        var distance = Vector3.Distance(position, target);
        if (distance < ArriveDistance)
        {
            OnMovePointEnd();
            return;
        }
        var step = mMoveSpeed * Time.DeltaTime;
        // A step that would pass the point, or that does not bring the character nearer (a speed of 0 or less), turns
        // it to the next point where it stands.
        if (step > 0f && step < distance) t.Position = position + (target - position) * (step / distance);
        else OnMovePointEnd();
    }

    void OnMovePointEnd()
    {
        var next = RandomSource.Range(0, mRandomPoint!.Length);
        if (next == mCurTargetPointIndex) next = (next + 1) % mRandomPoint.Length;
        mCurTargetPointIndex = next;
        Transform.LookAt(mRandomPoint[next]);
    }

    void PlayAnim(string? clipName)
    {
        if (mAnimator == null || string.IsNullOrEmpty(clipName)) return;
        mAnimator.Play(clipName);
    }
}
