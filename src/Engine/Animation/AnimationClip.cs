using System.Numerics;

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

    /// <summary>The clip time a play time maps to under the wrap mode.</summary>
    public float WrapTime(float time)
    {
        if (Length <= 0f) return 0f;
        return WrapMode switch
        {
            AnimationWrapMode.Loop => Repeat(time, Length),
            AnimationWrapMode.PingPong => Length - MathF.Abs(Repeat(time, 2f * Length) - Length),
            _ => Math.Clamp(time, 0f, Length),
        };
    }

    /// <summary>Poses the tree under root as the clip stands at the time; curves whose object is missing are skipped.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var t = WrapTime(time);
        foreach (var curve in curves)
        {
            var target = curve.Path.Length == 0 ? root.Transform : root.Transform.Find(curve.Path);
            if (target == null) continue;
            var value = curve.Evaluate(t);
            var dot = curve.Property.IndexOf('.');
            var axis = curve.Property[dot + 1] - 'x';
            switch (curve.Property[..dot])
            {
                case "localPosition": target.LocalPosition = With(target.LocalPosition, axis, value); break;
                case "localEulerAngles": target.LocalEulerAngles = With(target.LocalEulerAngles, axis, value); break;
                default: target.LocalScale = With(target.LocalScale, axis, value); break;
            }
        }
    }

    static float Repeat(float t, float length) => t - MathF.Floor(t / length) * length;

    static Vector3 With(Vector3 v, int axis, float value)
    {
        v[axis] = value;
        return v;
    }
}
