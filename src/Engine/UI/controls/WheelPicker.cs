using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A column of items that turns under a drag of the primary button or the wheel and comes to rest with one item at its
/// centre. Its rows are copies of the item template, only as many as show, refilled as it turns; their texts come
/// from the text source (the wheel's column and the item's index), else from the template's item list. Coming to
/// rest on another item than the selected one raises the item-selected event with the row's object and the index.
/// Items run downwards from index 0; the item count is the template's (the list's length when it sets none).
/// </summary>
public sealed class WheelPicker : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] int itemCount;
    [SerializeField] List<string> items = new();
    [SerializeField] Text? itemTemplate;
    [SerializeField] float itemHeight = 40f;
    [SerializeField] int visibleItems = 5;
    [SerializeField] int column;
    [SerializeField] Component? textSource;

    /// <summary>How quickly an animated turn closes in on its item, per second of real time.</summary>
    [SerializeField] float snapSpeed = 12f;

    [SerializeField] UIEvent<SceneObject?, int> onSelectItem = new();

    readonly List<Text> rows = new();
    float position, target, pressLocalY, pressPosition;
    float drawnAt = float.NaN;
    int selected;
    bool turning, dragging;

    /// <summary>The row's object and the item's index, when the wheel comes to rest on another item.</summary>
    public UIEvent<SceneObject?, int> OnSelectItem => onSelectItem;

    public int ItemCount
    {
        get => itemCount > 0 ? itemCount : items.Count;
        set { itemCount = Math.Max(0, value); Redraw(); }
    }

    public int Column { get => column; set { column = value; Redraw(); } }

    /// <summary>The component on the template that gives the item texts; none takes them from the item list.</summary>
    public IWheelPickerTextSource? TextSource
    {
        get => EngineObject.IsNull(textSource) ? null : textSource as IWheelPickerTextSource;
        set { textSource = value as Component; Redraw(); }
    }

    /// <summary>The text each row is a copy of; it is put away, and the rows are made once the wheel has one.</summary>
    public Text? ItemTemplate
    {
        get => EngineObject.IsNull(itemTemplate) ? null : itemTemplate;
        set
        {
            itemTemplate = value;
            if (Awoken && rows.Count == 0) BuildRows();
        }
    }

    public float ItemHeight { get => itemHeight; set { itemHeight = Math.Max(1f, value); Redraw(); } }

    public int SelectedIndex => selected;

    /// <summary>Where the wheel stands, in items: item i is at the centre at i.</summary>
    public float Position => position;

    public bool IsTurning => turning || dragging;

    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);

    public string GetItemText(int index) =>
        TextSource is { } source ? source.GetText(column, index) ?? "" : index >= 0 && index < items.Count ? items[index] ?? "" : "";

    /// <summary>Turns to the item (held within the items), at once or animated; the event comes when it rests there.</summary>
    public void ScrollTo(int index, bool immediate)
    {
        if (ItemCount == 0) return;
        target = Math.Clamp(index, 0, ItemCount - 1);
        if (!immediate)
        {
            turning = true;
            return;
        }
        position = target;
        turning = false;
        Redraw();
        Rest();
    }

    protected override void Awake()
    {
        RectTransform.Ensure(SceneObject);
        BuildRows();
    }

    protected override void Start()
    {
        if (ItemTemplate == null) EngineLog.Error($"[WheelPicker.Start] {Name} has no item template: it shows nothing");
    }

    protected override void OnDisable()
    {
        dragging = false;
        if (!turning) return;
        // Put away mid-turn, it rests where it was going.
        position = target;
        turning = false;
        Redraw();
        Rest();
    }

    void BuildRows()
    {
        if (ItemTemplate is not { } template) return;
        template.SceneObject.SetActive(false);
        // One more than show, so a row comes in at one edge as another goes out at the other.
        var count = Math.Max(1, visibleItems) + 1;
        for (var i = 0; i < count; i++)
        {
            var row = SceneObject.Instantiate(template.SceneObject, Transform);
            row.SetActive(true);
            row.Name = "Row" + i;
            rows.Add(row.GetComponent<Text>()!);
        }
        Redraw();
    }

    void Redraw()
    {
        drawnAt = float.NaN;
        Draw();
    }

    /// <summary>Row r shows item floor(position) - half + r, placed by how far that item is from the centre and fainter towards the edges.</summary>
    void Draw()
    {
        if (rows.Count == 0 || position == drawnAt) return;
        drawnAt = position;
        var half = Math.Max(1, visibleItems) / 2;
        var first = (int)MathF.Floor(position) - half;
        var reach = (half + 0.5f) * itemHeight;
        var colour = itemTemplate!.Color;
        for (var r = 0; r < rows.Count; r++)
        {
            var index = first + r;
            var row = rows[r];
            var shown = index >= 0 && index < ItemCount;
            row.SceneObject.SetActive(shown);
            if (!shown) continue;
            var y = (position - index) * itemHeight;
            row.Value = GetItemText(index);
            row.RectTransform.AnchoredPosition = new Vector2(0, y);
            row.Color = colour with { A = colour.A * (1f - 0.6f * MathX.Clamp01(MathF.Abs(y) / reach)) };
        }
    }

    void Rest()
    {
        var index = (int)MathF.Round(position);
        if (index == selected) return;
        selected = index;
        var row = rows.Find(t => t.SceneObject.ActiveSelf && MathF.Abs(t.RectTransform.AnchoredPosition.Y) < itemHeight / 2);
        onSelectItem.Invoke(row?.SceneObject, index);
    }

    protected override void Update()
    {
        if (dragging || !turning) return;
        var step = 1f - MathF.Exp(-snapSpeed * Time.UnscaledDeltaTime);
        position += (target - position) * step;
        if (MathF.Abs(target - position) < 0.002f)
        {
            position = target;
            turning = false;
        }
        Draw();
        if (!turning) Rest();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || ItemCount == 0) return;
        if (!RectTransform.ScreenPointToLocalPoint(eventData.PressPosition, eventData.PressEventCamera, out var local)) return;
        pressLocalY = local.Y;
        pressPosition = position;
        dragging = true;
        turning = false;
    }

    /// <summary>Dragging up brings later items to the centre; the wheel gives a little past either end.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !RectTransform.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var local)) return;
        position = Math.Clamp(pressPosition + (local.Y - pressLocalY) / itemHeight, -0.4f, ItemCount - 0.6f);
        Draw();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        dragging = false;
        ScrollTo((int)MathF.Round(position), immediate: false);
    }

    /// <summary>One item per notch: the wheel turned up brings earlier items.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (dragging || ItemCount == 0 || eventData.ScrollDelta.Y == 0) return;
        var from = turning ? target : MathF.Round(position);
        ScrollTo((int)from - Math.Sign(eventData.ScrollDelta.Y), immediate: false);
    }
}
