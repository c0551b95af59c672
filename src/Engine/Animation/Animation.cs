namespace Engine;

/// <summary>
/// The legacy clip player on an object: it plays its default clip onto the object's tree, on game time, from the
/// start; with automatic play it starts whenever it is enabled. Rewinding puts the pose back at the clip's start.
/// </summary>
public sealed class Animation : Component
{
    [SerializeField] AnimationClip? clip;
    [SerializeField] bool playAutomatically = true;

    float time;
    bool playing;

    /// <summary>The default clip.</summary>
    public AnimationClip? Clip { get => EngineObject.IsNull(clip) ? null : clip; set => clip = value; }

    public bool PlayAutomatically { get => playAutomatically; set => playAutomatically = value; }

    public bool IsPlaying => playing;

    /// <summary>Seconds into the default clip.</summary>
    public float Time => time;

    /// <summary>Plays the default clip from its start; false without one.</summary>
    public bool Play()
    {
        if (Clip == null) return false;
        time = 0f;
        playing = true;
        Clip.SampleAnimation(SceneObject, 0f);
        return true;
    }

    /// <summary>Back to the start of the default clip, playing or not.</summary>
    public void Rewind()
    {
        time = 0f;
        Clip?.SampleAnimation(SceneObject, 0f);
    }

    protected override void OnEnable()
    {
        if (playAutomatically) Play();
    }

    protected override void OnDisable() => playing = false;

    protected override void Update()
    {
        var c = Clip;
        if (!playing || c == null) return;
        time += Engine.Time.DeltaTime;
        c.SampleAnimation(SceneObject, time);
        // A clip that does not wrap ends on its last pose.
        if (time >= c.Length && c.WrapMode == AnimationWrapMode.Once) playing = false;
    }
}
