using System.Numerics;

namespace Engine;

/// <summary>
/// The transforms (and UI graphics' colours) that clips move under one root, and the weighted sum of what each clip
/// asks of them, written in one pass: positions, scales and colours by weight, rotations as quaternions. A channel whose
/// weights add up to less than one keeps the rest of its current value; more than one is scaled down to one. Once a
/// colour is written, the components of its object and of the objects above it up to the root hear
/// OnDidApplyAnimationProperties, so a control can follow what an animation did to its graphic.
/// </summary>
internal sealed class PoseBlend
{
    /// <summary>A clip's curves mapped onto the blend's targets (-1 where the path names no object), and the targets whose rotation it sets.</summary>
    internal sealed class Binding(int version, int[] curveTargets, int[] rotationTargets, int[] rotationAxes)
    {
        public readonly int Version = version;
        public readonly int[] CurveTargets = curveTargets;
        public readonly int[] RotationTargets = rotationTargets;
        // Per rotation target, bit n set when the clip animates Euler axis n.
        public readonly int[] RotationAxes = rotationAxes;
    }

    struct Target
    {
        public Transform Transform;
        public Engine.UI.Graphic? Graphic;
        public Vector3 Position, PositionWeight, Scale, ScaleWeight;
        public Vector4 Color, ColorWeight;
        public Quaternion Rotation, Current;
        public float RotationWeight;
        // The current rotation as Euler angles, read once per blend, and the Euler angles one clip asks for.
        public Vector3 CurrentEuler, ClipEuler;
        public int CurrentStamp;
    }

    readonly Transform root;
    Target[] targets = new Target[4];
    int count;
    int stamp;

    public PoseBlend(Transform root) => this.root = root;

    /// <summary>Changes when a target has gone and every binding must be made again.</summary>
    public int Version { get; private set; }

    /// <summary>Starts a blend with nothing added; forgets every target once one of them has been destroyed.</summary>
    public void Begin()
    {
        stamp++;
        for (var i = 0; i < count; i++)
        {
            ref var t = ref targets[i];
            if (t.Transform.IsDestroyed)
            {
                Array.Clear(targets, 0, count);
                count = 0;
                Version++;
                return;
            }
            t.Position = t.PositionWeight = t.Scale = t.ScaleWeight = Vector3.Zero;
            t.Color = t.ColorWeight = Vector4.Zero;
            t.Rotation = default;
            t.RotationWeight = 0f;
        }
    }

    public Binding Bind(AnimationClip clip)
    {
        var curves = clip.Curves;
        var curveTargets = new int[curves.Count];
        var rotated = new List<int>();
        var axes = new List<int>();
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var transform = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            var k = transform == null ? -1 : TargetOf(transform);
            // A colour needs a graphic on its object.
            if (k >= 0 && curve.Channel >= AnimationClipCurve.FirstColorChannel && EngineObject.IsNull(targets[k].Graphic)) k = -1;
            curveTargets[i] = k;
            if (k < 0 || curve.Channel / 3 != 1) continue;
            var at = rotated.IndexOf(k);
            if (at < 0)
            {
                rotated.Add(k);
                axes.Add(0);
                at = axes.Count - 1;
            }
            axes[at] |= 1 << (curve.Channel % 3);
        }
        return new Binding(Version, curveTargets, rotated.ToArray(), axes.ToArray());
    }

    int TargetOf(Transform transform)
    {
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(targets[i].Transform, transform)) return i;
        if (count == targets.Length) Array.Resize(ref targets, count * 2);
        targets[count] = new Target { Transform = transform, Graphic = transform.SceneObject.GetComponent<Engine.UI.Graphic>() };
        return count++;
    }

    /// <summary>Adds the clip's pose at a clip time with a weight.</summary>
    public void Add(AnimationClip clip, Binding binding, float clipTime, float weight)
    {
        var curves = clip.Curves;
        var map = binding.CurveTargets;
        for (var i = 0; i < map.Length; i++)
        {
            var k = map[i];
            if (k < 0) continue;
            var curve = curves[i];
            var value = curve.Evaluate(clipTime);
            ref var t = ref targets[k];
            if (curve.Channel >= AnimationClipCurve.FirstColorChannel)
            {
                var c = curve.Channel - AnimationClipCurve.FirstColorChannel;
                t.Color[c] += weight * value;
                t.ColorWeight[c] += weight;
                continue;
            }
            var axis = curve.Channel % 3;
            switch (curve.Channel / 3)
            {
                case 0:
                    t.Position[axis] += weight * value;
                    t.PositionWeight[axis] += weight;
                    break;
                case 1:
                    t.ClipEuler[axis] = value;
                    break;
                default:
                    t.Scale[axis] += weight * value;
                    t.ScaleWeight[axis] += weight;
                    break;
            }
        }
        var rotated = binding.RotationTargets;
        for (var j = 0; j < rotated.Length; j++)
        {
            ref var t = ref targets[rotated[j]];
            if (t.CurrentStamp != stamp)
            {
                t.Current = t.Transform.LocalRotation;
                t.CurrentEuler = RotationMath.ToEuler(t.Current);
                t.CurrentStamp = stamp;
            }
            // Axes the clip leaves alone keep the object's own angle.
            var euler = t.CurrentEuler;
            var mask = binding.RotationAxes[j];
            for (var axis = 0; axis < 3; axis++)
                if ((mask & (1 << axis)) != 0) euler[axis] = t.ClipEuler[axis];
            var q = RotationMath.Euler(euler);
            // The same turn either way round: sum on the side of the current rotation so the average does not cancel out.
            if (Quaternion.Dot(q, t.Current) < 0f) q = -q;
            t.Rotation += q * weight;
            t.RotationWeight += weight;
        }
    }

    /// <summary>Writes the blended pose, then tells the objects whose colour it wrote.</summary>
    public void Apply()
    {
        List<Component>? told = null;
        for (var i = 0; i < count; i++)
        {
            ref var t = ref targets[i];
            var transform = t.Transform;
            if (t.PositionWeight != Vector3.Zero) transform.LocalPosition = Mix(transform.LocalPosition, t.Position, t.PositionWeight);
            if (t.ScaleWeight != Vector3.Zero) transform.LocalScale = Mix(transform.LocalScale, t.Scale, t.ScaleWeight);
            if (t.RotationWeight > 0f)
            {
                var w = t.RotationWeight;
                transform.LocalRotation = t.Rotation * (1f / MathF.Max(w, 1f)) + t.Current * (1f - MathF.Min(w, 1f));
            }
            if (t.ColorWeight == Vector4.Zero || EngineObject.IsNull(t.Graphic)) continue;
            var graphic = t.Graphic!;
            var c = graphic.Color;
            var mixed = Mix(new Vector4(c.R, c.G, c.B, c.A), t.Color, t.ColorWeight);
            graphic.Color = new Color(mixed.X, mixed.Y, mixed.Z, mixed.W);
            told ??= new List<Component>();
            for (var node = transform; node != null; node = node == root ? null : node.Parent)
                foreach (var component in node.SceneObject.Components)
                    if (!told.Contains(component)) told.Add(component);
        }
        if (told == null) return;
        foreach (var component in told)
            if (!component.IsDestroyed) component.CallDidApplyAnimationProperties();
    }

    static Vector3 Mix(Vector3 current, Vector3 sum, Vector3 weight)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var w = weight[axis];
            if (w > 0f) current[axis] = sum[axis] / MathF.Max(w, 1f) + current[axis] * (1f - MathF.Min(w, 1f));
        }
        return current;
    }

    static Vector4 Mix(Vector4 current, Vector4 sum, Vector4 weight)
    {
        for (var c = 0; c < 4; c++)
        {
            var w = weight[c];
            if (w > 0f) current[c] = sum[c] / MathF.Max(w, 1f) + current[c] * (1f - MathF.Min(w, 1f));
        }
        return current;
    }
}
