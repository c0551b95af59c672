namespace Engine;

/// <summary>Key-framed transform curves that can be sampled onto an object tree at any time.</summary>
public sealed class AnimationClip : EngineObject
{
    readonly List<AnimationClipCurve> curves;

    public AnimationClip(IEnumerable<AnimationClipCurve> curves, float? length = null, float frameRate = 30f, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        this.curves = curves.ToList();
        Length = length ?? (this.curves.Count == 0 ? 0f : this.curves.Max(c => c.EndTime));
        FrameRate = frameRate;
        WrapMode = wrapMode;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }
    public float FrameRate { get; }
    public AnimationWrapMode WrapMode { get; set; }
    public IReadOnlyList<AnimationClipCurve> Curves => curves;

    /// <summary>The clip time a play time maps to under the clip's wrap mode.</summary>
    public float WrapTime(float time) => WrapTime(time, WrapMode);

    /// <summary>The clip time a play time maps to under a wrap mode: looping and back and forth repeat, the others hold the end.</summary>
    public float WrapTime(float time, AnimationWrapMode mode)
    {
        if (Length <= 0f) return 0f;
        return mode switch
        {
            AnimationWrapMode.Loop => Repeat(time, Length),
            AnimationWrapMode.PingPong => Length - MathF.Abs(Repeat(time, 2f * Length) - Length),
            _ => Math.Clamp(time, 0f, Length),
        };
    }

    /// <summary>Poses the tree under root as the clip stands at the time; curves whose object is missing are skipped.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var pose = new PoseBlend(root.Transform);
        pose.Begin();
        pose.Add(this, pose.Bind(this), WrapTime(time), 1f);
        pose.Apply();
    }

    static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;
}
