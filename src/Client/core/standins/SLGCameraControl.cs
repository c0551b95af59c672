using Engine;

/// <summary>
/// Stand-in for the strategy camera controller until the camera subsystem comes: it remembers where it was asked to
/// look and reports its arrival after the asked time, unless its state refuses to be interrupted.
/// </summary>
public class SLGCameraControl : Component
{
    public static SLGCameraControl? Current { get; private set; }

    public float DefaultLookAtDistance { get; private set; } = 30f;

    /// <summary>Whether a move may start now; the real controller refuses while a state such as an orbit runs.</summary>
    public bool CanInterrupt { get; set; } = true;

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    public void SetDefaultLookAtDistance(float f) => DefaultLookAtDistance = f;

    public void MoveCameraToLookAt_Time(float x, float y, float z, float costTime, Action? callback, bool keepPosInBounds = false)
    {
        if (!CanInterrupt) return;
        StartRoutine(Arrive(costTime, callback));
    }

    static System.Collections.IEnumerator Arrive(float costTime, Action? callback)
    {
        yield return new WaitSeconds(costTime);
        callback?.Invoke();
    }
}
