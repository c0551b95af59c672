using System.Numerics;

namespace CvUIFrameWork;

/// <summary>Stand-in for the scale tween until the tween kinds come: scales the object from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    protected override void OnUpdate(float factor, bool isFinished) => Transform.LocalScale = from * (1f - factor) + to * factor;
}
