/*
 * Covers how a battle grid is laid out and how its cells limit their parameters, choose colours
 * and share meshes and materials. Grid tests go through the editor's CreateMap, while parameter
 * and colour tests set a cell's data directly to reach one rule at a time. The drawing tests
 * compare object identity, since cells of equal colour must use the same material object.
 */
using System.Numerics;
using Engine;
using static Client.Tests.March.Battle.BattleWorld;
using CellType = BattleGridData.CellType;

namespace Client.Tests.March.Battle;

/// <summary>Building a battle grid, its cells' parameters, colours and looks.</summary>
public sealed class BattleGridTests : IDisposable
{
    readonly BattleWorld b = new();

    public void Dispose() => b.Dispose();

    [Fact]
    public void A_four_by_four_grid_takes_four_cells_a_column_the_first_two_the_enemies_and_the_same_size_again_changes_nothing()
    {
        var editor = Make<BattleGridEditor>("Grid");
        editor.CreateMap(4, 4);
        // The height 17.32 is four rows of 4.33.
        Assert.Equal(new Rect(0, 0, 15, 17.32f), editor.mRectInvalidArea);
        var cells = editor.ActiveCells().ToList();
        Assert.Equal(16, cells.Count);
        Assert.Equal("Cell1 (0,-3)", cells[0].Name);
        Assert.Equal("Cell16 (3,1)", cells[15].Name);
        int[] Rows(int column) => cells.Where(c => c.data.hexX == column).Select(c => c.data.hexY).ToArray();
        // Row numbers shift up by one every two columns: columns 0 and 1 run from -3 to 0, columns
        // 2 and 3 from -2 to 1.
        Assert.Equal([-3, -2, -1, 0], Rows(0));
        Assert.Equal([-3, -2, -1, 0], Rows(1));
        Assert.Equal([-2, -1, 0, 1], Rows(2));
        Assert.Equal([-2, -1, 0, 1], Rows(3));
        // The first parameter is the side: the first two cells of a column get 2, the last two get
        // 1.
        Assert.All(cells.Chunk(4), column => Assert.Equal([2, 2, 1, 1], column.Select(c => c.GetParam(0))));
        Assert.All(cells, c => Assert.Equal(CellType.Normal, c.data.cellType));
        Assert.All(cells, c => Assert.Same(editor.Transform, c.Transform.Parent));
        Near(HexagonLogic.HexPosToWorldPos(2, -2), cells[8].Transform.Position);

        // A hand-made change shows whether the repeated call rebuilds: the type must survive it.
        cells[0].SetCellType(CellType.FightMiddlePos);
        editor.CreateMap(4, 4);
        Assert.Equal(CellType.FightMiddlePos, cells[0].data.cellType);
        Assert.Equal(cells, editor.ActiveCells());

        // A smaller grid reuses the first cell objects and hides the rest.
        editor.CreateMap(1, 2);
        Assert.Equal(["Cell1 (0,-1)", "Cell2 (0,0)"], editor.ActiveCells().Select(c => c.Name));
        Assert.Same(cells[0], editor.ActiveCells().First());
        // Hidden cells stay in the list, so sixteen remain although two are active.
        Assert.Equal(16, editor.cells!.Count);
    }

    [Theory]
    [InlineData(CellType.FightInitPos, new[] { 0, 0, 0 }, new[] { 2, 1, 1 })]
    [InlineData(CellType.EntrancePos, new[] { 1, -4, 3 }, new[] { 1, 1, 3 })]
    [InlineData(CellType.Useless, new[] { 5, 7, 7 }, new[] { 0, 7, 7 })]
    [InlineData(CellType.Useless, new[] { 1, 0, 0 }, new[] { 1, 0, 0 })]
    [InlineData(CellType.ReinforceEntry, new[] { 3, 3, 9 }, new[] { 2, 1, 9 })]
    [InlineData(CellType.Normal, new[] { 0, 5, 5 }, new[] { 1, 5, 5 })]
    [InlineData(CellType.FightMiddlePos, new[] { 9, -9, 0 }, new[] { 9, -9, 0 })]
    [InlineData((CellType)8, new[] { 9, -9, 0 }, new[] { 9, -9, 0 })]
    public void Parameters_are_brought_into_what_the_cell_type_allows(CellType type, int[] given, int[] kept)
    {
        var data = new BattleGridData { cellType = type, exParams = given };
        // Out-of-range values are replaced according to the type: a first value of 0 becomes 2 for
        // FightInitPos but 1 for Normal, and 5 becomes 0 for Useless. FightMiddlePos and type 8
        // keep even negative values.
        data.UpdataParam();
        Assert.Equal(kept, data.exParams);
        Assert.Equal(string.Join('|', kept), data.GetParamsStringForXML());
    }

    [Theory]
    [InlineData(CellType.Normal, 1, 1.2f, 0.8f, 0.8f, 0.8f)]
    [InlineData(CellType.Normal, 2, 0.8f, 0.8f, 1.2f, 0.8f)]
    [InlineData(CellType.FightInitPos, 2, 0f, 1f, 0f, 0.8f)]
    [InlineData(CellType.ReinforceEntry, 1, 1.5f, 1f, 0f, 0.8f)]
    [InlineData(CellType.EntrancePos, 2, 0f, 0f, 0f, 0.8f)]
    [InlineData(CellType.FightMiddlePos, 1, 0f, 0f, 1f, 0.8f)]
    [InlineData(CellType.Useless, 1, 0.2f, 0.2f, 0.2f, 0.2f)]
    [InlineData(CellType.Useless, 0, 0.5f, 0.5f, 0.5f, 0.8f)]
    [InlineData((CellType)9, 1, 0.5f, 0.5f, 0.5f, 1f)]
    public void Each_type_has_its_colour_tinted_by_side_where_it_has_sides(CellType type, int side, float r, float g, float bl, float a)
    {
        var cell = Make<BattleGridCell>("Cell");
        cell.data.cellType = type;
        // Written straight into the array, so the side stays as given instead of being adjusted to
        // the type.
        cell.data.Params[0] = side;
        var c = cell.GetColorByCellType();
        // Rounding to four places removes float noise from the tinting before the exact
        // comparison.
        Assert.Equal((r, g, bl, a), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4)));
    }

    [Fact]
    public void A_cell_draws_the_shared_hexagon_in_the_material_of_its_colour_writes_its_coordinates_flat_and_brightens_when_selected()
    {
        var cell = Make<BattleGridCell>("Cell");
        cell.data.hexX = 3;
        cell.data.hexY = -2;
        // Type and coordinates are set before InitRender, which the material and the label text
        // 3,-2 are checked after.
        cell.SetCellType(CellType.FightInitPos);
        cell.InitRender();
        var mesh = cell.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Same(BattleGridCell.GetSharedHexMesh(), mesh);
        Assert.Equal(HexagonLogic.WorldPosToHexCornersWorldPos(Vector3.Zero), mesh.Vertices);
        // Six corners make a fan of four triangles, all starting at corner 0.
        Assert.Equal([0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 5, 4], mesh.Triangles);
        var renderer = cell.GetComponent<MeshRenderer>()!;
        var shared = renderer.SharedMaterial!;
        Assert.Equal(BattleGridCell.ShaderName, shared.ShaderName);
        Assert.Equal(new Color(0, 1, 0, 0.8f), shared.Color);
        var other = Make<BattleGridCell>("Other");
        other.SetCellType(CellType.FightInitPos);
        Assert.Same(shared, other.GetComponent<MeshRenderer>()!.SharedMaterial);

        var label = cell.Transform.Find(BattleGridCell.LabelName)!.SceneObject.GetComponent<TextMesh>()!;
        Assert.Equal("3,-2", label.Text);
        Assert.Equal(TextAnchor.MiddleCenter, label.Anchor);
        Assert.Equal(new Vector3(0.2f), label.Transform.LocalScale);
        // Facing straight down lays the text flat on the grid.
        Near(-Vector3.UnitY, label.Transform.Forward);

        cell.Selected = true;
        var bright = renderer.SharedMaterial!;
        Assert.NotSame(shared, bright);
        Assert.Equal(2f, bright.GetFloat("_ColorScale"));
        Assert.Equal(shared.Color, bright.Color);
        // Selecting twice must not create another bright material, and deselecting must return the
        // very same shared one.
        cell.Selected = true;
        Assert.Same(bright, renderer.SharedMaterial);
        cell.Selected = false;
        Assert.Same(shared, renderer.SharedMaterial);
    }

    [Fact]
    public void Without_the_cell_shader_a_cell_has_no_material_and_says_why()
    {
        var shader = Shader.Find(BattleGridCell.ShaderName)!;
        // Destroyed at once, because the cell made next must already fail to find it.
        EngineObject.DestroyImmediate(shader);
        try
        {
            var cell = Make<BattleGridCell>("Cell");
            Assert.Null(cell.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.Contains($"[BattleGridCell.GetSharedMaterial] Shader.Find(\"{BattleGridCell.ShaderName}\") returned null", b.World.Errors());
            // Only the look is missing; the cell's data still works and holds side 1.
            Assert.Equal(1, cell.GetParam(0));
        }
        finally
        {
            // Shaders are registered statically, beyond this test's world, so the name must be
            // filled again even when an assertion fails.
            Shader.Register(BattleGridCell.ShaderName, null, "#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); }");
        }
    }
}
