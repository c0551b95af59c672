using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;

namespace CvUIFrameWork;

public partial class UIScrollList
{
    // Measures, kept once the view has a size; a view still unsized is measured again each time.
    Vector2 mCacheViewPort;
    Vector2 mCacheItemSize, mCacheItemScale, mCacheLayoutItemSize;
    int mCacheLayoutPerLine;
    bool measured;

    /// <summary>The first item's top-left corner inside the content.</summary>
    Vector2 startPos;

    readonly List<RectTransform> items = new();

    // s, k, L, g and V of the layout rules.
    Vector2 L => mCacheLayoutItemSize;
    float Gx => mCacheItemScale.X * mCacheColumuSpace;
    float Gy => mCacheItemScale.Y * mCacheRowSpace;
    Vector2 V => mCacheViewPort;

    /// <summary>Lines the entries fill.</summary>
    int EntryLines => (childCount + mCacheLayoutPerLine - 1) / Math.Max(mCacheLayoutPerLine, 1);

    /// <summary>Columns the places use: the items per line, but no more than there are entries in the fixed layout.</summary>
    int PlaceColumns => Math.Max(1, layOut == LayOutType.AutoFix ? Math.Min(mCacheLayoutPerLine, childCount) : mCacheLayoutPerLine);

    void ForgetMeasures() => measured = false;

    /// <summary>Brings the measures up to date; false when the scroll rect, its content or the template is missing.</summary>
    bool Measure()
    {
        var scroll = Scroll;
        if (scroll == null || scroll.Content == null || itemPrefab == null || itemPrefab.IsDestroyed) return false;
        if (measured) return true;
        if (mCacheViewPort.X <= 0 || mCacheViewPort.Y <= 0) mCacheViewPort = (scroll.Viewport ?? scroll.RectTransform).Size;
        var template = RectTransform.Ensure(itemPrefab);
        template.Pivot = new Vector2(0, 1);
        var s = template.Size;
        var p = Math.Max(maxCachePerLine, 1);
        float mL = marginLeft, mR = marginRight, mT = marginTop, mB = marginBottom;
        var k = Vector2.One;
        if (layOut == LayOutType.AutoScaleHeightWidth)
        {
            if (Vertical) k.X = (V.X - (mL + mR + (p - 1) * mCacheColumuSpace)) / (p * s.X);
            else
            {
                // An empty list still lays out one line, rather than dividing by nothing.
                var n = Math.Max(Math.Min(p, childCount), 1);
                k.Y = (V.Y - (mT + mB)) / (n * s.Y + (n - 1) * mCacheRowSpace);
            }
        }
        else if (layOut == LayOutType.AutoScaleAspect)
            k = new Vector2(Vertical
                ? (V.X - (mL + mR + (p - 1) * mCacheColumuSpace)) / (p * s.X)
                : (V.Y - (mT + mB + (p - 1) * mCacheRowSpace)) / (p * s.Y));
        mCacheItemSize = s;
        mCacheItemScale = k;
        mCacheLayoutItemSize = k * s;
        if (Scaling) mCacheLayoutPerLine = p;
        else
        {
            var fit = Vertical ? MathF.Floor((V.X - mL - mR) / (L.X + Gx)) : MathF.Floor((V.Y - mT - mB) / (L.Y + Gy));
            mCacheLayoutPerLine = fit >= 1 ? (int)fit : 1;
        }
        measured = V.X > 0 && V.Y > 0;
        return true;
    }

    /// <summary>Lays the list out again; forced, it measures afresh and sends every item back to the pool first.</summary>
    public void ReBuild(bool bForse = false)
    {
        var scroll = Scroll;
        var content = Content;
        if (scroll == null || content == null || itemPrefab == null || itemPrefab.IsDestroyed) return;
        if (bForse)
        {
            measured = false;
            mCacheViewPort = Vector2.Zero;
            var pools = EasyPoolManager.Instance;
            for (var i = content.ChildCount - 1; i >= 0; i--)
            {
                var child = content.GetChild(i);
                if (child.SceneObject == itemPrefab) itemPrefab.SetActive(false);
                else pools.ReturnTransformToPool(child);
            }
        }
        else
            for (var i = 0; i < content.ChildCount; i++) content.GetChild(i).SceneObject.SetActive(false);
        items.Clear();
        Measure();
        var step = Vertical ? L.Y + Gy : L.X + Gx;
        if (!(step > 0))
        {
            EngineLog.Error($"[UIScrollList.ReBuild] {SceneObject.Name}: the item {itemPrefab.Name} has no size along the list; nothing is built");
            return;
        }
        totalCount = (int)MathF.Ceiling((Vertical ? V.Y : V.X) / step) + 1;
        startPos = StartCorner();
        SetChildCount(childCount, true);
        BackTop();
        scrollHandler ??= OnValueChanged;
        scroll.OnValueChanged.RemoveAllListeners();
        scroll.OnValueChanged.AddListener(scrollHandler);
    }

    Vector2 StartCorner()
    {
        float mL = marginLeft, mR = marginRight, mT = marginTop, mB = marginBottom;
        int n = childCount, p = mCacheLayoutPerLine;
        if (Vertical)
        {
            var fits = (int)MathF.Floor(V.X / (L.X + Gx));
            var x = horizontalAlign switch
            {
                HorizontalAlign.Left => mL,
                HorizontalAlign.Right when fits < n && Scaling => mL,
                HorizontalAlign.Right => RightAligned(Math.Min(p, n)),
                HorizontalAlign.Middle => Centred(n < fits ? (IsMarginJustifyReplaceMiddle ? fits : n) : p),
                _ => 0,
            };
            return new Vector2(x, -mT);

            float RightAligned(int count) => V.X - mR - count * L.X - (count - 1) * Gx;
            float Centred(int count) => V.X * 0.5f + mL - (count * L.X + (count - 1) * Gx) * 0.5f - mR;
        }
        var rows = (int)MathF.Floor(V.Y / (L.Y + Gy));
        var y = verticalAlign switch
        {
            VerticalAlign.Top => -mT,
            VerticalAlign.Bottom when rows < n => -mT,
            VerticalAlign.Bottom => mB - V.Y + n * L.Y + (n - 1) * Gy,
            VerticalAlign.Middle when IsMarginJustifyReplaceMiddle && n < rows => mB - V.Y + rows * L.Y + (rows - 1) * Gy,
            VerticalAlign.Middle => (n * L.Y + (n - 1) * Gy) * 0.5f - V.Y * 0.5f,
            _ => 0,
        };
        return new Vector2(mL, y);
    }

    /// <summary>Sets the entry count, makes the items still missing, sizes the content and redraws the window.</summary>
    public void SetChildCount(int value, bool forceRender)
    {
        childCount = Math.Max(value, 0);
        var content = Content;
        if (totalCount <= 0 || content == null) return;
        var most = mCacheLayoutPerLine * totalCount;
        if (items.Count < childCount && items.Count < most)
        {
            var until = Math.Min(childCount, most);
            for (var i = items.Count; i < until; i++) AddItem(content, i);
        }
        Scroll!.MovementType = IsCanInfinity() ? MovementType.Unrestricted : MovementType.Elastic;

        var lines = EntryLines;
        var size = Vertical
            ? new Vector2(V.X, marginTop + marginBottom + lines * L.Y + (lines - 1) * Gy)
            : new Vector2(marginLeft + marginRight + lines * L.X + (lines - 1) * Gx, V.Y);
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
        var at = content.AnchoredPosition;
        if (Vertical && size.Y > V.Y && at.Y > size.Y - V.Y) content.AnchoredPosition = new Vector2(at.X, size.Y - V.Y);
        else if (!Vertical && size.X > V.X && at.X < V.X - size.X) content.AnchoredPosition = new Vector2(V.X - size.X, at.Y);

        ComputeWindow(FirstLine());
        UpdateRectItem(forceRender);
    }

    /// <summary>Slot i's item: the i-th content child other than the template, or a fresh copy from the pool.</summary>
    void AddItem(RectTransform content, int slot)
    {
        RectTransform? item = null;
        for (int i = 0, found = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (child.SceneObject == itemPrefab) continue;
            if (found++ == slot)
            {
                item = RectTransform.Ensure(child.SceneObject);
                break;
            }
        }
        if (item == null)
        {
            var copy = EasyPoolManager.Instance.GetObjectFromPool(mStrPoolName);
            if (copy == null) return;
            item = RectTransform.Ensure(copy);
            item.SetParent(content, false);
            item.LocalScale = Vector3.One;
        }
        // Places count from the content's top-left corner, whatever the content's size.
        item.AnchorMin = item.AnchorMax = item.Pivot = new Vector2(0, 1);
        item.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, L.X);
        item.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, L.Y);
        item.SceneObject.Name = IndexName(slot);
        items.Add(item);
        Place(item, slot, Math.Max(1, Math.Min(mCacheLayoutPerLine, childCount)));
    }

    /// <summary>Puts an item where place index v goes, with h items per line; places before the first (looping) count back from it.</summary>
    void Place(RectTransform item, int v, int h)
    {
        var q = FloorDiv(v, h);
        var r = v - q * h;
        var offset = Vertical
            ? new Vector2(r * (L.X + Gx), -q * (L.Y + Gy))
            : new Vector2(q * (L.X + Gx), -r * (L.Y + Gy));
        var at = startPos + offset;
        item.LocalPosition = new Vector3(at.X, at.Y, 0);
    }

    static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>The content's offset along the scrolling axis (it moves up for vertical lists, left for horizontal ones).</summary>
    float AxisOffset
    {
        get
        {
            var at = Content!.AnchoredPosition;
            return Vertical ? at.Y : at.X;
        }
        set => Content!.AnchoredPosition = Vertical ? new Vector2(0, value) : new Vector2(value, 0);
    }

    void MoveAlongAxis(float delta)
    {
        var at = Content!.AnchoredPosition;
        Content.AnchoredPosition = Vertical ? at with { Y = at.Y + delta } : at with { X = at.X + delta };
    }
}
