namespace CvUIFrameWork;

/// <summary>Moves the preferred height of the object's layout element.</summary>
public sealed class TweenLayoutHeight : TweenLayoutSize
{
    private protected override bool Horizontal => false;
}
