/*
 * Animates opacity by writing interpolated values to one target, which is looked up on first use
 * and then kept. The value property is the single way to that target, for the static Begin methods
 * and the alpha alias alike. A canvas group wins over a graphic, and with neither, reads give 0
 * and writes do nothing. A script function can follow the samples; the component owns it and
 * disposes it when replaced or destroyed.
 */
using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>Fades a canvas group on the object or below it, else a graphic on the object or below it.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenAlpha : ValueTweener<float>
{
    /// <summary>
    /// Separate from the two references because both may stay null: an empty search also counts as
    /// done and is not repeated, so a target added later goes unnoticed.
    /// </summary>
    bool mCached;
    CanvasGroup? mCanvasGroup;
    Graphic? mGraphic;
    LuaFunction? mAlphaChange;

    public TweenAlpha() : base(1f, 1f) { }

    /// <summary>Called with the object after every sample but the finishing one; the tween owns the function.</summary>
    [ScriptVisible]
    public LuaFunction? AlphaChange
    {
        get => mAlphaChange;
        set
        {
            // Assigning the function already held must not dispose it, or the tween would keep a
            // dead handle.
            if (!ReferenceEquals(mAlphaChange, value)) mAlphaChange?.Dispose();
            mAlphaChange = value;
        }
    }

    [ScriptVisible]
    public CanvasGroup? CachedCanvasGroup
    {
        get
        {
            Cache();
            return mCanvasGroup;
        }
    }

    [ScriptVisible]
    public Graphic? cachedMaskableGraphic
    {
        get
        {
            Cache();
            return mGraphic;
        }
    }

    void Cache()
    {
        if (mCached) return;
        mCached = true;
        mCanvasGroup = GetComponentInChildren<CanvasGroup>(true);
        if (mCanvasGroup == null) mGraphic = GetComponentInChildren<Graphic>(true);
    }

    [ScriptVisible]
    public override float value
    {
        get
        {
            Cache();
            return mCanvasGroup != null ? mCanvasGroup.Alpha : mGraphic != null ? mGraphic.Color.A : 0f;
        }
        set
        {
            Cache();
            if (mCanvasGroup != null) mCanvasGroup.Alpha = value;
            else if (mGraphic != null) mGraphic.Color = mGraphic.Color with { A = value };
        }
    }

    [ScriptVisible]
    public float alpha
    {
        get => value;
        set => this.value = value;
    }

    protected override float Lerp(float from, float to, float factor) => MathX.Lerp(from, to, factor);

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // The base step comes first, so the script function runs after it; a handle that is no
        // longer alive is skipped.
        base.OnUpdate(factor, isFinished);
        if (!isFinished && mAlphaChange is { IsAlive: true } change) change.Call(SceneObject);
    }

    /// <summary>From the current alpha to the given one.</summary>
    [ScriptVisible]
    public static TweenAlpha Begin(SceneObject go, float duration, float alpha) => BeginTo<TweenAlpha>(go, duration, alpha);

    /// <summary>Shows the start alpha at once, then fades to the end alpha.</summary>
    [ScriptVisible]
    public static TweenAlpha Begin(SceneObject go, float duration, float alphaBegin, float alphaEnd)
    {
        // The ends are set before EndAtOnceWhenInstant, which comes last so that it works with
        // this call's values and not those of an earlier run.
        var comp = Begin<TweenAlpha>(go, duration);
        comp.value = alphaBegin;
        comp.from = alphaBegin;
        comp.to = alphaEnd;
        comp.EndAtOnceWhenInstant();
        return comp;
    }

    /// <summary>
    /// Only looks: a null object or one without the component gives null, and nothing is added.
    /// </summary>
    [ScriptVisible]
    public static TweenAlpha? GetTweenAlpha(SceneObject? go) => go?.GetComponent<TweenAlpha>();

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Going through the setter disposes the held function as well as clearing the field.
        AlphaChange = null;
    }
}
