using Engine;

/// <summary>
/// A one-shot effect: once started it waits the play time of its particle systems, then tells its listener, with the
/// group the effect came from, that the object may be given back. It removes nothing itself. A looping effect has no
/// play time, so it never tells and stays until it is removed.
/// </summary>
public sealed class OnceEffectAutoRemove : Component
{
    public delegate void EffDestroyEvent(string resGroup, SceneObject obj);

    /// <summary>Set on the template: the effect starts itself the first time its object is active.</summary>
    public bool uiAutoStart;

    /// <summary>Raised once per start when the play time has passed; not once the component is destroyed.</summary>
    public EffDestroyEvent? mDestroyEvent;

    [NonSerialized] public string mResGroup = "";

    /// <summary>The particle length measured at the last start.</summary>
    [NonSerialized] public float time;

    public void SetResGroup(string group) => mResGroup = group ?? "";

    /// <summary>Measures the particles under the object and arms the end after that long, replacing an end still pending.</summary>
    public void StartEff()
    {
        if (string.IsNullOrEmpty(mResGroup))
        {
            EngineLog.Error("OnceEffectAutoRemove: No ResGroup");
            return;
        }
        CancelInvoke(DestroyStep);
        time = Util.ParticleSystemLength(Transform);
        Invoke(DestroyStep, time);
    }

    protected override void Start()
    {
        if (uiAutoStart) StartEff();
    }

    void DestroyStep() => mDestroyEvent?.Invoke(mResGroup, SceneObject);
}
