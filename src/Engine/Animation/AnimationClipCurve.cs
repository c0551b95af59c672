namespace Engine;

/// <summary>
/// One animated property of one object under the clip's root ("" for the root itself, else a child path):
/// localPosition, localEulerAngles or localScale, with a component .x, .y or .z, or the colour of the object's UI
/// graphic, with a component .r, .g, .b or .a.
/// </summary>
public sealed class AnimationClipCurve
{
    public static readonly string[] Properties =
    [
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localEulerAngles.x", "localEulerAngles.y", "localEulerAngles.z",
        "localScale.x", "localScale.y", "localScale.z",
        "color.r", "color.g", "color.b", "color.a",
    ];

    /// <summary>The channel of "color.r"; the colour's four follow in order.</summary>
    internal const int FirstColorChannel = 9;

    public AnimationClipCurve(string path, string property, AnimationKeyframe[] keys)
    {
        if (Array.IndexOf(Properties, property) < 0) throw new ArgumentException($"'{property}' is not an animatable property", nameof(property));
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        Path = path;
        Property = property;
        Channel = Array.IndexOf(Properties, property);
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public string Property { get; }

    /// <summary>The property's place in <see cref="Properties"/>: three position, three rotation, three scale axes, four colour components.</summary>
    internal int Channel { get; }
    public IReadOnlyList<AnimationKeyframe> Keys { get; }

    public float EndTime => Keys[^1].Time;

    /// <summary>The value at a time, linear between keys and held before the first and after the last.</summary>
    public float Evaluate(float time)
    {
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            return b.Time <= a.Time ? b.Value : a.Value + (b.Value - a.Value) * (time - a.Time) / (b.Time - a.Time);
        }
        return Keys[^1].Value;
    }
}
