namespace Engine;

/// <summary>
/// A state-machine animator on its object: it plays one state of its controller at a time, by name, sampling the
/// state's clip onto the object's tree on game time while it is enabled. Panels also switch it with their groups.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] AnimatorController? controller;

    AnimatorState? current;
    float time;

    public AnimatorController? RuntimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            current = null;
        }
    }

    /// <summary>The name of the state playing, or null before the first play.</summary>
    public string? CurrentStateName => current?.name;

    /// <summary>Seconds into the state playing.</summary>
    public float StateTime => time;

    /// <summary>Plays the named state from its start; false, with a warning, when the controller has no such state.</summary>
    public bool Play(string stateName)
    {
        var state = controller?.FindState(stateName);
        if (state == null)
        {
            EngineLog.Warning($"[Animator.Play] {Name} has no state '{stateName}'");
            return false;
        }
        current = state;
        time = 0f;
        if (!EngineObject.IsNull(state.clip)) state.clip!.SampleAnimation(SceneObject, 0f);
        return true;
    }

    protected override void Update()
    {
        var clip = current?.clip;
        if (EngineObject.IsNull(clip)) return;
        time += Engine.Time.DeltaTime;
        clip!.SampleAnimation(SceneObject, time);
    }
}
