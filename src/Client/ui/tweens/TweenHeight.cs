/*
 * Points the shared integer size tween at the vertical axis, so that its value is the rectangle's
 * height, and starts it on the RectTransform's scene object.
 */
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>Sizes the object's rectangle to a whole-number height.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenHeight : TweenRectSize
{
    private protected override RectTransform.Axis Side => RectTransform.Axis.Vertical;

    [ScriptVisible]
    public static TweenHeight Begin(RectTransform rectTransform, float duration, int height) => BeginTo<TweenHeight>(rectTransform.SceneObject, duration, height);
}
