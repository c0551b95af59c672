using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

/// <summary>Adapts its rectangle once to a screen with a notch: filling the screen past the parent's insets, lifting off the bottom edge, or stretching past the sides.</summary>
public sealed class RectTransformResize : Component
{
    public enum eResizeType
    {
        None = 0,
        ChildFullScreen = 1,
        BottomUpToSafeArea = 2,
        LeftBGStretching = 3,
        RightBGStretching = 4,
        LeftRightBGStretching = 5,
    }

    /// <summary>How far the bottom edge lifts a rectangle, and a tween's start with it.</summary>
    const float BottomEdge = 34f;

    public eResizeType mResizeType;
    public RectTransform? mUIParent;
    public bool applyed;

    protected override void Awake() => Apply();

    public void Apply()
    {
        if (!DeviceUtil.HasNotch() || applyed) return;
        applyed = true;
        var rect = RectTransform.Ensure(SceneObject);
        switch (mResizeType)
        {
            case eResizeType.ChildFullScreen:
                if (!mUIParent) mUIParent = Transform.Parent as RectTransform;
                if (!mUIParent) return;
                rect.OffsetMin = -mUIParent!.OffsetMin;
                rect.OffsetMax = -mUIParent.OffsetMax;
                break;
            case eResizeType.BottomUpToSafeArea:
                if (!DeviceUtil.HasBottomEdge()) return;
                rect.OffsetMin += new Vector2(0, BottomEdge);
                if (GetComponent<TweenPosition>() is { } tween && tween.from.Y - tween.to.Y > 10) tween.from.Y += BottomEdge;
                break;
            case eResizeType.LeftBGStretching:
                StretchLeft(rect);
                break;
            case eResizeType.RightBGStretching:
                StretchRight(rect);
                break;
            case eResizeType.LeftRightBGStretching:
                StretchLeft(rect);
                StretchRight(rect);
                break;
        }
    }

    static void StretchLeft(RectTransform rect) => rect.OffsetMin -= new Vector2(DeviceUtil.LeftOffset, 0);

    static void StretchRight(RectTransform rect) => rect.OffsetMax += new Vector2(DeviceUtil.LeftOffset, 0);
}
