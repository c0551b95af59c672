using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A keyframed curve: between two keys a cubic (Hermite) segment that leaves the first key with its out-tangent and
/// reaches the second with its in-tangent; before the first key and after the last the curve holds their values.
/// An infinite tangent makes the segment a step that holds the first key's value. Templates store it as
/// {"keys": [{"time": 0, "value": 0, "inTangent": 0, "outTangent": 1}, ...]}.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    // In time order; templates fill it and copies clone it.
    [SerializeField] Keyframe[] keys = [];

    // Whether the keys last looked at were the identity's.
    [NonSerialized] Keyframe[]? checkedKeys;
    [NonSerialized] bool identity;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>(0, 0) to (1, 1) along the straight line: evaluates to its own time between 0 and 1.</summary>
    public static AnimationCurve Identity() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>A copy of the keys; setting sorts a copy of the given ones by time.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set => keys = Sorted(value ?? []);
    }

    public int Length => keys.Length;

    /// <summary>Adds a key with flat tangents and returns its index, or -1 when a key has that time already.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var at = 0;
        while (at < keys.Length && keys[at].time < key.time) at++;
        if (at < keys.Length && keys[at].time == key.time) return -1;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, grown, at);
        grown[at] = key;
        Array.Copy(keys, at, grown, at + 1, keys.Length - at);
        keys = grown;
        return at;
    }

    public Keyframe GetKey(int index) => keys[index];

    /// <summary>Replaces the key at the index and returns where it lands once sorted by time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length) return;
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, shrunk, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>The curve's value at a time; 0 for a curve without keys.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Evaluate(float time)
    {
        // Most tweens carry the identity, whose straight line needs no segment; every change of keys brings a new array.
        if (ReferenceEquals(keys, checkedKeys) && identity) return time <= 0f ? 0f : time >= 1f ? 1f : time;
        return EvaluateKeys(time);
    }

    float EvaluateKeys(float time)
    {
        var k = keys;
        if (!ReferenceEquals(k, checkedKeys))
        {
            checkedKeys = k;
            identity = k.Length == 2 && k[0] is { time: 0f, value: 0f, outTangent: 1f } && k[1] is { time: 1f, value: 1f, inTangent: 1f };
            if (identity) return Evaluate(time);
        }
        var n = k.Length;
        if (n == 0) return 0f;
        if (time <= k[0].time || n == 1) return k[0].value;
        if (time >= k[n - 1].time) return k[n - 1].value;
        var i = 1;
        while (k[i].time < time) i++;
        return Segment(k[i - 1], k[i], time);
    }

    static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (time - a.time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value
            + (s3 - 2f * s2 + s) * span * a.outTangent
            + (-2f * s3 + 3f * s2) * b.value
            + (s3 - s2) * span * b.inTangent;
    }

    static Keyframe[] Sorted(Keyframe[] given)
    {
        var copy = (Keyframe[])given.Clone();
        Array.Sort(copy, (x, y) => x.time.CompareTo(y.time));
        return copy;
    }
}
