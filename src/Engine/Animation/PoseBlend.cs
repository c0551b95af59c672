using System.Numerics;

namespace Engine;

/// <summary>
/// The transforms that clips move under one root, and the weighted sum of what each clip asks of them, written in one
/// pass: positions and scales by weight, rotations as quaternions. A channel whose weights add up to less than one
/// keeps the rest of its current value; more than one is scaled down to one.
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
        public Vector3 Position, PositionWeight, Scale, ScaleWeight;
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
        targets[count] = new Target { Transform = transform };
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
            var axis = curve.Channel % 3;
            ref var t = ref targets[k];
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

    /// <summary>Writes the blended pose.</summary>
    public void Apply()
    {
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
        }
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
}
