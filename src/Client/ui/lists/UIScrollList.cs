using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;

namespace CvUIFrameWork;

/// <summary>
/// Turns the scroll rect on its object into a list or grid of any length that keeps only the items of the visible
/// lines plus one spare line. Items are pooled copies of one template, named with the data index they show; the list
/// knows only the entry count and asks its driver to fill an item when it starts showing an entry. It lays items out
/// in rows (vertical) or columns (horizontal), can loop endlessly, centre the middle item after a drag, and scroll to
/// an entry at once or over time on the real clock.
/// </summary>
public partial class UIScrollList : Component, IBeginDragHandler, IEndDragHandler
{
    public enum Arrangement { Horizontal = 0, Vertical = 1 }

    public enum HorizontalAlign { Left = 0, Middle = 1, Right = 2 }

    public enum VerticalAlign { Top = 0, Middle = 1, Bottom = 2 }

    public enum LayOutType
    {
        /// <summary>Items keep their size; the number per line follows from the view.</summary>
        AutoFix = 0,

        /// <summary>Items stretch across the lines, on one axis only.</summary>
        AutoScaleHeightWidth = 1,

        /// <summary>Items scale evenly so that a fixed number fills a line.</summary>
        AutoScaleAspect = 2,
    }

    /// <summary>Called by whoever fills an item once it is filled: the list shows it.</summary>
    public delegate void OnRenderCall(int index, Transform item);

    public delegate void OnItemRender(int index, Transform item, OnRenderCall onRenderCall);

    /// <summary>The entry the item being reused showed until now.</summary>
    public delegate void OnItemUnRender(int index);

    public delegate void OnItemRenderOver();

    /// <summary>The end of a scroll to an entry, with the item showing it or nothing.</summary>
    [Serializable]
    public sealed class ScrollEndCallEvent : UIEvent<SceneObject?> { }

    const float NoTime = float.MaxValue;

    public bool mIsCenter;
    public float mCenterScrollSpeed = 4;
    public bool mIsInfinity;
    public Arrangement arrangement = Arrangement.Vertical;
    public LayOutType layOut = LayOutType.AutoFix;
    public bool IsMarginJustifyReplaceMiddle = true;
    public float mCacheRowSpace;
    public float mCacheColumuSpace;
    public HorizontalAlign horizontalAlign = HorizontalAlign.Left;
    public VerticalAlign verticalAlign = VerticalAlign.Top;
    public float marginTop, marginBottom, marginLeft, marginRight;
    public SceneObject? itemPrefab;
    public int childCount;
    public int maxCachePerLine = 1;

    public OnItemRender? onItemRender;
    public OnItemUnRender? onItemUnRender;
    public OnItemRenderOver? onItemRenderOver;
    public ScrollEndCallEvent mScrollEndCall = new();

    bool mIsDragFlag, mAutoScrollFlag, mCenteringFlag;
    float mCenterTargetPos = NoTime;
    float mDragEndTime = NoTime;
    float mAutoScrollStartTime, mAutoScrollLastUpdateTime;
    float mAutoScrollDistance, mAutoScrollMoved;
    float mAutoScrollNeedTime = 2;
    int mAutoScrollIndex;
    string mStrPoolName = "";

    ScrollRect? mCacheScrollRect;
    OnRenderCall? renderDone;
    Action<Vector2>? scrollHandler;

    bool Vertical => arrangement == Arrangement.Vertical;

    bool Scaling => layOut != LayOutType.AutoFix;

    /// <summary>The scroll rect on this object, a <see cref="LoopScrollRectMore"/> as well as a plain one.</summary>
    ScrollRect? Scroll
    {
        get
        {
            if (mCacheScrollRect == null || mCacheScrollRect.IsDestroyed) mCacheScrollRect = GetComponent<ScrollRect>();
            return mCacheScrollRect;
        }
    }

    RectTransform? Content => Scroll?.Content;

    /// <summary>Window size in lines: the lines that fit in the view plus one spare; 0 before the first build.</summary>
    public int totalCount { get; private set; }

    /// <summary>First data index of the window last drawn; -1 for an empty window.</summary>
    public int scrollLineIndex { get; private set; } = -1;

    /// <summary>First place of the window last drawn; -1 for an empty window.</summary>
    public int scrollLinePos { get; private set; } = -1;

    /// <summary>Entries in the window last drawn.</summary>
    public int scrollIndexCount { get; private set; }

    /// <summary>Items per line for the scaling layouts, else the items that fit per line.</summary>
    public int maxPerLine
    {
        get => Scaling ? maxCachePerLine : layoutPerLine;
        set => maxCachePerLine = value;
    }

    public int layoutPerLine => Measure() ? mCacheLayoutPerLine : 1;

    /// <summary>The row gap as laid out (scaled with the items).</summary>
    public float rowSpace => Measure() ? mCacheItemScale.Y * mCacheRowSpace : mCacheRowSpace;

    /// <summary>The column gap as laid out (scaled with the items).</summary>
    public float columuSpace => Measure() ? mCacheItemScale.X * mCacheColumuSpace : mCacheColumuSpace;

    public void SetArrangement(Arrangement arr) => arrangement = arr;

    public void SetHorizontal(HorizontalAlign h) => horizontalAlign = h;

    public void SetVerticle(VerticalAlign v) => verticalAlign = v;

    /// <summary>Whether looping is in force: asked for, and more lines of entries than the window holds.</summary>
    public bool IsCanInfinity() => mIsInfinity && totalCount > 0 && totalCount < EntryLines;

    public int GetPageCount(int index) => childCount == 0 ? 0 : index / childCount;

    public void SetMaxPerLine(int max)
    {
        maxCachePerLine = max;
        ForgetMeasures();
        ReBuild();
    }

    /// <summary>Lays out with another template's size; the pool keeps copying the template the list started with.</summary>
    public void SetItem(SceneObject? child)
    {
        if (child == null) return;
        itemPrefab = child;
        ForgetMeasures();
        ReBuild();
    }

    protected override void Start()
    {
        maxCachePerLine = maxPerLine > 0 ? maxPerLine : 1;
        items.Clear();
        contains.Clear();
        outOfContains.Clear();
        var content = Content;
        if (content == null)
        {
            EngineLog.Log("ScrollRect " + SceneObject.Name + " Has No Content, Please Check And Retry.");
            return;
        }
        var pools = EasyPoolManager.Instance;
        mStrPoolName = "Scroll_Pool_" + pools.GetUnRepeatPoolGUID();
        pools.InitCustomPool(mStrPoolName, itemPrefab, 1, EasyPoolInflationType.INCREMENT);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        if (SceneObject.Parent is { } parent && parent.GetComponent<LayoutElement>() != null && parent.Transform is RectTransform parentRect)
            StartRoutine(DelayedBuild(parentRect));
        else ReBuild();
    }

    /// <summary>Frames the delayed build waits for its parent to get a width before it builds anyway.</summary>
    const int DelayedBuildRetries = 10;

    /// <summary>A parent sized by a layout has its width only once the layout has run.</summary>
    System.Collections.IEnumerator DelayedBuild(RectTransform parent)
    {
        var endOfFrame = new WaitForEndOfFrame();
        LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        yield return endOfFrame;
        for (var retry = 0; parent.Size.X <= 0 && retry < DelayedBuildRetries; retry++)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
            yield return endOfFrame;
        }
        if (parent.Size.X <= 0)
            EngineLog.Warning($"[UIScrollList.DelayedBuild] {SceneObject.Name}: the parent {parent.Name} has no width after {DelayedBuildRetries} frames; building anyway");
        ReBuild();
    }

    protected override void Update()
    {
        UpdateCentring();
        UpdateAutoScroll();
    }

    protected override void OnDestroy()
    {
        if (mStrPoolName.Length > 0) EasyPoolManager.Existing?.ClearPool(mStrPoolName);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        mCenteringFlag = false;
        mIsDragFlag = true;
        mAutoScrollFlag = false;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        mDragEndTime = Time.UnscaledTime;
        mIsDragFlag = false;
        mAutoScrollFlag = false;
    }

    static string[] indexNames = [];

    /// <summary>Item names for data indices, made once each: scrolling renames items every few frames.</summary>
    static string IndexName(int index)
    {
        if (index < 0) return index.ToString(CultureInfo.InvariantCulture);
        if (index >= indexNames.Length) Array.Resize(ref indexNames, Math.Max(index + 1, indexNames.Length * 2));
        return indexNames[index] ??= index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The data index an item's name says it shows; -1 when its name is no index.</summary>
    static int EntryOf(SceneObject item) =>
        int.TryParse(item.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index) ? index : -1;

    /// <summary>The content child named with the index, inactive ones included.</summary>
    SceneObject? ItemNamed(int index)
    {
        var content = Content;
        if (content == null || index < 0) return null;
        var name = IndexName(index);
        for (var i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).SceneObject.Name == name) return content.GetChild(i).SceneObject;
        return null;
    }
}
