namespace Engine;

/// <summary>
/// One clip of an <see cref="Animation"/> as it plays: its time, speed, blend weight, wrap mode and whether it takes
/// part. Only enabled states advance with the engine and count when the animation is sampled.
/// </summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds of the clip.</summary>
    public float Length => Clip.Length;

    /// <summary>Seconds played; past the end it wraps or holds as the wrap mode says.</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Share of the pose when several states are enabled at once.</summary>
    public float Weight { get; set; } = 1f;

    public bool Enabled { get; set; }

    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>The clip time the played time stands for.</summary>
    internal float ClipTime => Clip.WrapTime(Time, WrapMode);

    // Which of the animation's transforms each curve moves; made at the first sample.
    internal PoseBlend.Binding? Binding;

    // A cross-fade in progress moves the weight towards its target by this much per second; 0 when none is.
    internal float FadeTarget, FadeSpeed;
}
