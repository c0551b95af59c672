namespace CvUIFrameWork;

/// <summary>Moves the preferred width of the object's layout element.</summary>
public sealed class TweenLayoutWidth : TweenLayoutSize
{
    private protected override bool Horizontal => true;
}
