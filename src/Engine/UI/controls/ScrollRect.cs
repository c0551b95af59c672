using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A view onto content larger than it: the content is dragged (past the drag threshold) or wheeled within the
/// viewport, keeps moving after a drag and slows down, and is held at the edges or pulled past them and springs
/// back. The value event carries the normalized position (0 left or bottom, 1 right or top) whenever it changes.
/// The content is expected to be a child of the viewport, so both measure in the same units.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] RectTransform? content;
    [SerializeField] RectTransform? viewport;
    [SerializeField] bool horizontal = true;
    [SerializeField] bool vertical = true;
    [SerializeField] MovementType movementType = MovementType.Elastic;
    [SerializeField] float elasticity = 0.1f;
    [SerializeField] bool inertia = true;
    [SerializeField] float decelerationRate = 0.135f;
    [SerializeField] float scrollSensitivity = 30f;
    [SerializeField] UIEvent<Vector2> onValueChanged = new();

    Vector2 velocity, pointerStart, contentStart, previousPosition;
    Vector2 reported = new(float.NaN);
    bool dragging;

    public UIEvent<Vector2> OnValueChanged => onValueChanged;

    public RectTransform? Content { get => EngineObject.IsNull(content) ? null : content; set => content = value; }
    public RectTransform? Viewport { get => EngineObject.IsNull(viewport) ? null : viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    /// <summary>Units per second the content is moving by itself.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);

    RectTransform ViewRect => Viewport ?? RectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    protected override void Awake() => RectTransform.Ensure(SceneObject);

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>The content's box in the viewport's space, widened to the viewport's size around its pivot when smaller.</summary>
    (Vector2 min, Vector2 max) ContentBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var view = ViewRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var viewSize = view.Rect.Size;
        var excess = viewSize - (max - min);
        if (excess.X > 0) { min.X -= excess.X * Content.Pivot.X; max.X += excess.X * (1 - Content.Pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * Content.Pivot.Y; max.Y += excess.Y * (1 - Content.Pivot.Y); }
        return (min, max);
    }

    /// <summary>What must be added to the content's position, after moving it by delta, to keep it inside the viewport.</summary>
    Vector2 Offset(Vector2 delta)
    {
        if (Content == null || movementType == MovementType.Unrestricted) return Vector2.Zero;
        var (min, max) = ContentBounds();
        min += delta;
        max += delta;
        var view = ViewRect.Rect;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            if (min.Get(axis) > view.Min.Get(axis)) offset.Set(axis, view.Min.Get(axis) - min.Get(axis));
            else if (max.Get(axis) < view.Max.Get(axis)) offset.Set(axis, view.Max.Get(axis) - max.Get(axis));
        }
        return offset;
    }

    float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var hidden = (max - min).Get(axis) - view.Size.Get(axis);
        if (hidden <= 0.001f) return view.Min.Get(axis) > min.Get(axis) + 0.001f ? 1 : 0;
        return (view.Min.Get(axis) - min.Get(axis)) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (Content is not { } c) return;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var hidden = (max - min).Get(axis) - view.Size.Get(axis);
        var target = view.Min.Get(axis) - value * hidden;
        var delta = target - min.Get(axis);
        if (MathF.Abs(delta) < 0.001f) return;
        var p = c.AnchoredPosition;
        p.Set(axis, p.Get(axis) + delta);
        c.AnchoredPosition = p;
        velocity.Set(axis, 0);
    }

    void MoveContentTo(Vector2 position)
    {
        var c = Content!;
        var current = c.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        c.AnchoredPosition = position;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // From where the press began, so the content stays under the finger across the drag threshold.
        if (!ViewRect.ScreenPointToLocalPoint(eventData.PressPosition, eventData.PressEventCamera, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content == null) return;
        if (!ViewRect.ScreenPointToLocalPoint(eventData.Position, eventData.PressEventCamera, out var local)) return;
        var position = contentStart + (local - pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = ViewRect.Rect.Size;
            position -= new Vector2(Rubber(offset.X, viewSize.X), Rubber(offset.Y, viewSize.Y));
        }
        MoveContentTo(position);
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var wheel = eventData.ScrollDelta;
        // A view that only scrolls sideways takes the usual wheel as sideways.
        if (!vertical && wheel.X == 0) wheel = new Vector2(-wheel.Y, 0);
        var position = Content.AnchoredPosition + new Vector2(wheel.X, -wheel.Y) * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += Offset(position - Content.AnchoredPosition);
        MoveContentTo(position);
    }

    /// <summary>How far content pulled past an edge by the given amount shows: less and less, never more than the view.</summary>
    static float Rubber(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (Content is not { } c) return;
        var dt = Time.UnscaledDeltaTime;
        var offset = Offset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = c.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var v = velocity.Get(axis);
                var p = position.Get(axis);
                if (movementType == MovementType.Elastic && offset.Get(axis) != 0)
                {
                    var target = p + offset.Get(axis);
                    p = MathX.SmoothDamp(p, target, ref v, elasticity, dt);
                    // Settles exactly rather than creeping towards the edge for ever.
                    if (MathF.Abs(target - p) < 0.01f)
                    {
                        p = target;
                        v = 0;
                    }
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                velocity.Set(axis, v);
                position.Set(axis, p);
            }
            if (movementType == MovementType.Clamped) position += Offset(position - c.AnchoredPosition);
            MoveContentTo(position);
        }
        if (dragging && inertia && dt > 0)
            velocity = Vector2.Lerp(velocity, (c.AnchoredPosition - previousPosition) / dt, MathX.Clamp01(dt * 10));
        previousPosition = c.AnchoredPosition;

        var normalized = NormalizedPosition;
        if (normalized != reported)
        {
            var first = float.IsNaN(reported.X);
            reported = normalized;
            if (!first) onValueChanged.Invoke(normalized);
        }
    }
}
