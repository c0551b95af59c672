using Engine;
using Lua;

namespace CvUIFrameWork;

/// <summary>
/// Base of every tween: it owns the factor (0 at the start value, 1 at the end value) and moves it each frame, on real
/// time or game time, after a delay, once, looping or back and forth; each kind turns the eased factor into its value.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public abstract partial class UITweener : Component
{
    [ScriptVisible]
    public enum Method
    {
        Linear,
        EaseIn,
        EaseOut,
        EaseInOut,
        BounceIn,
        BounceOut,
    }

    [ScriptVisible]
    public enum Style
    {
        Once,
        Loop,
        PingPong,
    }

    /// <summary>The tween whose finish callbacks are running right now.</summary>
    [ScriptVisible]
    public static UITweener? current;

    [ScriptVisible] public Method easeType = Method.Linear;
    [ScriptVisible] public Style style = Style.Once;

    /// <summary>Applied after the easing function; none leaves the eased factor as it is.</summary>
    [ScriptVisible] public AnimationCurve? animationCurve = AnimationCurve.Identity();

    /// <summary>True: real (unscaled) time; false: game time, which stops while the time scale is 0.</summary>
    [ScriptVisible] public bool ignoreTimeScale = true;

    [ScriptVisible] public float delay;
    [ScriptVisible] public float duration = 1f;

    /// <summary>Squares the ease-in, ease-out and ease-in-out shapes.</summary>
    [ScriptVisible] public bool steeperCurves;

    /// <summary>Begin reuses only tweens of group 0.</summary>
    [ScriptVisible] public int tweenGroup;

    bool mStarted;
    float mStartTime;
    float mDuration;
    float mAmountPerDelta = 1000f;
    float mFactor;

    /// <summary>Factor change per second; its sign is the direction. A duration of 0 means 1000 per second.</summary>
    [ScriptVisible]
    public float amountPerDelta
    {
        get
        {
            if (duration != mDuration)
            {
                mDuration = duration;
                mAmountPerDelta = MathF.Abs(duration > 0f ? 1f / duration : 1000f) * (mAmountPerDelta < 0f ? -1f : 1f);
            }
            return mAmountPerDelta;
        }
    }

    /// <summary>Written values are clamped into [0, 1]; nothing moves until the next sample.</summary>
    [ScriptVisible]
    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = MathX.Clamp01(value);
    }

    [ScriptVisible]
    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    /// <summary>Applies the eased factor to the kind's value; isFinished on the step that ends a Once tween and when the end value is applied at once.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    [ScriptVisible]
    public virtual void SetStartToCurrentValue() { }

    [ScriptVisible]
    public virtual void SetEndToCurrentValue() { }

    [ScriptVisible]
    public void Play(bool forward)
    {
        mAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        Enabled = true;
        Step();
    }

    [ScriptVisible]
    public void Play() => Play(true);

    [ScriptVisible]
    public void PlayForward() => Play(true);

    [ScriptVisible]
    public void PlayReverse() => Play(false);

    /// <summary>From the start plays forward; anywhere past it turns the current direction round. No step runs at once.</summary>
    [ScriptVisible]
    public void Toggle()
    {
        mAmountPerDelta = mFactor > 0f ? -amountPerDelta : MathF.Abs(amountPerDelta);
        Enabled = true;
    }

    /// <summary>Back to the end it starts from in its direction; the delay is waited again at the next step.</summary>
    [ScriptVisible]
    public void ResetToBeginning()
    {
        mStarted = false;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>Applies a factor through the easing and the curve; changes neither the factor nor the enabled flag.</summary>
    [ScriptVisible]
    public void Sample(float factor, bool isFinished)
    {
        var value = MathX.Clamp01(factor);
        if (easeType != Method.Linear) value = Ease(easeType, steeperCurves, value);
        if (animationCurve != null) value = animationCurve.Evaluate(value);
        OnUpdate(value, isFinished);
    }

    /// <summary>While the delay is still being waited, the wait starts over from now; after it, the tween restarts forward.</summary>
    [ScriptVisible]
    public void SetDelayTimeAdd()
    {
        var now = ReadClock().now;
        if (now < mStartTime) mStartTime = now + delay;
        else
        {
            ResetToBeginning();
            Play(true);
        }
    }

    /// <summary>The frame's duration and the time now on the tween's clock.</summary>
    (float delta, float now) ReadClock()
    {
        var clock = EngineRuntime.Current.Clock;
        return ignoreTimeScale ? (clock.UnscaledDeltaTime, (float)clock.UnscaledTime) : (clock.DeltaTime, (float)clock.GameTime);
    }

    protected override void Start() => Step();

    protected override void Update() => Step();

    protected override void OnDisable() => mStarted = false;

    void Step()
    {
        var (delta, now) = ReadClock();
        if (!mStarted)
        {
            mStarted = true;
            mStartTime = now + delay;
        }
        if (now < mStartTime) return;

        mFactor += (duration == mDuration ? mAmountPerDelta : amountPerDelta) * delta;
        if (style == Style.Loop)
        {
            if (mFactor > 1f) mFactor -= MathF.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }

        if (style == Style.Once && (duration == 0f || mFactor > 1f || mFactor < 0f))
        {
            mFactor = MathX.Clamp01(mFactor);
            Sample(mFactor, true);
            // Before the callbacks, so that one of them may play the tween again.
            if (duration == 0f || (mFactor == 1f && mAmountPerDelta > 0f) || (mFactor == 0f && mAmountPerDelta < 0f)) Enabled = false;
            if (!current) RunFinishCallbacks();
        }
        else Sample(mFactor, false);
    }

    const float HalfPi = 1.5707964f, TwoPi = 6.2831855f;

    static float Ease(Method method, bool steeper, float v)
    {
        switch (method)
        {
            case Method.EaseIn:
                v = 1f - MathF.Sin(HalfPi * (1f - v));
                return steeper ? v * v : v;
            case Method.EaseOut:
                v = MathF.Sin(HalfPi * v);
                return steeper ? 1f - (1f - v) * (1f - v) : v;
            case Method.EaseInOut:
                v -= MathF.Sin(TwoPi * v) / TwoPi;
                if (!steeper) return v;
                var w = v * 2f - 1f;
                var sign = w >= 0f ? 1f : -1f;
                w = 1f - MathF.Abs(w);
                w = 1f - w * w;
                return sign * w * 0.5f + 0.5f;
            case Method.BounceIn: return Bounce(v);
            case Method.BounceOut: return 1f - Bounce(1f - v);
            default: return v;
        }
    }

    static float Bounce(float x)
    {
        if (x < 0.363636f) return 7.5625f * x * x;
        if (x < 0.727272f) return 7.5625f * (x -= 0.545454f) * x + 0.75f;
        if (x < 0.90909f) return 7.5625f * (x -= 0.818181f) * x + 0.9375f;
        return 7.5625f * (x -= 0.9545454f) * x + 0.984375f;
    }

    /// <summary>
    /// The first tween of kind T on the object that is in group 0 (a new one when there is none), set to run forward
    /// once from its start over the duration on the identity curve; its delay, easing, clock, group and finish callbacks
    /// stay. A duration of 0 or less applies the end value at once and leaves the tween stopped.
    /// </summary>
    public static T Begin<T>(SceneObject go, float duration) where T : UITweener, new()
    {
        var comp = go.GetComponent<T>();
        if (comp != null && comp.tweenGroup != 0)
        {
            comp = null;
            foreach (var c in go.Components)
                if (c is T t && !t.IsDestroyed && t.tweenGroup == 0)
                {
                    comp = t;
                    break;
                }
        }
        comp ??= go.AddComponent<T>();
        comp.mStarted = false;
        comp.duration = duration;
        comp.mFactor = 0f;
        comp.mAmountPerDelta = MathF.Abs(comp.amountPerDelta);
        comp.style = Style.Once;
        comp.animationCurve = AnimationCurve.Identity();
        comp.Enabled = true;
        comp.EndAtOnceWhenInstant();
        return comp;
    }

    /// <summary>The last step of Begin and of every shortcut: with no duration the end value is applied at once and the tween stops.</summary>
    protected void EndAtOnceWhenInstant()
    {
        if (duration > 0f) return;
        Sample(1f, true);
        Enabled = false;
    }

    /// <summary>from × (1 - f) + to × f rounded to the nearest whole number, halves to even.</summary>
    protected static int Interpolate(int from, int to, float factor) =>
        (int)Math.Round(from * (1f - factor) + to * factor, MidpointRounding.ToEven);
}
