using System.Numerics;
using Engine;

/// <summary>
/// The authoring tool's battle-grid builder: makes the grid's cells inside the area of a given size from the editor's
/// corner, keeps every cell object it made for reuse, and writes the grid to its XML file and reads it back.
/// </summary>
public sealed partial class BattleGridEditor : Component
{
    public int width;
    public int height;
    [NonSerialized] public List<BattleGridCell>? cells;
    [NonSerialized] public Rect mRectInvalidArea;
    [NonSerialized] public BattleGridCell? lastSelectedCell;

    /// <summary>
    /// Builds a grid of the size: each column takes at most height cells, scanned from the highest z down, the first
    /// half of them the enemies' and the rest ours. The same size again does nothing.
    /// </summary>
    public void CreateMap(int width, int height)
    {
        if (width == this.width && height == this.height) return;
        foreach (var cell in cells ?? [])
        {
            cell.Selected = false;
            cell.SceneObject.SetActive(false);
        }
        lastSelectedCell = null;
        this.width = width;
        this.height = height;
        var own = Transform.Position;
        mRectInvalidArea = HexagonLogic.GridArea(own, width, height);
        var number = 1;
        var free = 0;
        for (var x = 0; x < width; x++)
        {
            var count = 0;
            for (var y = -height; y < height && count < height; y++)
            {
                var centre = HexagonLogic.HexPosToWorldPos(x, y) + own;
                if (!HexagonLogic.IsIn(centre, mRectInvalidArea)) continue;
                var cell = PlaceCell(ref free, number++, x, y, centre);
                cell.SetCellType(BattleGridData.CellType.Normal);
                count++;
                cell.SetParam(0, (int)(count <= height / 2 ? BattleGridData.Camp.Enemies : BattleGridData.Camp.Ours));
            }
        }
    }

    /// <summary>
    /// A cell for the coordinates at the position, under the editor, named by its number, shown. <paramref name="free"/>
    /// is where the search for a hidden cell goes on: the cells before it were shown by the same build.
    /// </summary>
    BattleGridCell PlaceCell(ref int free, int number, int hexX, int hexY, Vector3 position)
    {
        var cell = TakeCell(ref free);
        cell.Transform.SetParent(Transform, true);
        cell.data.hexX = hexX;
        cell.data.hexY = hexY;
        cell.Transform.Position = position;
        cell.SceneObject.Name = string.Format("Cell{0} ({1},{2})", number, hexX, hexY);
        cell.SceneObject.SetActive(true);
        cell.InitRender();
        return cell;
    }

    /// <summary>The first cell whose object is hidden, else a new one.</summary>
    public BattleGridCell GetCell()
    {
        var from = 0;
        return TakeCell(ref from);
    }

    /// <summary>
    /// The first hidden cell from <paramref name="from"/> on, else a new one; <paramref name="from"/> moves past it.
    /// A build goes on from where its last cell was found, so it looks at each cell once, not once per cell it places.
    /// </summary>
    BattleGridCell TakeCell(ref int from)
    {
        cells ??= new List<BattleGridCell>();
        for (; from < cells.Count; from++)
            if (!cells[from].SceneObject.ActiveSelf) return cells[from++];
        var made = new SceneObject("Cell").AddComponent<BattleGridCell>();
        cells.Add(made);
        from = cells.Count;
        return made;
    }

    /// <summary>The cells shown now, in the order they were made.</summary>
    public IEnumerable<BattleGridCell> ActiveCells()
    {
        foreach (var cell in cells ?? [])
            if (cell && cell.SceneObject.ActiveSelf) yield return cell;
    }

    /// <summary>Destroys the whole grid: every cell ever made and every other object under the editor.</summary>
    public void Clear()
    {
        foreach (var cell in cells ?? []) AuthoringObjects.Destroy(cell ? cell.SceneObject : null);
        cells?.Clear();
        width = 0;
        height = 0;
        var t = Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) AuthoringObjects.Destroy(t.GetChild(i).SceneObject);
        lastSelectedCell = null;
    }

    /// <summary>The authoring tool's hook for a change of selection.</summary>
    public void OnSelectionChanged() { }

    protected override void OnDestroy() => Clear();
}
