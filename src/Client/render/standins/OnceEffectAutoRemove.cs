using Engine;

/// <summary>
/// Stand-in for the one-shot effect component until the effects subsystem comes: it times its object's particle
/// systems and tells its listener, with the group the effect came from, when they have played out. It removes
/// nothing itself; whoever placed the effect gives it back.
/// </summary>
public sealed class OnceEffectAutoRemove : Component
{
    public delegate void EffDestroyEvent(string resGroup, SceneObject obj);

    /// <summary>Raised once per start when the effect has played out; not raised once the component is destroyed.</summary>
    public EffDestroyEvent? mDestroyEvent;

    public string mResGroup = "";

    float mEndTime;
    bool mArmed;

    public void SetResGroup(string group) => mResGroup = group ?? "";

    /// <summary>Restarts the timing; a looping effect has no end of its own, so it ends at the first check.</summary>
    public void StartEff()
    {
        if (string.IsNullOrEmpty(mResGroup))
        {
            EngineLog.Warning("OnceEffectAutoRemove: No ResGroup");
            return;
        }
        mEndTime = Time.GameTime + MathF.Max(0f, Util.ParticleSystemLength(Transform));
        mArmed = true;
    }

    protected override void Update()
    {
        if (!mArmed || Time.GameTime < mEndTime) return;
        mArmed = false;
        mDestroyEvent?.Invoke(mResGroup, SceneObject);
    }

    protected override void OnDestroy() => mArmed = false;
}
