using CvUIFrameWork;
using Engine;

/// <summary>
/// Blinks the object's material values back and forth between two settings, a whole colour, single colour channels
/// and named floats, through private copies of the materials, on the fixed step with unscaled time. A counted blink
/// raises its end once its sweeps are used up, then puts the saved materials back. The set-up entries stay until the
/// component goes, so a later start blinks the same values.
/// </summary>
public sealed class TweenMaterial : Component
{
    public List<FloatParam>? mFloatList;
    public List<FloatParamColor>? mFloatColorList;
    /// <summary>The colour property the channel entries change, one for the whole list.</summary>
    public string mFloatColorParamName = "";
    public ColorParam? mColorParam;

    [NonSerialized] public bool mTweenStart;
    [NonSerialized] public float mTweenTime;
    [NonSerialized] public float mOnceTime;
    [NonSerialized] public int mSweepCount;
    [NonSerialized] public bool mbCalSwpeep;
    /// <summary>The sweep index seen last; a new start does not reset it.</summary>
    [NonSerialized] public int mLastJo;

    readonly TweenMaterialEndEvent mEndCall = new();
    GameObjectMatChange? mMatChange;

    public GameObjectMatChange MatChange
    {
        get
        {
            if (!mMatChange) mMatChange = GetComponent<GameObjectMatChange>() ?? SceneObject.AddComponent<GameObjectMatChange>();
            return mMatChange!;
        }
    }

    /// <summary>Adds or replaces the float entry of that name; it starts at the start value.</summary>
    public void SetBlinkMaterialFloat(string flexName, float start, float end) =>
        Put(mFloatList ??= new List<FloatParam>(), flexName, start, end);

    /// <summary>Names the colour property of the channel entries, then adds or replaces the channel entry.</summary>
    public void SetBlinkMaterialColorSingle(string colorName, string flexName, float start, float end)
    {
        mFloatColorParamName = colorName ?? "";
        Put(mFloatColorList ??= new List<FloatParamColor>(), flexName, start, end);
    }

    /// <summary>The two colours from channel values taken as they are, not divided by 255.</summary>
    public void SetBlinkMaterialColor(int startR, int startG, int startB, int startA, int endR, int endG, int endB, int endA)
    {
        mColorParam ??= new ColorParam();
        mColorParam.mStartColor = new Color(startR, startG, startB, startA);
        mColorParam.mEndColor = new Color(endR, endG, endB, endA);
        mColorParam.mCur = mColorParam.mStartColor;
    }

    static void Put<T>(List<T> list, string name, float start, float end) where T : FloatParam, new()
    {
        var entry = list.Find(p => p.mFlexName == name);
        if (entry == null) list.Add(entry = new T { mFlexName = name ?? "" });
        entry.mFlexStart = start;
        entry.mFlexEnd = end;
        entry.mCur = start;
    }

    /// <summary>Starts the blink: sweeps of onceTime seconds, sweepCount of them (0 or less: until stopped); call becomes the end's only listener.</summary>
    public void StartTween(float onceTime, int sweepCount, FinishCallback? call)
    {
        mTweenTime = Time.UnscaledTime;
        mTweenStart = true;
        mOnceTime = onceTime;
        mSweepCount = sweepCount;
        mbCalSwpeep = sweepCount > 0;
        mEndCall.RemoveAllListeners();
        if (call != null) mEndCall.AddListener(call);
    }

    /// <summary>Stops, puts the saved materials back and lets the end listeners go; the entries stay.</summary>
    public void StopTween()
    {
        mTweenStart = false;
        GetComponent<GameObjectMatChange>()?.RecoverMaterial();
        mEndCall.RemoveAllListeners();
    }

    protected override void FixedUpdate()
    {
        if (!mTweenStart) return;
        var elapsed = Time.UnscaledTime - mTweenTime;
        // The amount is the time into the sweep in seconds, not a fraction of it: a sweep longer than a second
        // reaches its target after one second and holds it.
        var t = mOnceTime > 0f ? elapsed % mOnceTime : 0f;
        var k = mOnceTime > 0f ? (int)MathF.Ceiling(elapsed / mOnceTime) : 1;
        if (k == 0) k = 1;
        if (k != mLastJo)
        {
            if (mbCalSwpeep && --mSweepCount < 0)
            {
                mEndCall.Invoke();
                StopTween();
                return;
            }
            mLastJo = k;
        }
        if (k % 2 == 0) t = 1f - MathX.Clamp01(t);
        var change = MatChange;
        if (mColorParam != null)
        {
            mColorParam.mCur = Color.Lerp(mColorParam.mStartColor, mColorParam.mEndColor, t);
            change.ChangeMaterialSetColor(mColorParam.mCur);
        }
        if (mFloatList != null)
            foreach (var p in mFloatList)
            {
                p.mCur = MathX.Lerp(p.mFlexStart, p.mFlexEnd, t);
                change.ChangeMaterialSetFloat(p.mFlexName, p.mCur);
            }
        if (mFloatColorList != null)
            foreach (var p in mFloatColorList)
            {
                p.mCur = MathX.Lerp(p.mFlexStart, p.mFlexEnd, t);
                change.ChangeMaterialSetColorSingle(mFloatColorParamName, p.mFlexName, p.mCur);
            }
    }

    protected override void OnDestroyed() => mEndCall.RemoveAllListeners();
}
