using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the components that draw: a shared material (or an own copy on demand), a sorting layer and order,
/// and world bounds for culling. It is drawn while enabled on an active object.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] Material? sharedMaterial;
    [SerializeField] int sortingOrder;
    [SerializeField] ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    [SerializeField] bool receiveShadows = true;
    [SerializeField] string sortingLayerName = SortingLayer.DefaultName;
    bool ownsMaterial;
    Bounds worldBounds, boundsFrom;
    int boundsTransformVersion = -1;
    SortingGroup? group;
    int groupTransformVersion = -1, groupGeneration = -1;
    RenderWorld? world;
    internal int WorldSlot = -1;

    /// <summary>The material shared with every renderer that uses it.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay here.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || EngineObject.IsNull(sharedMaterial))
            {
                var source = EngineObject.IsNull(sharedMaterial) ? DefaultMaterial : sharedMaterial!;
                sharedMaterial = new Material(source) { Name = source.Name + " (Instance)" };
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Order within a render queue; higher draws later.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Off keeps the renderer out of a camera's replacement-shader draw, which is how shadow casters are rendered.</summary>
    public ShadowCastingMode ShadowCastingMode
    {
        get => shadowCastingMode;
        set => shadowCastingMode = value;
    }

    /// <summary>False keeps projectors, which draw the shadows, off this renderer.</summary>
    public bool ReceiveShadows
    {
        get => receiveShadows;
        set => receiveShadows = value;
    }

    /// <summary>The sorting layer drawn in; an unknown name is refused with an error line and the layer stays.</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            if (SortingLayer.GetLayerValueFromName(value) < 0)
            {
                EngineLog.Error($"[Renderer.SortingLayerName] '{Name}': there is no sorting layer '{value}'");
                return;
            }
            sortingLayerName = value!;
        }
    }

    /// <summary>The sorting layer's place from the bottom (a layer removed since counts as the bottom one).</summary>
    internal int SortingLayerValue => Math.Max(0, SortingLayer.GetLayerValueFromName(sortingLayerName));

    /// <summary>The sorting group it draws in, looked for again when it moved (or was moved elsewhere) or a group came or went.</summary>
    internal SortingGroup? SortingGroup
    {
        get
        {
            var t = Transform;
            if (t.Version != groupTransformVersion || Engine.SortingGroup.Generation != groupGeneration || (group is not null && group.IsDestroyed))
            {
                group = Engine.SortingGroup.Above(t);
                groupTransformVersion = t.Version;
                groupGeneration = Engine.SortingGroup.Generation;
            }
            return group;
        }
    }

    /// <summary>The material drawn with: the renderer's own, else the default of its kind.</summary>
    internal Material DrawMaterial => EngineObject.IsNull(sharedMaterial) ? DefaultMaterial : sharedMaterial!;

    protected virtual Material DefaultMaterial => Material.DefaultSprite;

    /// <summary>The box the renderer covers in its own space, or null when it cannot tell (it is never culled).</summary>
    protected abstract Bounds? LocalBounds { get; }

    /// <summary>Whether the local bounds are given in world space already (lines drawn in world space).</summary>
    protected virtual bool BoundsInWorldSpace => false;

    /// <summary>The world-space box, cached against the transform; null when it cannot tell.</summary>
    public Bounds? Bounds
    {
        get
        {
            var local = LocalBounds;
            if (local is not { } b) return null;
            if (BoundsInWorldSpace) return b;
            var t = Transform;
            if (t.Version != boundsTransformVersion || b != boundsFrom)
            {
                worldBounds = b.Transformed(t.LocalToWorld);
                boundsTransformVersion = t.Version;
                boundsFrom = b;
            }
            return worldBounds;
        }
    }

    /// <summary>Whether a canvas above it draws it among its graphics instead of the cameras drawing it.</summary>
    internal virtual bool DrawsInCanvas => false;

    /// <summary>The canvas list that draws it now, set by the canvas when it refills; cameras skip it meanwhile.</summary>
    internal ScreenDrawList? CanvasList { get; set; }

    /// <summary>Whether any camera saw it at the last check after the late updates; only renderers whose objects hear visibility notices are checked.</summary>
    public bool IsVisible { get; private set; }

    // Components on the object that hear visibility notices, found again only when its components change.
    readonly List<IVisibilityHandler> visibilityHandlers = new();
    int handlersAt = -1;

    internal bool HasVisibilityHandlers
    {
        get
        {
            var version = SceneObject.ComponentsVersion;
            if (handlersAt == version) return visibilityHandlers.Count > 0;
            handlersAt = version;
            visibilityHandlers.Clear();
            foreach (var c in SceneObject.Components)
                if (c is IVisibilityHandler h && !c.IsDestroyed) visibilityHandlers.Add(h);
            return visibilityHandlers.Count > 0;
        }
    }

    /// <summary>Records the new state and tells the enabled handlers; a handler that throws is logged and the others still hear.</summary>
    internal void SetVisible(bool visible)
    {
        if (IsVisible == visible) return;
        IsVisible = visible;
        if (!HasVisibilityHandlers) return;
        for (var i = 0; i < visibilityHandlers.Count; i++)
        {
            var h = visibilityHandlers[i];
            if (h is not Component { IsActiveAndEnabled: true }) continue;
            try
            {
                if (visible) h.OnBecameVisible(); else h.OnBecameInvisible();
            }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    protected sealed override void OnEnable()
    {
        world = RenderWorld.Current;
        world.Add(this);
        if (DrawsInCanvas) UI.Canvas.Above(Transform)?.MarkListDirty();
    }

    protected sealed override void OnDisable()
    {
        world?.Remove(this);
        if (DrawsInCanvas) UI.Canvas.Above(Transform)?.MarkListDirty();
        SetVisible(false);
    }
}
