using System.Globalization;
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using Lua;

/// <summary>
/// A horizontally paged view: a swipe of the primary button moves the content (pages side by side in a grid) by one
/// page width in 0.5 s, the dots show the current page, and the script's function hears the page index.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public class PageViewScript : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [ScriptVisible] public SceneObject? ContentRoot;
    [ScriptVisible] public SceneObject? DotRoot;
    public Transform?[] dots = [];
    public float startX;
    public float endX;
    public int pageIndex;
    public float widthUnit;
    public int maxIndex;
    public bool isMoving;
    public bool isInit;

    /// <summary>The script's function, held until replaced or until the view goes.</summary>
    [NonSerialized] LuaFunction? EndDragCall;

    Action? mOnMoved;

    /// <summary>
    /// Lays the pages out one view wide, makes the dots and reports the page; a view already laid out only reports
    /// its page. Without a grid layout on the content it logs an error and does nothing.
    /// </summary>
    [ScriptVisible]
    public void InitPageView(int pageCount)
    {
        if (isInit)
        {
            CallLuaFunc();
            return;
        }
        if (ContentRoot?.GetComponent<GridLayoutGroup>() is not { } grid)
        {
            EngineLog.Error($"[PageViewScript.InitPageView] {Name} has no content root with a grid layout");
            return;
        }
        var width = Transform is RectTransform rect ? MathF.Abs(rect.Rect.Width) : 0f;
        grid.CellSize = new Vector2(width, 106);
        widthUnit = grid.CellSize.X;
        maxIndex = pageCount;
        InitDots();
        DotUpdate();
        CallLuaFunc();
        isInit = true;
    }

    /// <summary>One dot per page from the template "Star" under the dot root, each showing its highlight "imageStar" on its page.</summary>
    public void InitDots()
    {
        if (DotRoot == null || DotRoot.Find("Star") is not { } template) return;
        if (maxIndex == 1)
        {
            template.SetActive(false);
            return;
        }
        template.SetActive(true);
        dots = new Transform?[Math.Max(0, maxIndex)];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = template;
            if (i > 0)
            {
                dot = SceneObject.Instantiate(template, DotRoot.Transform);
                dot.Transform.LocalScale = Vector3.One;
                dot.Transform.LocalPosition = Vector3.Zero;
            }
            dot.Name = i.ToString(CultureInfo.InvariantCulture);
            dots[i] = dot.Find("imageStar")?.Transform;
        }
    }

    [ScriptVisible]
    public void DotUpdate()
    {
        if (DotRoot == null) return;
        for (var i = 0; i < dots.Length; i++)
            if (dots[i] is { } highlight && highlight) highlight.SceneObject.SetActive(i == pageIndex);
    }

    [ScriptVisible]
    public void SetLuaCall(LuaFunction? luaFunc) => ScriptHandles.Replace(ref EndDragCall, luaFunc);

    [ScriptVisible]
    public void CallLuaFunc()
    {
        if (EndDragCall is { IsAlive: true } f) f.Call(pageIndex);
    }

    [ScriptVisible]
    public int GetCurPageIndex() => pageIndex;

    [ScriptVisible]
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left) startX = eventData.Position.X;
    }

    // The event system sends the begin and end of a drag only to what takes the drag itself.
    public void OnDrag(PointerEventData eventData) { }

    /// <summary>A swipe to the right (or none at all) shows the page before, one to the left the page after.</summary>
    [ScriptVisible]
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        endX = eventData.Position.X;
        Move(endX >= startX);
    }

    /// <summary>One page back (isLeft) or on, unless at that end, with one page, or while a move is under way.</summary>
    [ScriptVisible]
    public void Move(bool isLeft)
    {
        if ((isLeft && pageIndex == 0) || (!isLeft && pageIndex == maxIndex - 1) || isMoving || maxIndex == 1) return;
        if (ContentRoot?.Transform is not RectTransform content) return;
        isMoving = true;
        var from = new Vector3(content.AnchoredPosition, content.LocalPosition.Z);
        var tween = TweenPosition.Begin(ContentRoot, 0.5f, from + new Vector3(isLeft ? widthUnit : -widthUnit, 0, 0));
        pageIndex += isLeft ? -1 : 1;
        tween.SetOnFinished(mOnMoved ??= OnMoved);
    }

    void OnMoved()
    {
        isMoving = false;
        DotUpdate();
        CallLuaFunc();
    }

    protected override void OnDestroyed() => ScriptHandles.Release(ref EndDragCall);
}
