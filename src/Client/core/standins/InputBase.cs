using System.Numerics;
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

    /// <summary>Hands a tap on a scene object to the scene's click handler; the stand-in has none and says so.</summary>
    public virtual bool ClickTarget(SceneObject target, Vector3 hitPos)
    {
        EngineLog.Log($"[InputBase.ClickTarget] stand-in: no scene click handler for {target.Name}");
        return false;
    }
}
