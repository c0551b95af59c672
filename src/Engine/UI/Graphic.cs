using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws over its rectangle: a colour, an optional material (with its own properties and keywords,
/// for masks and grey effects) and whether it catches the pointer. Its mesh is made in local space only when it or
/// its size changed, and handed to the mesh modifiers beside it.
/// </summary>
public abstract class Graphic : Component
{
    static readonly VertexHelper Shared = new();

    [SerializeField] Color color = Color.White;
    [SerializeField] Material? material;
    [SerializeField] bool raycastTarget = true;

    Color tint = Color.White;
    Color fadeFrom, fadeTo;
    float fadeStart, fadeDuration;
    bool fadeUnscaled;

    bool geometryDirty = true;
    Rect builtFor;
    UIVertex[] vertices = [];
    int[] indices = [];
    int vertexCount, indexCount;

    /// <summary>Where the last refill of its canvas put this graphic: that refill's serial, and its slot among the drawn graphics or -1 when it was out of sight.</summary>
    internal int DrawnSerial, DrawnSlot = -1;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material drawn with, or null for the default one.</summary>
    public Material? Material
    {
        get => EngineObject.IsNull(material) ? null : material;
        set
        {
            if (ReferenceEquals(material, value)) return;
            material = value;
            SetMaterialDirty();
        }
    }

    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The colour multiplier a cross-fade is at.</summary>
    public Color Tint => tint;

    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);

    public Canvas? Canvas => (Transform as RectTransform)?.Canvas;

    /// <summary>The texture the mesh samples; null draws it plain.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The mesh or its colours changed: it is made again before the next picture.</summary>
    public void SetVerticesDirty()
    {
        geometryDirty = true;
        Canvas?.MarkListDirty();
    }

    /// <summary>The graphic's wanted size changed too: the layout runs again.</summary>
    public void SetLayoutDirty()
    {
        geometryDirty = true;
        Canvas?.MarkLayoutDirty();
    }

    public void SetMaterialDirty() => Canvas?.MarkListDirty();

    protected override void Awake() => RectTransform.Ensure(SceneObject);
    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => Canvas?.MarkLayoutDirty();
    protected override void OnDestroy() => CanvasRegistry.Current.RemoveFade(this);

    /// <summary>Makes the mesh in local space; the default is the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        vh.AddQuad(rect, new Vector4(0, 0, 1, 1), color.ToColor32());
    }

    /// <summary>Whether a point inside the rectangle counts as a hit; a graphic with holes says no for them.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screen, Camera? eventCamera) => true;

    /// <summary>Makes the mesh for the current rectangle into the helper, as the canvas does: the graphic's own, then each enabled modifier's change.</summary>
    public void BuildMesh(VertexHelper vh) => BuildMesh(vh, RectTransform.Rect);

    void BuildMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        OnPopulateMesh(vh, rect);
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IMeshModifier modifier and Component { Enabled: true }) modifier.ModifyMesh(vh);
    }

    /// <summary>Whether what the mesh was made from changed behind the graphic's back.</summary>
    internal virtual bool MeshOutdated => false;

    /// <summary>Whether the mesh made last is the one for this rectangle.</summary>
    internal bool GeometryCurrent(Rect rect) => GeometryKept && rect == builtFor;

    /// <summary>Whether the mesh made last still stands, for the rectangle it was made for.</summary>
    internal bool GeometryKept => !geometryDirty && !MeshOutdated;

    internal void EnsureGeometry(Rect rect)
    {
        if (GeometryCurrent(rect)) return;
        geometryDirty = false;
        builtFor = rect;
        var vh = Shared;
        try { BuildMesh(vh, rect); }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            vh.Clear();
        }
        vertexCount = vh.CurrentVertCount;
        indexCount = vh.CurrentIndexCount;
        if (vertices.Length < vertexCount) vertices = new UIVertex[vertexCount];
        if (indices.Length < indexCount) indices = new int[indexCount];
        vh.Vertices.CopyTo(vertices);
        vh.Indices.CopyTo(indices);
    }

    /// <summary>Adds the mesh to the canvas's list, placed on the screen and multiplied by the fade and group alpha.</summary>
    internal void Draw(Canvas canvas, ScreenDrawList list, in ScreenMap toScreen, Color factor)
    {
        if (indexCount == 0) return;
        var screen = canvas.Scratch(vertexCount);
        var tinted = factor != Color.White;
        for (var i = 0; i < screen.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            screen[i] = new UIVertex(toScreen.Map(v.Position), tinted ? Multiply(v.Color, factor) : v.Color, v.UV);
        }
        list.AddTriangles(screen, indices.AsSpan(0, indexCount), MainTexture, Material);
    }

    /// <summary>
    /// Puts the vertices this graphic added to the list at the given place where the mesh now stands on the screen
    /// (their colours and texture places stay); false when the mesh no longer has that many vertices.
    /// </summary>
    internal bool Redraw(ScreenDrawList list, int start, int count, in ScreenMap toScreen)
    {
        if (count != DrawnVertexCount) return false;
        if (count == 0) return true;
        var screen = list.Rewrite(start, count);
        for (var i = 0; i < screen.Length; i++) screen[i].Position = toScreen.Map(vertices[i].Position);
        return true;
    }

    int DrawnVertexCount => indexCount == 0 ? 0 : vertexCount;

    /// <summary>Moves the vertices this graphic added to the list by a screen step; false when the mesh no longer has that many.</summary>
    internal bool Shift(ScreenDrawList list, int start, int count, Vector2 step)
    {
        if (count != DrawnVertexCount) return false;
        if (count == 0) return true;
        foreach (ref var v in list.Rewrite(start, count)) v.Position += step;
        return true;
    }

    internal static Color32 Multiply(Color32 c, Color f) =>
        new((byte)(c.R * f.R + 0.5f), (byte)(c.G * f.G + 0.5f), (byte)(c.B * f.B + 0.5f), (byte)(c.A * f.A + 0.5f));

    /// <summary>Fades the colour multiplier to the target (its alpha too when asked) over the duration.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target = target with { A = tint.A };
        StartFade(target, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(tint with { A = alpha }, duration, ignoreTimeScale);

    void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        var registry = CanvasRegistry.Current;
        if (!(duration > 0))
        {
            registry.RemoveFade(this);
            SetTint(target);
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeDuration = duration;
        fadeUnscaled = ignoreTimeScale;
        fadeStart = ignoreTimeScale ? Time.UnscaledTime : Time.GameTime;
        registry.AddFade(this);
    }

    /// <summary>One step of the running fade; false when it has finished.</summary>
    internal bool StepFade(float gameTime, float unscaledTime)
    {
        if (IsDestroyed) return false;
        var t = ((fadeUnscaled ? unscaledTime : gameTime) - fadeStart) / fadeDuration;
        SetTint(Color.Lerp(fadeFrom, fadeTo, t));
        return t < 1f;
    }

    void SetTint(Color value)
    {
        if (tint == value) return;
        tint = value;
        Canvas?.MarkListDirty();
    }
}
