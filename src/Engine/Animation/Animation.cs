namespace Engine;

/// <summary>
/// The legacy clip player on an object: named clips, one <see cref="AnimationState"/> each, posed onto the object's tree.
/// The engine advances the enabled states on game time every frame and samples their weighted blend; with automatic
/// play the default clip starts whenever the component is enabled. A caller that samples the clips itself keeps
/// automatic play off and the states disabled between its own samples, so the engine never moves them.
/// </summary>
public sealed class Animation : Component
{
    [SerializeField] AnimationClip? clip;
    // Clips beside the default one, each named after its asset.
    [SerializeField] AnimationClip?[] clips = [];
    [SerializeField] bool playAutomatically = true;

    List<AnimationState>? states;
    PoseBlend? pose;

    /// <summary>The default clip; setting it also adds it under its name.</summary>
    public AnimationClip? Clip
    {
        get => EngineObject.IsNull(clip) ? null : clip;
        set
        {
            clip = value;
            if (states != null && !EngineObject.IsNull(value) && StateOf(value!) == null) AddClip(value!, value!.Name);
        }
    }

    public bool PlayAutomatically { get => playAutomatically; set => playAutomatically = value; }

    /// <summary>Whether any state is enabled.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in EnsureStates())
                if (s.Enabled) return true;
            return false;
        }
    }

    /// <summary>Seconds into the default clip.</summary>
    public float Time => Clip is { } c ? StateOf(c)?.Time ?? 0f : 0f;

    public IReadOnlyList<AnimationState> States => EnsureStates();

    /// <summary>The state of the clip with that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in EnsureStates())
                if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>Adds a clip under a name, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        var list = EnsureStates();
        list.RemoveAll(s => s.Name == name);
        list.Add(new AnimationState(name, clip));
    }

    /// <summary>Plays the default clip alone from its start; false without one.</summary>
    public bool Play() => Clip is { } c && StateOf(c) is { } s && Play(s);

    /// <summary>Plays the named clip alone from its start; false when there is no clip of that name.</summary>
    public bool Play(string name) => this[name] is { } s && Play(s);

    bool Play(AnimationState state)
    {
        foreach (var s in EnsureStates())
        {
            s.Enabled = false;
            s.FadeSpeed = 0f;
        }
        state.Enabled = true;
        state.Weight = 1f;
        state.Time = 0f;
        Sample();
        return true;
    }

    /// <summary>
    /// Fades the named clip in over the seconds given while every other playing clip fades out and stops; a clip that
    /// was not playing starts from its beginning. No fade time plays it at once. False when there is no clip of that name.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (this[name] is not { } state) return false;
        if (!(fadeLength > 0f)) return Play(state);
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Time = 0f;
            state.Weight = 0f;
        }
        foreach (var s in EnsureStates())
        {
            if (!s.Enabled) continue;
            s.FadeTarget = s == state ? 1f : 0f;
            s.FadeSpeed = 1f / fadeLength;
        }
        return true;
    }

    /// <summary>Every state stops and goes back to its start; the pose stays as it is.</summary>
    public void Stop()
    {
        foreach (var s in EnsureStates())
        {
            s.Enabled = false;
            s.Time = 0f;
            s.FadeSpeed = 0f;
        }
    }

    /// <summary>Every state back to its start, and the pose of the start: of the enabled states, else of the default clip.</summary>
    public void Rewind()
    {
        foreach (var s in EnsureStates()) s.Time = 0f;
        if (IsPlaying) Sample();
        else Clip?.SampleAnimation(SceneObject, 0f);
    }

    /// <summary>Poses the tree now with the weighted blend of the enabled states.</summary>
    public void Sample()
    {
        pose ??= new PoseBlend(Transform);
        pose.Begin();
        foreach (var s in EnsureStates())
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            if (s.Binding == null || s.Binding.Version != pose.Version) s.Binding = pose.Bind(s.Clip);
            pose.Add(s.Clip, s.Binding, s.ClipTime, s.Weight);
        }
        pose.Apply();
    }

    protected override void OnEnable()
    {
        if (playAutomatically) Play();
    }

    protected override void OnDisable()
    {
        foreach (var s in EnsureStates()) s.Enabled = false;
    }

    protected override void Update()
    {
        var list = EnsureStates();
        var playing = false;
        var dt = Engine.Time.DeltaTime;
        foreach (var s in list)
        {
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            playing = true;
            if (s.FadeSpeed <= 0f) continue;
            s.Weight = MathX.MoveTowards(s.Weight, s.FadeTarget, s.FadeSpeed * dt);
            if (s.Weight != s.FadeTarget) continue;
            s.FadeSpeed = 0f;
            // Faded out: the clip stops, ready to start from its beginning.
            if (s.FadeTarget <= 0f)
            {
                s.Enabled = false;
                s.Time = 0f;
                s.Weight = 1f;
            }
        }
        if (!playing) return;
        Sample();
        // A clip played once ends on its last pose.
        foreach (var s in list)
            if (s.Enabled && s.WrapMode == AnimationWrapMode.Once && s.Time >= s.Length) s.Enabled = false;
    }

    AnimationState? StateOf(AnimationClip c)
    {
        foreach (var s in EnsureStates())
            if (ReferenceEquals(s.Clip, c)) return s;
        return null;
    }

    List<AnimationState> EnsureStates()
    {
        if (states != null) return states;
        states = new List<AnimationState>(clips.Length + 1);
        foreach (var c in clips.Prepend(clip))
            if (!EngineObject.IsNull(c) && !states.Exists(s => s.Name == c!.Name || ReferenceEquals(s.Clip, c))) states.Add(new AnimationState(c!.Name, c));
        return states;
    }
}
