using System.Numerics;
using Engine;

/// <summary>
/// Draws an area rectangle from the object's corner and the outline of every hex cell inside it, with pooled outlines.
/// It redraws when asked, when its size changes, or when it has moved more than half a unit since the last drawing.
/// </summary>
public sealed class HexGridRender : Component
{
    /// <summary>One pooled cell outline: an object under the grid with its line.</summary>
    public sealed class GridItem
    {
        public Transform? mParent;
        public SceneObject? mGo;
        public LineRenderer? mLr;
        public int mHexX, mHexY;
        public Vector3 mCenterPos;
        public bool mEnable;

        public void Enable()
        {
            if (mLr == null)
            {
                mGo = new SceneObject("HexGrid");
                mGo.Transform.SetParent(mParent, false);
                mLr = HexOutline.Add(mGo, LineWidth);
            }
            HexOutline.Draw(mLr, mCenterPos);
            mGo!.Name = string.Format("HexGrid({0},{1})", mHexX, mHexY);
            mLr.Enabled = true;
            mEnable = true;
        }

        public void Disable()
        {
            mEnable = false;
            if (mLr != null) mLr.Enabled = false;
        }

        public void Destroy()
        {
            EngineObject.Destroy(mLr);
            EngineObject.Destroy(mGo);
            mLr = null;
            mGo = null;
            mEnable = false;
        }

        public bool IsEnable() => mEnable;
    }

    const float LineWidth = 0.2f;
    const float RedrawDistance = 0.5f;
    const float BoundingMargin = 2f * HexagonLogic.HexagonInnerRadius;

    [NonSerialized] List<GridItem> mItemList = new();
    public int mHexWidth = 10;
    public int mHexHeight = 10;
    // The outline material of the area and of every cell.
    public Material? mLineMaterial;
    [NonSerialized] public Rect mRectInvalidArea;
    [NonSerialized] public Rect mMaxRect;
    int mLastWidth, mLastHeight;
    Vector3 m_LastPosition;
    LineRenderer? mAreaLr;
    bool mNeedUpdate;

    public bool NeedUpdate
    {
        get => mNeedUpdate;
        set => mNeedUpdate = value;
    }

    public IReadOnlyList<GridItem> Items => mItemList;

    public LineRenderer? AreaLine => mAreaLr;

    /// <summary>Takes the outlines given as its pool.</summary>
    public void ImportData(List<GridItem> datas) => mItemList = datas ?? new List<GridItem>();

    protected override void Start() => m_LastPosition = Transform.Position;

    protected override void Update()
    {
        var position = Transform.Position;
        if (!mNeedUpdate && mHexWidth == mLastWidth && mHexHeight == mLastHeight && Vector3.Distance(position, m_LastPosition) <= RedrawDistance) return;
        DrawArea();
        DrawGrid();
        mLastWidth = mHexWidth;
        mLastHeight = mHexHeight;
        m_LastPosition = position;
        mNeedUpdate = false;
    }

    public void DrawArea()
    {
        if (mAreaLr == null)
        {
            var area = new SceneObject("AreaLineRender");
            area.Transform.SetParent(Transform, false);
            mAreaLr = HexOutline.Add(area, LineWidth);
            mAreaLr.SharedMaterial = mLineMaterial;
        }
        var own = Transform.Position;
        var r = mRectInvalidArea = HexagonLogic.GridArea(own, mHexWidth, mHexHeight);
        var y = own.Y;
        mAreaLr.SetPositions(
        [
            new Vector3(r.XMin, y, r.YMin), new Vector3(r.XMax, y, r.YMin), new Vector3(r.XMax, y, r.YMax),
            new Vector3(r.XMin, y, r.YMax), new Vector3(r.XMin, y, r.YMin),
        ]);
    }

    public void DrawGrid()
    {
        DisableAllGridItem();
        var own = Transform.Position;
        for (var x = 0; x < mHexWidth; x++)
            for (var y = -mHexHeight; y < mHexHeight; y++)
            {
                var centre = HexagonLogic.HexPosToWorldPos(x, y) + own;
                if (!HexagonLogic.IsIn(centre, mRectInvalidArea)) continue;
                var item = GetGridItem();
                item.mParent = Transform;
                item.mHexX = x;
                item.mHexY = y;
                item.mCenterPos = centre;
                item.Enable();
                item.mLr!.SharedMaterial = mLineMaterial;
            }
        UpdateAreaBoundingBox();
    }

    /// <summary>The integer box of the drawn cells' centres, widened by a cell's height each way.</summary>
    public void UpdateAreaBoundingBox()
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var item in mItemList)
        {
            if (!item.mEnable) continue;
            minX = MathF.Min(minX, item.mCenterPos.X);
            minZ = MathF.Min(minZ, item.mCenterPos.Z);
            maxX = MathF.Max(maxX, item.mCenterPos.X);
            maxZ = MathF.Max(maxZ, item.mCenterPos.Z);
        }
        mMaxRect = Rect.MinMax(MathF.Ceiling(minX - BoundingMargin), MathF.Ceiling(minZ - BoundingMargin),
            MathF.Ceiling(maxX + BoundingMargin), MathF.Ceiling(maxZ + BoundingMargin));
    }

    /// <summary>The first disabled outline of the pool, else a new one added to it.</summary>
    public GridItem GetGridItem()
    {
        foreach (var item in mItemList)
            if (!item.mEnable) return item;
        var made = new GridItem();
        mItemList.Add(made);
        return made;
    }

    public void DisableAllGridItem()
    {
        foreach (var item in mItemList) item.Disable();
    }
}
