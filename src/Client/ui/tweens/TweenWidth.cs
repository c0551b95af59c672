using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>Sizes the object's rectangle to a whole-number width.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenWidth : TweenRectSize
{
    /// <summary>Kept for templates that set it; it changes nothing.</summary>
    [ScriptVisible] public bool updateTable;

    private protected override RectTransform.Axis Side => RectTransform.Axis.Horizontal;

    [ScriptVisible]
    public static TweenWidth Begin(RectTransform rectTransform, float duration, int width) => BeginTo<TweenWidth>(rectTransform.SceneObject, duration, width);
}
