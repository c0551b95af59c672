using System.Numerics;
using Engine;
using Engine.UI;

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

    /// <summary>
    /// Told, in place of the end, that a start will never end: the component went first (its object or an anchor above
    /// it destroyed), or a new play took the instance over. A listener lets go here of what it kept for the end.
    /// </summary>
    public Action? mDroppedEvent;

    // From a start until its end is told or dropped; a looping effect stays here until it goes.
    bool mEndPending;

    [NonSerialized] public string mResGroup = "";

    /// <summary>The particle length measured at the last start.</summary>
    [NonSerialized] public float time;

    public void SetResGroup(string group) => mResGroup = group ?? "";

    /// <summary>
    /// Puts an effect instance under the anchor, named, on the anchor's layer, at the position (as its anchored position
    /// when asked and it is a UI element) and scale, and starts it as a one-shot of the group. The end listener is the
    /// only one, also on a template that carried the component or an instance used before, so the end always reaches
    /// this play; a play of the instance that had not ended is dropped.
    /// </summary>
    public static void PlayUnder(SceneObject instance, SceneObject anchor, string name, Vector3 position, bool anchored, Vector3 scale,
        string group, EffDestroyEvent onEnd, Action? onDropped = null)
    {
        instance.Name = name;
        instance.Layer = anchor.Layer;
        instance.SetActive(false);
        var t = instance.Transform;
        t.SetParent(anchor.Transform, false);
        if (anchored && t is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(position.X, position.Y);
            rect.LocalPosition = rect.LocalPosition with { Z = position.Z };
        }
        else t.LocalPosition = position;
        t.LocalScale = scale;
        var effect = instance.GetComponent<OnceEffectAutoRemove>() ?? instance.AddComponent<OnceEffectAutoRemove>();
        effect.Drop();
        effect.mDestroyEvent = onEnd;
        effect.mDroppedEvent = onDropped;
        effect.SetResGroup(group);
        instance.SetActive(true);
        effect.StartEff();
    }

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
        mEndPending = true;
        Invoke(DestroyStep, time);
    }

    protected override void Start()
    {
        if (uiAutoStart) StartEff();
    }

    void DestroyStep()
    {
        mEndPending = false;
        mDestroyEvent?.Invoke(mResGroup, SceneObject);
    }

    void Drop()
    {
        if (!mEndPending) return;
        mEndPending = false;
        mDroppedEvent?.Invoke();
    }

    protected override void OnDestroyed() => Drop();
}
