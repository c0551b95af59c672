/*
 * Tweens the local scale as a vector, reading and writing the transform through value and blending
 * the three axes by the same factor.
 */
using System.Numerics;
using Engine;
using Lua;

namespace CvUIFrameWork;

/// <summary>Scales the object (its local scale).</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenScale : ValueTweener<Vector3>
{
    public TweenScale() : base(Vector3.One, Vector3.One) { }

    [ScriptVisible]
    public Transform cachedTransform => Transform;

    [ScriptVisible]
    public override Vector3 value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>
    /// Nothing here clamps the factor: from 1 to 2, a factor of 1.1 gives -0.1 + 2.2 = 2.1.
    /// </summary>
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float factor) => from * (1f - factor) + to * factor;

    [ScriptVisible]
    public static TweenScale Begin(SceneObject go, float duration, Vector3 scale) => BeginTo<TweenScale>(go, duration, scale);
}
