using Engine;

/// <summary>
/// A playing entry of the <see cref="AnimationManager"/>, one per legacy animation: the state it plays, the state it
/// fades out of, its tag, the clip that follows, and its flags (bits <see cref="AnimationManager.BIT_RANDOMSTART"/> to
/// <see cref="AnimationManager.BIT_HASPOSTCLIP"/>).
/// </summary>
public sealed class AnimationInfo
{
    public Engine.Animation? anim;
    public AnimationState? animState;
    public float blendTime = AnimationManager.DEFAULT_BLEND_TIME;
    public AnimationState? blendAnimState;
    public int instanceId;
    public int tag;
    public string fallbackClipName = "";
    public int state;

    /// <summary>The data with one bit (0 to 31) set or cleared; another bit number leaves it unchanged.</summary>
    public static int BitSet(int data, int bit, bool on)
    {
        if (bit is < 0 or > 31) return data;
        return on ? data | (1 << bit) : data & ~(1 << bit);
    }

    /// <summary>Whether the bit (0 to 31) is set; for another bit number, whether any bit is.</summary>
    public static bool BitCheck(int data, int bit) => bit is < 0 or > 31 ? data != 0 : (data & (1 << bit)) != 0;

    /// <summary>A fresh entry for a recycled node.</summary>
    internal void Set(Engine.Animation animation, AnimationState clipState, int id, int entryTag)
    {
        anim = animation;
        animState = clipState;
        blendTime = AnimationManager.DEFAULT_BLEND_TIME;
        blendAnimState = null;
        instanceId = id;
        tag = entryTag;
        fallbackClipName = "";
        state = 0;
    }

    /// <summary>
    /// Advances the clip by the step at its speed and poses the object, blending in the state it fades out of; the
    /// states are switched off again so the engine never moves them. Returns the clip time still to play.
    /// </summary>
    public float Update(float t)
    {
        var s = animState!;
        s.Enabled = true;
        s.Time += s.Speed * t;
        s.Weight = 1f;
        if (blendAnimState is not { } fading)
        {
            anim!.Sample();
            s.Enabled = false;
        }
        else
        {
            var w = (AnimationManager.DEFAULT_BLEND_TIME - blendTime) / AnimationManager.DEFAULT_BLEND_TIME;
            s.Weight = w;
            fading.Enabled = true;
            fading.Weight = 1f - w;
            fading.Time += t;
            anim!.Sample();
            s.Enabled = false;
            fading.Enabled = false;
            blendTime -= t;
            if (blendTime <= 0f) blendAnimState = null;
        }
        return s.Length - s.Time;
    }

    /// <summary>Lets go of the animation and its states when the node goes back to the spare ones.</summary>
    internal void Release()
    {
        anim = null;
        animState = blendAnimState = null;
    }
}
