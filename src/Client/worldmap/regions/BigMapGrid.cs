using System.Numerics;
using Engine;
using GameFramework;
using ZORizadizav;

/// <summary>
/// A debug overlay for building the map: draws the cell grid as lines over <see cref="mRange"/>, labels the cells round
/// the view centre with their coordinates and lays a red quad on every cell a scenery object's box covers. Labels,
/// lines and quads are made once and reused by index; labels follow the view, lines and quads the range and offset.
/// </summary>
public sealed partial class BigMapGrid : Component
{
    const float ViewSquare = 20f;
    const float BlockCornerInset = 0.2f;
    const int LabelFontSize = 32;

    [SerializeField] public SceneObject? mDebugCube;
    [SerializeField] public Rect mRange;
    [SerializeField] public Vector3 mGridOffset;
    [SerializeField] public float mGridWidth = 1f;
    [SerializeField] public bool mUseMainCamera = true;
    [SerializeField] bool mShowText = true;

    SceneObject? mTextMeshRoot, mLineRenderRoot, mBlockQuadRoot;
    readonly List<TextMesh> mTextMeshList = new();
    readonly List<LineRenderer> mLineRenderList = new();
    readonly List<SceneObject> quadsList = new();
    Rect mLastRangeRect, mLastCamViewRange;
    Vector3 mLastGridOffset;
    bool mRepaint;
    SceneObject? quadTemplate;
    int quadIndex;
    // Cells as 64-bit keys: x + 1000 × z made (1000, 0) and (0, 1) one cell on a map 1,200 cells wide.
    readonly HashSet<long> mMarkedCells = new();
    readonly List<SceneObject> mSceneryScratch = new();

    /// <summary>The number of cells the last block pass marked.</summary>
    public int BlockCount { get; private set; }

    /// <summary>Whether labels are wanted; turning it off removes everything drawn until the view next changes.</summary>
    public bool ShowTextInfo
    {
        get => mShowText;
        set
        {
            if (mShowText == value) return;
            mShowText = value;
            if (!value) Clear();
        }
    }

    // The shell has no authoring mode of its own: the overlay draws whenever it is not hosted by the authoring tool.
    static bool IsGameRunning => !EditorContext.IsEditor;

    protected override void OnEnable() => mRepaint = true;

    protected override void Update()
    {
        if (IsGameRunning) UpdateCallback();
    }

    protected override void OnDisable() => Clear();

    protected override void OnDestroy() => Clear();

    void UpdateCallback()
    {
        if (GetCameraViewRange(out var view, ViewSquare) && (mRepaint || view != mLastCamViewRange))
        {
            mLastCamViewRange = view;
            UpdateText(view);
        }
        if (mRepaint || mRange != mLastRangeRect || mGridOffset != mLastGridOffset)
        {
            mLastRangeRect = mRange;
            mLastGridOffset = mGridOffset;
            UpdateGrid();
            UpdateBlockArea();
        }
        mRepaint = false;
    }

    public Vector3 GetGridLeftBottomPos(int col, int row) => mGridOffset + new Vector3(col * mGridWidth, 0f, row * mGridWidth);

    public Vector3 GetGridCenterPos(int col, int row) => GetGridLeftBottomPos(col, row) + new Vector3(mGridWidth * 0.5f, 0f, mGridWidth * 0.5f);

    public void GetGridByPos(Vector3 pos, out int col, out int row)
    {
        col = (int)((pos.X - mGridOffset.X) / mGridWidth);
        row = (int)((pos.Z - mGridOffset.Z) / mGridWidth);
    }

    /// <summary>The square of side <paramref name="range"/> round the view centre on the grid's plane; false without a camera or ground point.</summary>
    public bool GetCameraViewRange(out Rect rect, float range)
    {
        rect = default;
        var cam = mUseMainCamera && IsGameRunning ? Camera.Main : null;
        if (cam == null || !MathUtil.GetCameraGroundIntersection(cam, mGridOffset.Y, out var g)) return false;
        if (mDebugCube) mDebugCube!.Transform.Position = g;
        rect = new Rect(g.X - range / 2f, g.Z - range / 2f, range, range);
        return true;
    }

    /// <summary>Labels every cell point of the square with its column and row; spare labels go.</summary>
    public void UpdateText(Rect rect)
    {
        var camera = Camera.Main;
        var i = 0;
        for (var x = rect.XMin; x < rect.XMax; x += mGridWidth)
        for (var z = rect.YMin; z < rect.YMax; z += mGridWidth)
        {
            var col = (int)((x - mGridOffset.X) / mGridWidth);
            var row = (int)((z - mGridOffset.Z) / mGridWidth);
            if (col < 0 || row < 0) continue;
            var label = GetTextMesh(i++);
            var text = string.Format("({0},{1})", col, row);
            label.Transform.Position = GetGridCenterPos(col, row);
            label.Text = text;
            label.SceneObject.Name = text;
            if (camera != null) label.Transform.Rotation = camera.Transform.Rotation;
            label.Transform.LocalScale = new Vector3(text.Length > 10 ? 0.04f : 0.05f);
        }
        DropFrom(mTextMeshList, i);
    }

    /// <summary>Lines along z at every column and along x at every row of the range, without the closing pair.</summary>
    public void UpdateGrid()
    {
        var cols = (int)(mRange.Width / mGridWidth);
        var rows = (int)(mRange.Height / mGridWidth);
        for (var i = 0; i < cols; i++)
            SetLine(GetLineRender(i), mGridOffset + new Vector3(i * mGridWidth, 0f, 0f), mGridOffset + new Vector3(i * mGridWidth, 0f, rows * mGridWidth));
        var first = Math.Max(cols, 0);
        for (var i = 0; i < rows; i++)
            SetLine(GetLineRender(first + i), mGridOffset + new Vector3(0f, 0f, i * mGridWidth), mGridOffset + new Vector3(cols * mGridWidth, 0f, i * mGridWidth));
        DropFrom(mLineRenderList, first + Math.Max(rows, 0));
    }

    static void SetLine(LineRenderer line, Vector3 from, Vector3 to)
    {
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }

    /// <summary>A red quad on every cell under a scenery object's box, each cell once; quads an earlier pass used beyond these stay.</summary>
    public void UpdateBlockArea()
    {
        quadIndex = 0;
        mMarkedCells.Clear();
        mSceneryScratch.Clear();
        var mask = Layers.GetMask(ConstDefine.Layer_StaticObj);
        foreach (var root in EngineRuntime.Current.Scenes.ActiveScene.RootObjects) FindAllNeedGameObject(root, mSceneryScratch, mask);
        foreach (var o in mSceneryScratch)
        {
            var corners = GetGameObjectCorners(o, BlockCornerInset);
            if (corners == null)
            {
                mSceneryScratch.Clear();
                return;
            }
            int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
            foreach (var c in corners)
            {
                int cx = (int)MathF.Floor(c.X), cz = (int)MathF.Floor(c.Z);
                minX = Math.Min(minX, cx);
                maxX = Math.Max(maxX, cx);
                minZ = Math.Min(minZ, cz);
                maxZ = Math.Max(maxZ, cz);
            }
            for (var x = minX; x <= maxX; x++)
            for (var z = minZ; z <= maxZ; z++)
                if (mMarkedCells.Add(((long)z << 32) | (uint)x)) DrawQuads(x, z);
        }
        mSceneryScratch.Clear();
        BlockCount = mMarkedCells.Count;
    }

    /// <summary>Objects on the mask's layers under <paramref name="root"/>; a match's own children are not searched.</summary>
    public static void FindAllNeedGameObject(SceneObject root, List<SceneObject> neededList, int layerMask)
    {
        if ((layerMask & (1 << root.Layer)) != 0)
        {
            neededList.Add(root);
            return;
        }
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++) FindAllNeedGameObject(t.GetChild(i).SceneObject, neededList, layerMask);
    }

    /// <summary>The footprint's four ground corners, shrunk by <paramref name="error"/>; the position is its lowest corner. Null without a box collider.</summary>
    public static Vector3[]? GetGameObjectCorners(SceneObject go, float error)
    {
        var box = go.GetComponent<BoxCollider>();
        if (box == null)
        {
            EngineLog.Error(string.Format("模型{0}没有包围盒！", go.Name));
            return null;
        }
        var p = go.Transform.Position;
        var scale = go.Transform.LocalScale;
        float sx = box.Size.X * scale.X, sz = box.Size.Z * scale.Z, e = error;
        return
        [
            new Vector3(p.X + e, 0f, p.Z + e),
            new Vector3(p.X + e, 0f, p.Z + sz - e),
            new Vector3(p.X + sx - e, 0f, p.Z + sz - e),
            new Vector3(p.X + sx - e, 0f, p.Z + e),
        ];
    }

    public void DrawQuads(int x, int z)
    {
        var quad = GetQuad(quadIndex++);
        quad.Transform.Position = new Vector3(x + 0.5f, mGridOffset.Y, z + 0.5f);
        quad.SetActive(true);
    }

    /// <summary>Destroys every label, line and quad with their roots and the quad template.</summary>
    public void Clear()
    {
        foreach (var label in mTextMeshList) DestroyNow(label.SceneObject);
        mTextMeshList.Clear();
        DestroyNow(mTextMeshRoot);
        mTextMeshRoot = null;
        foreach (var line in mLineRenderList) DestroyNow(line.SceneObject);
        mLineRenderList.Clear();
        DestroyNow(mLineRenderRoot);
        mLineRenderRoot = null;
        foreach (var quad in quadsList) DestroyNow(quad);
        quadsList.Clear();
        DestroyNow(quadTemplate);
        quadTemplate = null;
        DestroyNow(mBlockQuadRoot);
        mBlockQuadRoot = null;
    }

    static void DestroyNow(EngineObject? o)
    {
        if (o) EngineObject.DestroyImmediate(o);
    }
}
