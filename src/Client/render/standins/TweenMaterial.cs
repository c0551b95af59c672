using CvUIFrameWork;
using Engine;

/// <summary>
/// Stand-in for the material blink until the material effects come: it times the blink on unscaled time and, after
/// the counted sweeps, calls its end listener once and stops. It changes no material, so the set-up calls keep nothing.
/// </summary>
public sealed class TweenMaterial : Component
{
    float mTweenTime, mOnceTime;
    int mSweepCount;
    bool mTweenStart;
    FinishCallback? mEndCall;

    public void SetBlinkMaterialFloat(string flexName, float start, float end) { }

    public void SetBlinkMaterialColorSingle(string colorName, string flexName, float start, float end) { }

    public void SetBlinkMaterialColor(int startR, int startG, int startB, int startA, int endR, int endG, int endB, int endA) { }

    /// <summary>Starts the blink; the listener, which the component takes over, replaces the one before. A count of 0 or less blinks until stopped.</summary>
    public void StartTween(float onceTime, int sweepCount, FinishCallback? call)
    {
        mTweenTime = Time.UnscaledTime;
        mTweenStart = true;
        mOnceTime = onceTime;
        mSweepCount = sweepCount;
        mEndCall?.Release();
        mEndCall = call;
    }

    /// <summary>Stops at once; the end listener goes without being called.</summary>
    public void StopTween()
    {
        mTweenStart = false;
        mEndCall?.Release();
        mEndCall = null;
    }

    protected override void Update()
    {
        if (!mTweenStart || mSweepCount <= 0 || Time.UnscaledTime - mTweenTime < mOnceTime * mSweepCount) return;
        mEndCall?.Execute();
        StopTween();
    }

    protected override void OnDestroyed() => StopTween();
}
