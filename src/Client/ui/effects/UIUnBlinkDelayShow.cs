using System.Numerics;
using Engine;

/// <summary>
/// Shows an object out of sight for its first frames, while it lays itself out, and puts it back in place (calling
/// the action) on the third frame update after it was started. Started again while it waits, it keeps the place it
/// saved: the object's current place is then the one out of sight.
/// </summary>
public sealed class UIUnBlinkDelayShow : Component
{
    static readonly Vector3 OutOfSight = new(99999, 99999, 0);

    public int mWaitFrame = 2;
    public int uiDelayFrame;
    bool mStartFlag;
    Vector3 mStartPos;
    Action? mOnUpdateAction;

    public void StartShow(Action onFrameUpdate)
    {
        if (!Waiting) mStartPos = Transform.LocalPosition;
        mOnUpdateAction = onFrameUpdate;
        Transform.LocalPosition = OutOfSight;
        SceneObject.SetActive(true);
        uiDelayFrame = 0;
        mStartFlag = true;
    }

    bool Waiting => mStartFlag && uiDelayFrame <= mWaitFrame;

    protected override void Update()
    {
        if (!mStartFlag || mWaitFrame < uiDelayFrame) return;
        if (mWaitFrame == uiDelayFrame)
        {
            Transform.LocalPosition = mStartPos;
            mOnUpdateAction?.Invoke();
        }
        uiDelayFrame++;
    }
}
