using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using GameFramework;
using Lua;

/// <summary>
/// UI work a script would otherwise do in many calls: greying control trees, flying a copy of an object between two
/// places, playing a panel's animation groups and scrolling a list to the item bound to a datum. Script functions
/// handed over belong to what they are registered with and go when it is done with them.
/// </summary>
[ScriptVisible]
public static class UIInterface
{
    static readonly Color GreyText = Color.FromBytes(159, 159, 159);
    static readonly Color MixGrey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Greys (or restores) the images through their grey effect and, with bTextGrey, the texts; the object's own button,
    /// and the invisible ray-cast area of its own toggle, follow bEnable.
    /// </summary>
    public static void GreyObject(SceneObject? obj, bool bGrey, bool bEnable, bool bTextGrey)
    {
        if (obj == null) return;
        foreach (var graphic in obj.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (graphic is not (Image or RawImage)) continue;
            var gray = graphic.GetComponent<UIEffImageGray>();
            if (gray == null)
            {
                if (!bGrey) continue;
                gray = graphic.SceneObject.AddComponent<UIEffImageGray>();
            }
            gray.Gray = bGrey;
        }
        GreyControls(obj, bGrey, bEnable, bTextGrey);
    }

    /// <summary>The same, with the images tinted mid grey or white instead of the grey effect.</summary>
    public static void GreyMixObject(SceneObject? obj, bool bGrey, bool bEnable, bool bTextGrey)
    {
        if (obj == null) return;
        foreach (var graphic in obj.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (graphic is Image or RawImage) graphic.Color = bGrey ? MixGrey : Color.White;
        GreyControls(obj, bGrey, bEnable, bTextGrey);
    }

    static void GreyControls(SceneObject obj, bool bGrey, bool bEnable, bool bTextGrey)
    {
        if (bTextGrey)
            foreach (var text in obj.GetComponentsInChildren<Text>(includeInactive: true))
            {
                var changer = text.GetComponent<UITextColorChange>();
                if (changer == null)
                {
                    if (!bGrey) continue;
                    changer = text.SceneObject.AddComponent<UITextColorChange>();
                }
                // A text greyed twice keeps the colour it had before the first time.
                if (bGrey) changer.ChangeColor(GreyText, bMemBack: text.Color != GreyText);
                else changer.BackColor();
            }
        if (obj.GetComponent<Button>() is { } button) button.Enabled = bEnable;
        if (obj.GetComponent<Toggle>() is not null && obj.GetComponentInChildren<NoDrawingRayCast>(includeInactive: true) is { } area)
            area.RaycastTarget = bEnable;
    }

    /// <summary>
    /// Flies a copy of tweenObj, under the same parent with its scale and turn, from fromObj's pose to endObj's in duration
    /// seconds; on landing the copy goes and finishCall is called. Nothing happens unless the three objects exist.
    /// </summary>
    public static void StartTransTween(SceneObject? tweenObj, SceneObject? fromObj, SceneObject? endObj, float duration, LuaFunction? finishCall)
    {
        if (!tweenObj || !fromObj || !endObj)
        {
            finishCall?.Dispose();
            return;
        }
        var copy = Launch(tweenObj!);
        copy.Transform.Position = fromObj!.Transform.Position;
        copy.Transform.LocalScale = tweenObj!.Transform.LocalScale;
        copy.Transform.LocalRotation = tweenObj.Transform.LocalRotation;
        TweenTransform.Begin(copy, duration, fromObj.Transform, endObj!.Transform, Land).AppendOneShot(finishCall, "UIInterface.StartTransTween");
    }

    /// <summary>Flies a copy of tweenObj from fromObj to endObj with the timing of the transform tween on templeteObj.</summary>
    public static void StartTransTweenWithTemplete(SceneObject? tweenObj, SceneObject? fromObj, SceneObject? endObj, SceneObject? templeteObj)
    {
        if (!tweenObj || !fromObj || !endObj || !templeteObj || templeteObj!.GetComponent<TweenTransform>() is not { } templete) return;
        TweenTransform.Begin(Launch(tweenObj!), templete, fromObj!.Transform, endObj!.Transform, Land);
    }

    static SceneObject Launch(SceneObject tweenObj)
    {
        var copy = SceneObject.Instantiate(tweenObj, tweenObj.Transform.Parent);
        copy.SetActive(true);
        return copy;
    }

    static void Land(SceneObject copy)
    {
        copy.SetActive(false);
        EngineObject.Destroy(copy);
    }

    /// <summary>Plays the group of the object's animation controller forward or in reverse; endCall runs when it has finished.</summary>
    public static void PlayAnimation(SceneObject? bindObj, string strGroup, bool bForward, LuaFunction? endCall)
    {
        var end = endCall == null ? null : new FinishCallback(endCall);
        var ctrl = bindObj?.GetComponent<UIAnimationCtrl>();
        if (ctrl == null)
        {
            end?.Release();
            return;
        }
        if (bForward) ctrl.PlayForward(strGroup, end);
        else ctrl.PlayReverse(strGroup, end);
    }

    public static void ResetAnimation(SceneObject? bindObj, string strGroup) => bindObj?.GetComponent<UIAnimationCtrl>()?.Reset(strGroup);

    /// <summary>
    /// The child of the list content bound to the datum, scrolled so that its far edge meets the viewport's far edge when
    /// the items up to it are longer than the viewport; none when no child is bound to it.
    /// </summary>
    public static SceneObject? ScrollToBindData(SceneObject? objContentOfScrollList, object? bindData)
    {
        // A script table arrives as a handle of its own, which is only compared here.
        try { return ScrollTo(objContentOfScrollList, bindData); }
        finally { (bindData as LuaHandle)?.Dispose(); }
    }

    static SceneObject? ScrollTo(SceneObject? objContentOfScrollList, object? bindData)
    {
        if (objContentOfScrollList == null) return null;
        var horizontal = objContentOfScrollList.GetComponent<HorizontalLayoutGroup>();
        var vertical = objContentOfScrollList.GetComponent<VerticalLayoutGroup>();
        var length = 0f;
        SceneObject? found = null;
        foreach (var child in objContentOfScrollList.Transform.Children)
        {
            var bound = child.SceneObject.GetComponent<ObjectBindData>()?.bindSingleData;
            if (bound == null) continue;
            var size = (child as RectTransform)?.SizeDelta ?? Vector2.Zero;
            if (horizontal != null) length += size.X + horizontal.Spacing;
            else if (vertical != null) length += size.Y + vertical.Spacing;
            if (!SameDatum(bound, bindData)) continue;
            found = child.SceneObject;
            break;
        }
        if (found == null) return null;
        if (objContentOfScrollList.Transform is RectTransform content && content.Parent is RectTransform viewport)
        {
            var view = viewport.Size;
            var at = content.AnchoredPosition;
            if (horizontal != null && length > view.X) content.AnchoredPosition = new Vector2(-(length - view.X), at.Y);
            else if (vertical != null && length > view.Y) content.AnchoredPosition = new Vector2(at.X, -(length - view.Y));
        }
        return found;
    }

    /// <summary>Numbers compare by value whatever their type (scripts pass doubles), everything else by its own equality.</summary>
    static bool SameDatum(object bound, object? wanted) =>
        IsNumber(bound) && wanted != null && IsNumber(wanted) ? Convert.ToDouble(bound) == Convert.ToDouble(wanted) : bound.Equals(wanted);

    static bool IsNumber(object o) => o is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;
}
