/*
 * Keeps one number within a range and draws it by moving the anchors of the fill and handle.
 * Pointer input goes through Follow, which turns a position into a fraction and assigns
 * NormalizedValue; that passes through Value to Set, where the number is clamped, stored, drawn
 * and announced. Changes to the range or rounding also go through Set, so the stored value stays
 * valid.
 */
namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum (whole numbers if asked), shown by stretching the fill rectangle and
/// placing the handle along the direction; pressing or dragging sets it from the pointer, with no drag threshold.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [SerializeField] RectTransform? fillRect;
    [SerializeField] RectTransform? handleRect;
    [SerializeField] Direction direction;
    [SerializeField] float minValue;
    [SerializeField] float maxValue = 1f;
    [SerializeField] bool wholeNumbers;
    [SerializeField] float value;
    [SerializeField] UIEvent<float> onValueChanged = new();

    public UIEvent<float> OnValueChanged => onValueChanged;

    public RectTransform? FillRect { get => EngineObject.IsNull(fillRect) ? null : fillRect; set { fillRect = value; ShowValue(); } }
    public RectTransform? HandleRect { get => EngineObject.IsNull(handleRect) ? null : handleRect; set { handleRect = value; ShowValue(); } }
    public Direction SlideDirection { get => direction; set { direction = value; ShowValue(); } }
    /// <summary>
    /// ShowValue runs even if the value stays the same, because its fraction may not: with a value
    /// of 0.5, raising the maximum from 1 to 2 moves the handle from 0.5 to 0.25.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); ShowValue(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); ShowValue(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); ShowValue(); } }

    public float Value
    {
        // Clamped on reading too, since the serialized field may hold a number that never passed
        // through Set.
        get => Clamp(value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MathX.InverseLerp(minValue, maxValue, Value);
        // Raises the event like Value does, and may not read back the same: in a whole-number
        // range of 0 to 10, setting 0.33 gives 3.3, stored as 3 and read as 0.3.
        set => Value = MathX.Lerp(minValue, maxValue, value);
    }

    int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    float Clamp(float v)
    {
        // The bounds are sorted first because Math.Clamp throws when the minimum exceeds the
        // maximum.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) return;
        value = v;
        // Stored and drawn before the event, so listeners already see the new value.
        ShowValue();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    void ShowValue()
    {
        var t = NormalizedValue;
        var axis = Axis;
        if (FillRect is { } fill)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            // Only the sliding axis is touched. At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1
            // when reversed, and the handle's two anchors meet at 0.25 or 0.75.
            min.Set(axis, Reversed ? 1 - t : 0);
            max.Set(axis, Reversed ? 1 : t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            min.Set(axis, Reversed ? 1 - t : t);
            max.Set(axis, Reversed ? 1 - t : t);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // Asked again here, since the base method's early return does not stop this one.
        if (IsInteractable()) Follow(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) Follow(eventData);
    }

    /// <summary>
    /// Needed on each press, because the event system turns the threshold back on before calling
    /// this.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>The value under the pointer, measured across the area the handle or fill moves in.</summary>
    void Follow(PointerEventData eventData)
    {
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? RectTransform;
        if (!area.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var local)) return;
        var r = area.Rect;
        var axis = Axis;
        var size = r.Size.Get(axis);
        // An area with no length has no fraction to measure, so the value is left alone.
        if (size <= 0) return;
        // With an area from -100 to 100, a pointer at 50 gives 150 / 200 = 0.75, or 0.25 when
        // reversed; beyond the ends it holds at 0 or 1.
        var t = MathX.Clamp01((local.Get(axis) - r.Min.Get(axis)) / size);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
