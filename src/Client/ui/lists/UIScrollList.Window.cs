using System.Numerics;
using Engine;

namespace CvUIFrameWork;

public partial class UIScrollList
{
    // The window just computed: data index -> place index, and the data indices in window order.
    readonly Dictionary<int, int> mIndexList = new();
    readonly List<int> windowOrder = new();
    int scrollUpdateFirstRealIndex = -1, scrollUpdateFirstPos = -1;

    // One update pass: data index -> slot of the item keeping it, and the slots free for reuse.
    readonly Dictionary<int, int> contains = new();
    readonly List<int> outOfContains = new();
    readonly List<int> outUpdateDataList = new();

    /// <summary>The line at the top (or left) of the view for the content's offset; any integer while looping.</summary>
    int FirstLine()
    {
        var at = Content!.AnchoredPosition;
        if (IsCanInfinity())
            return Vertical
                ? (int)MathF.Floor((at.Y + marginTop + 0.1f) / (L.Y + Gy))
                // Sideways the content moves towards negative x: the same rule, mirrored.
                : (int)MathF.Floor((-at.X + marginLeft + 0.1f) / (L.X + Gx));
        if (Vertical)
        {
            var o = at.Y <= -0.1f ? -0.1f - marginTop : at.Y;
            return (int)MathF.Floor(MathF.Abs(o) / (L.Y + Gy));
        }
        var x = at.X >= 0.1f ? 0.1f - marginLeft : at.X;
        return (int)MathF.Floor(MathF.Abs(x) / (L.X + Gx));
    }

    /// <summary>
    /// The entries from the given line on, for as many lines as the window has. A looping list repeats its lines of
    /// entries endlessly both ways: line l shows the entries of line l modulo the entry lines, at places counted on
    /// from the pages before it, so an entry's place changes from one page to the next.
    /// </summary>
    void ComputeWindow(int line)
    {
        mIndexList.Clear();
        windowOrder.Clear();
        scrollUpdateFirstRealIndex = scrollUpdateFirstPos = -1;
        var n = childCount;
        var p = mCacheLayoutPerLine;
        if (n == 0) return;
        if (IsCanInfinity())
        {
            var lines = EntryLines;
            for (var l = line; l < line + totalCount; l++)
            {
                var page = FloorDiv(l, lines);
                var first = (l - page * lines) * p;
                for (var e = first; e < first + p && e < n; e++) AddToWindow(e, page * lines * p + e);
            }
            return;
        }
        var end = Math.Min(p * (line + totalCount), n);
        for (var e = Math.Max(p * line, 0); e < end; e++) AddToWindow(e, e);
    }

    void AddToWindow(int index, int place)
    {
        if (windowOrder.Count == 0) (scrollUpdateFirstRealIndex, scrollUpdateFirstPos) = (index, place);
        mIndexList[index] = place;
        windowOrder.Add(index);
    }

    /// <summary>
    /// Items whose entry stays in the window keep it; the others become free and take the entries new to the window,
    /// first free slot first. With forceRender, kept items are filled again too.
    /// </summary>
    void UpdateRectItem(bool forceRender)
    {
        contains.Clear();
        outOfContains.Clear();
        outUpdateDataList.Clear();
        var looping = IsCanInfinity();
        var columns = PlaceColumns;
        for (var slot = 0; slot < items.Count; slot++)
        {
            var item = items[slot];
            if (item.IsDestroyed) continue;
            var entry = EntryOf(item.SceneObject);
            if (mIndexList.TryGetValue(entry, out var place) && contains.TryAdd(entry, slot))
            {
                if (looping) Place(item, place, columns);
                continue;
            }
            item.SceneObject.SetActive(false);
            outOfContains.Add(slot);
            outUpdateDataList.Add(slot);
        }
        renderDone ??= OnRenderDone;
        foreach (var entry in windowOrder)
        {
            if (contains.TryGetValue(entry, out var kept))
            {
                var item = items[kept];
                if (forceRender && onItemRender != null) onItemRender(entry, item, renderDone);
                else item.SceneObject.SetActive(true);
                continue;
            }
            if (outOfContains.Count == 0) continue;
            var slot = outOfContains[0];
            outOfContains.RemoveAt(0);
            var free = items[slot];
            onItemUnRender?.Invoke(EntryOf(free.SceneObject));
            contains[entry] = slot;
            Place(free, mIndexList[entry], columns);
            free.SceneObject.Name = IndexName(entry);
            if (onItemRender != null) onItemRender(entry, free, renderDone);
            else free.SceneObject.SetActive(true);
        }
        onItemRenderOver?.Invoke();
        scrollLineIndex = scrollUpdateFirstRealIndex;
        scrollLinePos = scrollUpdateFirstPos;
        scrollIndexCount = windowOrder.Count;
    }

    void OnRenderDone(int index, Transform item) => item.SceneObject.SetActive(true);

    /// <summary>The user scrolled: redraw only when the window starts elsewhere or holds another number of entries.</summary>
    void OnValueChanged(Vector2 _)
    {
        if (totalCount <= 0 || Content == null) return;
        ComputeWindow(FirstLine());
        var moved = windowOrder.Count > 0 && (scrollUpdateFirstRealIndex != scrollLineIndex || scrollUpdateFirstPos != scrollLinePos);
        if (moved || windowOrder.Count != scrollIndexCount) UpdateRectItem(false);
    }

    bool Built => totalCount > 0 && Content != null;

    /// <summary>Content to offset zero; the window redrawn with every item filled again.</summary>
    public void BackTop()
    {
        if (!Built) return;
        AxisOffset = 0;
        ComputeWindow(FirstLine());
        UpdateRectItem(true);
    }

    /// <summary>Content to the far end; the last window redrawn with every item filled again.</summary>
    public void BackBottom()
    {
        if (!Built) return;
        var size = Content!.Size;
        AxisOffset = Vertical ? size.Y - V.Y : V.X - size.X;
        ComputeWindow(Math.Max(EntryLines + 1 - totalCount, 0));
        UpdateRectItem(true);
    }

    public void RefreshViewItem()
    {
        if (!Built) return;
        ComputeWindow(FirstLine());
        UpdateRectItem(true);
    }

    /// <summary>One entry more; the window is filled again when the index lies in it.</summary>
    public void AddChild(int index)
    {
        if (index < 0) return;
        SetChildCount(childCount + 1, mIndexList.ContainsKey(index));
    }

    public void RemoveChild(int index)
    {
        if (index < 0 || index >= childCount) return;
        SetChildCount(childCount - 1, mIndexList.ContainsKey(index));
    }

    public void RemoveChildList(int removeCount) => SetChildCount(Math.Max(childCount - removeCount, 0), true);
}
