using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>
/// Rolls the number its label shows over real time, for ever or to an end value, in one of five styles. A label that
/// something else wrote keeps what it was given until this component writes it again.
/// </summary>
public sealed class UITextSpringNumber : Component
{
    public enum NumberStyle
    {
        Thousands,
        MemCapacity,
        TimeCountDown,
        TimeShow,
        Normal,
    }

    public NumberStyle mNumStype = NumberStyle.MemCapacity;
    public float mUpdateGap = 0.01f;
    public int mNumberDigit;
    public string? mFmtStr;
    public bool mIsMemCapacityUpper = true;
    public double mInscreasePerSec;
    public double mLastUpdateNum;
    public double mStartNum;
    public double mEndNum;
    public bool mbEndLess = true;
    public bool mIsStart;
    public float mStartTime;
    [NonSerialized] public Action<float>? mEndAction;
    public string mLastLabelText = "";

    Text? mlbText;

    // A script's end function, owned here: let go when a later roll replaces it and when the component goes.
    LuaFunction? mEndFunction;
    Action<float>? mCallEndFunction;

    public Text? LabelText => mlbText ??= GetComponent<Text>();

    static float Now => Time.RealTimeSinceStartup;

    /// <summary>Rolls for ever from the start value at the rate per second; a rate of 0 does not start.</summary>
    public void SetStart(double startNum, float increasePerSec, string? fmt)
    {
        mInscreasePerSec = increasePerSec;
        mLastUpdateNum = mStartNum = startNum;
        mbEndLess = true;
        CheckUpdateFormat(fmt);
        mIsStart = mInscreasePerSec != 0;
        mStartTime = Now;
    }

    /// <summary>Rolls from the start value to the end value in usedTimeSec seconds, then calls the end callback with the end value.</summary>
    public void StartGoto(NumberStyle style, double startNum, double endNum, float updateGap, string? fmt, float usedTimeSec, int digitCount,
        Action<float>? endCall) => StartGoto(style, startNum, endNum, updateGap, fmt, usedTimeSec, digitCount, endCall, null);

    /// <summary>The same with a script function for the end, which this component keeps until a later roll or its own end.</summary>
    public void StartGoto(NumberStyle style, double startNum, double endNum, float updateGap, string? fmt, float usedTimeSec, int digitCount,
        LuaFunction? endCall) => StartGoto(style, startNum, endNum, updateGap, fmt, usedTimeSec, digitCount, null, endCall);

    void StartGoto(NumberStyle style, double startNum, double endNum, float updateGap, string? fmt, float usedTimeSec, int digitCount,
        Action<float>? endAction, LuaFunction? endFunction)
    {
        if (usedTimeSec <= 0)
        {
            EngineLog.Error("UITextSpringNumber:InitState usedTime Error.");
            endFunction?.Dispose();
            return;
        }
        mNumStype = style;
        mUpdateGap = updateGap;
        mStartNum = startNum;
        mEndNum = endNum;
        mNumberDigit = digitCount;
        mInscreasePerSec = (endNum - startNum) / usedTimeSec;
        mbEndLess = false;
        CheckUpdateFormat(fmt);
        mLastUpdateNum = startNum;
        ScriptHandles.Replace(ref mEndFunction, endFunction);
        mEndAction = endFunction != null ? mCallEndFunction ??= CallEndFunction : endAction;
        mIsStart = mInscreasePerSec != 0;
        mStartTime = Now;
    }

    void CallEndFunction(float endNum)
    {
        if (mEndFunction is { IsAlive: true } f) f.Call(endNum);
    }

    /// <summary>Takes the format (the style's default when empty) and shows the start value in it.</summary>
    public void CheckUpdateFormat(string? fmt)
    {
        mFmtStr = string.IsNullOrEmpty(fmt) ? mNumStype == NumberStyle.TimeCountDown ? "{d}d {h}:{m}:{s}" : "{d}" : fmt;
        SetFormatText(mStartNum);
    }

    public void SetFormatText(double value)
    {
        if (LabelText is not { } label) return;
        var fmt = mFmtStr ?? "";
        string? text = mNumStype switch
        {
            NumberStyle.Thousands => UITextUtil.FloatNumberFormatThousands(fmt, value, mNumberDigit),
            NumberStyle.MemCapacity => UITextUtil.NumberFormatMemCapacity(fmt, value, mNumberDigit, false, mIsMemCapacityUpper),
            NumberStyle.TimeCountDown => UITextUtil.TimeCountDownFormat(fmt, (long)Math.Round(value, MidpointRounding.ToEven)),
            NumberStyle.TimeShow => UITextUtil.TimeShowFormat(fmt, value),
            NumberStyle.Normal => UITextUtil.NormalStringFormat(fmt, value, mNumberDigit),
            _ => null,
        };
        if (text == null) return;
        label.Value = text;
        mLastLabelText = label.Value;
    }

    /// <summary>Starts again from the start value (a rate of 0 does not start).</summary>
    public void SpringStart()
    {
        mIsStart = mInscreasePerSec != 0;
        mStartTime = Now;
    }

    public void Continue() => SpringStart();

    public void Pause() => mIsStart = false;

    public void UpdateEndValue(float endNum) => mEndNum = endNum;

    public void ContinueEndValue(float endNum)
    {
        mEndNum = endNum;
        if (!mIsStart) Continue();
    }

    protected override void Update()
    {
        if (!mIsStart || LabelText is not { } label || label.Value != mLastLabelText) return;
        var target = mStartNum + (Now - mStartTime) * mInscreasePerSec;
        if (Math.Abs(Math.Abs(target) - Math.Abs(mLastUpdateNum)) < mUpdateGap) return;
        mLastUpdateNum = target;
        if (!mbEndLess && (mStartNum < mEndNum ? target > mEndNum : target < mEndNum))
        {
            mIsStart = false;
            SetFormatText(mEndNum);
            mEndAction?.Invoke((float)mEndNum);
            return;
        }
        SetFormatText(target);
    }

    protected override void OnDestroyed()
    {
        ScriptHandles.Release(ref mEndFunction);
        mEndAction = null;
    }
}
