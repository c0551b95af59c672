using Engine;

/// <summary>
/// A thing on the world map, as data only: where it is, which leaf of the quadtree holds it, what changed since its
/// render wrapper last looked, and whether it is shown. Ground rectangles are world x and z.
/// </summary>
public abstract class BigMapEntity
{
    public const uint Mask_Terrain = 1;
    public const uint Mask_StaticObj = 2;
    public const uint Mask_Buildings = 4;
    public const uint Mask_NPC = 8;
    public const uint Mask_Army = 16;
    public const uint Mask_MarhLine = 32;
    public const uint Mask_TransPoint = 64;
    public const uint Mask_Territory = 128;

    public const uint DataDirtyMask_Removed = 1;
    public const uint DataDirtyMask_Res = 2;
    public const uint DataDirtyMask_Pos = 4;
    public const uint DataDirtyMask_Effect = 8;
    public const uint DataDirtyMask_Color = 16;
    public const uint DataDirtyMask_State = 32;
    public const uint DataDirtyMask_Speed = 64;
    public const uint DataDirtyMask_UI = 128;
    public const uint DataDirtyMask_All = uint.MaxValue;

    protected int mEntityId = -1;
    protected BigMapNode? mSceneNode;
    protected uint mDataDirty;
    protected bool mIsVisible;

    /// <summary>-1 until the registry gives one; ids count from 1.</summary>
    public int EntityID { get => mEntityId; set => mEntityId = value; }

    /// <summary>The quadtree leaf that holds the entity, or null.</summary>
    public BigMapNode? SceneNode { get => mSceneNode; set => mSceneNode = value; }

    public uint DataDirty { get => mDataDirty; set => mDataDirty = value; }

    /// <summary>The distance the last culling pass measured along the camera's heading.</summary>
    public float CullingDist { get; set; }

    public bool IsVisible => mIsVisible;

    public virtual eBigMapEntityType GetEntityType() => eBigMapEntityType.Unknown;

    /// <summary>The accurate form places entities in the quadtree; the other serves searches and the culling.</summary>
    public virtual bool IsInRect(Rect rect, bool moreAccurate) => false;

    public virtual uint GetMask() => 0;

    public virtual string? GetMainResName() => null;

    public virtual void SetUIInfo(int uiindex, string name, string lv, int colorIndex) { }

    public virtual void SetUIInfo(int uiindex, string text1, string text2, string iconRes) { }

    public virtual void SetUIInfo(int uiiindex, string name1, string name2, int colorIndex, float sliderValue, int ownCity) { }

    public virtual void SetUIInfo() { }

    /// <summary>True when the plate's colour changed.</summary>
    public virtual bool SetUIColor(int colorIndex) => false;

    public virtual void OnVisible() => mIsVisible = true;

    public virtual void OnInvisible() => mIsVisible = false;

    public virtual void OnRemove() { }

    /// <summary>The kind's mask for kinds 1 to 8, else 0.</summary>
    public static uint GetMask(eBigMapEntityType kind) =>
        kind is > eBigMapEntityType.Unknown and < eBigMapEntityType.Count ? 1u << ((int)kind - 1) : 0;
}
