using Engine;

/// <summary>Stand-in for the scene input component until the camera and input subsystem comes: it only keeps its lock.</summary>
public class InputBase : Component
{
    public static InputBase? Current { get; private set; }

    /// <summary>Game time until which touches are ignored; 0 when unlocked.</summary>
    public float LockedUntil { get; private set; }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    public void LockAllInput(bool locked, float maxLockTime) => LockedUntil = locked ? Time.GameTime + maxLockTime : 0f;
}
