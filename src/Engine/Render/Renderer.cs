using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the components that draw: a shared material (or an own copy on demand), a sorting order,
/// and world bounds for culling. It is drawn while enabled on an active object.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] Material? sharedMaterial;
    [SerializeField] int sortingOrder;
    [SerializeField] ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    [SerializeField] bool receiveShadows = true;
    bool ownsMaterial;
    Bounds worldBounds, boundsFrom;
    int boundsTransformVersion = -1;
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

    protected sealed override void OnEnable()
    {
        world = RenderWorld.Current;
        world.Add(this);
    }

    protected sealed override void OnDisable() => world?.Remove(this);
}
