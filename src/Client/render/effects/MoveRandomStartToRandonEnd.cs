using System.Numerics;
using CvUIFrameWork;
using Engine;

/// <summary>Moves its object for ever between random points: each leg from a point of one rectangle to a point of the other, after a random delay, over a random time.</summary>
public sealed class MoveRandomStartToRandonEnd : Component
{
    public Rect mStartRandom, mEndRandom;
    public float mMinDurationTime, mMaxDurationTime;
    public float mMinDelayTime, mMaxDelayTime;
    public AnimationCurve? mCurve;
    public UITweener.Style mStyle;
    [NonSerialized] public TweenPosition? mPosTween;

    protected override void Start() => NextLeg();

    void NextLeg()
    {
        var delay = RandomSource.Range(mMinDelayTime, mMaxDelayTime);
        var duration = RandomSource.Range(mMinDurationTime, mMaxDurationTime);
        mPosTween = TweenPosition.Begin(SceneObject, PointIn(mStartRandom), PointIn(mEndRandom), duration, delay, mCurve, mStyle);
        mPosTween?.SetOnFinished(NextLeg);
    }

    static Vector3 PointIn(Rect r) => new(RandomSource.Range(r.X, r.X + r.Width), RandomSource.Range(r.Y, r.Y + r.Height), 0f);
}
