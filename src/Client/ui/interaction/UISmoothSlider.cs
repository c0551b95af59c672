using System.Globalization;
using CvUIFrameWork;
using Engine;
using Engine.UI;

/// <summary>
/// Animates a bar toward a value that may lie laps away: the integer part of a value counts laps (levels), the bar shows
/// the fraction. Each lap passed and the end of the whole run are reported; one more end value can wait for the run
/// to finish. A full lap takes mDuration seconds and part of one its share of that, at least mMinDurationOnce.
/// </summary>
public sealed class UISmoothSlider : Component
{
    [Serializable] public sealed class EventSmoothSliderEnd : UIEvent<float> { }

    [Serializable] public sealed class EventSmoothSliderSub : UIEvent<int> { }

    public Slider? _slider;
    public EventSmoothSliderEnd mAllEndEvent = new();
    public EventSmoothSliderSub mSubEndEvent = new();
    public float mStartValue;
    public float mEndValue;
    public float mNextEndValue;
    public bool mNextFlag;
    public float mDuration = 1f;
    public float mMinDurationOnce = 0.01f;
    public int mAllSubCount;
    public bool mIsStart;

    Action? mOnEndTween;

    /// <summary>The bar: the one set, else the slider on this object.</summary>
    public Slider? Slider => _slider != null ? _slider : _slider = GetComponent<Slider>();

    /// <summary>The remainder of x divided by 1, with the sign of x.</summary>
    static float Frac(float x) => x % 1f;

    void Recount() => mAllSubCount = (int)MathF.Abs(MathF.Floor(mEndValue) - MathF.Floor(mStartValue));

    public void SetStartValue(float v)
    {
        mStartValue = v;
        Recount();
        if (Slider is { } slider) slider.Value = Frac(v);
    }

    public void SetEndValue(float v)
    {
        mEndValue = v;
        Recount();
    }

    /// <summary>Runs to the new end value now, also in the middle of a run.</summary>
    public void UpdateEndValue(float v)
    {
        SetEndValue(v);
        StartTween();
    }

    /// <summary>Runs to the value now, or once the run under way is over (a later value replaces a waiting one).</summary>
    public void ContinueEndValue(float endValue)
    {
        if (!mIsStart)
        {
            UpdateEndValue(endValue);
            return;
        }
        mNextEndValue = endValue;
        mNextFlag = true;
    }

    public void CheckContinuePre()
    {
        mEndValue = mNextEndValue;
        mNextFlag = false;
        Recount();
        StartTween();
    }

    public void SetDuration(float v) => mDuration = v;

    public void SetMinDurationOnce(float v)
    {
        if (v > 0) mMinDurationOnce = v;
    }

    /// <summary>A given callback replaces every listener of its event; without a bar nothing changes.</summary>
    public void SetCallBack(Action<int>? subEndCall, Action<float>? allEndCall)
    {
        if (Slider == null) return;
        if (allEndCall != null)
        {
            mAllEndEvent.RemoveAllListeners();
            mAllEndEvent.AddListener(allEndCall);
        }
        if (subEndCall != null)
        {
            mSubEndEvent.RemoveAllListeners();
            mSubEndEvent.AddListener(subEndCall);
        }
    }

    public float GetValueStart() => Frac(mStartValue);

    public float GetValueEnd() => Frac(mEndValue);

    /// <summary>Starts a run from the start value to the end value; without a bar nothing happens.</summary>
    public void StartTween()
    {
        if (Slider is not { } slider) return;
        // A run under way stops where its bar stands; the next movement replaces its end callback.
        if (slider.GetComponent<TweenSlider>() is { } running) running.Enabled = false;
        mIsStart = true;
        if (mAllSubCount > 0) RunLap(0);
        else if (Frac(mStartValue) == Frac(mEndValue))
        {
            mIsStart = false;
            mAllEndEvent.Invoke(mEndValue);
        }
        else if (mEndValue <= mStartValue) OnEndTween();
        else
        {
            float from = Frac(mStartValue), to = Frac(mEndValue);
            Move(from, to, Partial(to - from), mOnEndTween ??= OnEndTween);
        }
    }

    /// <summary>Lap k of the run, then the next; after the last lap the final movement to the end's fraction.</summary>
    void RunLap(int k)
    {
        if (!mIsStart) return;
        var up = mEndValue >= mStartValue;
        if (k < mAllSubCount)
        {
            var from = k == 0 ? Frac(mStartValue) : up ? 0f : 1f;
            var lap = up ? (int)MathF.Floor(mStartValue + k + 1) : (int)MathF.Ceiling(mStartValue - (k + 1));
            Move(from, up ? 1f : 0f, mDuration, () =>
            {
                mSubEndEvent.Invoke(lap);
                RunLap(k + 1);
            });
            return;
        }
        var end = Frac(mEndValue);
        if (end == 0f) OnEndTween();
        else if (up) Move(0f, end, Partial(end), mOnEndTween ??= OnEndTween);
        else Move(1f, end, Partial(1f - end), mOnEndTween ??= OnEndTween);
    }

    /// <summary>A movement over part of a lap: its share of a full lap's time, at least the shortest movement.</summary>
    float Partial(float distance) => MathF.Max(mMinDurationOnce, MathF.Abs(distance) * mDuration);

    void Move(float from, float to, float duration, Action then) => TweenSlider.Begin(Slider!, duration, 0f, from, to, then);

    void OnEndTween()
    {
        mStartValue = mEndValue;
        mIsStart = false;
        Recount();
        if (mNextFlag)
        {
            CheckContinuePre();
            return;
        }
        mAllEndEvent.Invoke(mEndValue);
    }

    /// <summary>A development check: from 12.2 down to 1.8, each lap and the end logged as errors.</summary>
    public void Test()
    {
        SetCallBack(lap => EngineLog.Error("Sub->" + lap), end => EngineLog.Error("end->" + end.ToString(CultureInfo.InvariantCulture)));
        SetStartValue(12.2f);
        UpdateEndValue(1.8f);
    }
}
