/*
 * Checks the debug grid that BigMapGrid lays over the map: lines across its range, coordinate
 * labels round the point the camera looks at, and quads on the cells that StaticObj scenery
 * covers. The constructor builds a world and a main camera for each test, and AddGrid sets up a
 * grid and runs one frame so that it draws. Later changes to the range, offset or view need
 * another world.Frame() before they are checked. Scenery meant for the first drawing has to exist
 * before AddGrid is called.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.WorldMap.Tools;

public sealed class DebugGridTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// camera object is made. xUnit creates the class anew for each test, so no scenery carries
    /// over.
    /// </summary>
    readonly ClientWorld world = new();
    readonly Camera camera;

    public DebugGridTests()
    {
        // Screen is static, so the size is set for each test rather than taken from whatever ran
        // before.
        Screen.Width = 1280;
        Screen.Height = 720;
        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        LookDownAt(12.5f, 3.5f);
    }

    public void Dispose() => world.Dispose();

    void LookDownAt(float x, float z)
    {
        // With a pitch of 90 degrees the camera looks straight down, so the view centre on the
        // ground is exactly (x, z).
        camera.Transform.Position = new Vector3(x, 30f, z);
        camera.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
    }

    BigMapGrid AddGrid(float width, float height, Vector3 offset = default)
    {
        var o = new SceneObject("DebugGrid");
        // Kept inactive until the fields are set, so the grid first becomes active with its real
        // range and offset.
        o.SetActive(false);
        var grid = o.AddComponent<BigMapGrid>();
        grid.mRange = new Rect(0, 0, width, height);
        grid.mGridOffset = offset;
        o.SetActive(true);
        world.Frame();
        return grid;
    }

    static SceneObject Scenery(string name, Vector3 pos, Vector3 colliderSize, bool withCollider = true)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(ConstDefine.Layer_StaticObj) };
        o.Transform.Position = pos;
        if (withCollider) o.AddComponent<BoxCollider>().Size = colliderSize;
        return o;
    }

    /// <summary>
    /// Quads sit at cell centres, so half a cell is taken off: a quad at 4.5, 7.5 reads "4,7". The
    /// sort is by text, not number, which puts "1000,0" ahead of "20,20".
    /// </summary>
    static string Cells(BigMapGrid grid) =>
        string.Join(" ", grid.Quads.Where(q => q.ActiveSelf).Select(q => $"{q.Transform.Position.X - 0.5f},{q.Transform.Position.Z - 0.5f}").Order());

    [Fact]
    public void Lines_cover_the_range_without_its_closing_pair_and_spares_go()
    {
        var grid = AddGrid(10, 4, new Vector3(0, 0.1f, 0));
        var lines = grid.Lines.Select(l => (l.GetPosition(0), l.GetPosition(1))).ToList();
        // Lines stand at 0 to 9 across and 0 to 3 along, 10 + 4 = 14. The pair at 10 and 4 that
        // would close the range is not drawn.
        Assert.Equal(14, lines.Count);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (new Vector3(i, 0.1f, 0), new Vector3(i, 0.1f, 4))), lines.Take(10));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => (new Vector3(0, 0.1f, i), new Vector3(10, 0.1f, i))), lines.Skip(10));
        Assert.All(grid.Lines, l => Assert.Equal(new Color(0, 1, 0, 1), l.StartColor));

        // The new range of 3 by 2 needs five lines, so the nine after the first five must be
        // destroyed.
        var spare = grid.Lines.Skip(5).Select(l => l.SceneObject).ToList();
        grid.mRange = new Rect(0, 0, 3, 2);
        world.Frame();
        Assert.Equal(5, grid.Lines.Count);
        Assert.All(spare, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void Labels_name_their_cells_round_the_view_centre()
    {
        var grid = AddGrid(10, 4);
        // Cell 12 lies outside the range of 10: labels follow the view and are not limited to the
        // range as the lines are.
        var label = Assert.Single(grid.Labels, l => l.Text == "(12,3)");
        Assert.Equal("(12,3)", label.SceneObject.Name);
        Assert.Equal(new Vector3(12.5f, 0, 3.5f), label.Transform.Position);
        Assert.Equal(new Vector3(0.05f), label.Transform.LocalScale);
        Assert.Equal(camera.Transform.Rotation, label.Transform.Rotation);
        // Cells below the origin get none.
        Assert.DoesNotContain(grid.Labels, l => l.Text.Contains('-'));

        // Far from the origin the texts grow past ten characters and are written smaller.
        grid.mGridOffset = new Vector3(-1000, 0, -9990);
        LookDownAt(0.5f, 10.5f);
        world.Frame();
        // The offset is subtracted from the position: 0.5 + 1000 falls in cell 1000 and 10.5 +
        // 9990 in cell 10000. The text has 12 characters, so it gets the smaller scale.
        var longOne = Assert.Single(grid.Labels, l => l.Text == "(1000,10000)");
        Assert.Equal(new Vector3(0.04f), longOne.Transform.LocalScale);
        Assert.All(grid.Labels, l => Assert.Equal(new Vector3(l.Text.Length > 10 ? 0.04f : 0.05f), l.Transform.LocalScale));
        // Makes sure the check above also met a text just over the limit of ten, such as
        // "(999,10000)".
        Assert.Contains(grid.Labels, l => l.Text.Length == 11);
    }

    [Fact]
    public void Scenery_footprints_mark_each_cell_once()
    {
        Scenery("a", new Vector3(3.9f, 0, 7.1f), new Vector3(2, 1, 2));
        Scenery("b", new Vector3(4.0f, 0, 7.0f), new Vector3(1, 1, 1));
        // 64-bit cell keys: with x + 1000 × z these two were one cell.
        Scenery("c", new Vector3(1000, 0, 0), new Vector3(1, 1, 1));
        Scenery("d", new Vector3(0, 0, 1), new Vector3(1, 1, 1));
        // A match's children are not searched; its own footprint counts.
        var parent = Scenery("e", new Vector3(20, 0, 20), new Vector3(1, 1, 1));
        Scenery("child", new Vector3(30, 0, 30), new Vector3(1, 1, 1)).Transform.SetParent(parent.Transform);

        var grid = AddGrid(10, 4, new Vector3(0, 0.2f, 0));
        // The box of a covers 4 and 5 by 7 and 8, four cells; b falls on 4,7, which is already
        // marked and is not counted again. With one cell each for c, d and e that makes seven, and
        // the child's 30,30 is absent.
        Assert.Equal(7, grid.BlockCount);
        Assert.Equal("0,1 1000,0 20,20 4,7 4,8 5,7 5,8", Cells(grid));
        Assert.All(grid.Quads, q => Assert.Equal(0.2f, q.Transform.Position.Y));
        var material = grid.Quads[0].GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(BigMapGrid.GroundDecalShaderName, material.ShaderName);
        Assert.Equal(new Color(1, 0, 0, 0.5f), material.GetColor(Material.ColorProperty));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Scenery_without_a_box_ends_the_pass_and_keeps_the_count()
    {
        Scenery("a", new Vector3(2, 0, 2), Vector3.One);
        var grid = AddGrid(10, 4);
        Assert.Equal(1, grid.BlockCount);

        Scenery("bare", new Vector3(5, 0, 5), Vector3.One, withCollider: false);
        grid.mRange = new Rect(0, 0, 8, 4);
        world.Frame();
        Assert.Contains("模型bare没有包围盒！", world.Errors());
        // The 1 is the result of the first pass; the pass that met the bare object stopped without
        // replacing it.
        Assert.Equal(1, grid.BlockCount);
    }

    [Fact]
    public void Hiding_the_texts_clears_once_and_labels_return_with_the_view()
    {
        Scenery("a", new Vector3(2, 0, 2), Vector3.One);
        var grid = AddGrid(10, 4);
        // Copied to a list before hiding, since the grid's own collections are emptied and could
        // no longer name the destroyed objects.
        var drawn = grid.Labels.Select(l => l.SceneObject).Concat(grid.Lines.Select(l => l.SceneObject)).Concat(grid.Quads).ToList();
        Assert.NotEmpty(grid.Quads);

        grid.ShowTextInfo = false;
        // No frame runs between the assignment and these checks, so the setter itself must do the
        // clearing.
        Assert.All(drawn, o => Assert.True(o.IsDestroyed));
        Assert.Empty(grid.Labels);
        Assert.Null(SceneObject.FindByName(BigMapGrid.TextMeshRootName));
        Assert.Null(SceneObject.FindByName(BigMapGrid.BlockQuadRootName));
        // Setting false again must cope with roots that are already gone.
        grid.ShowTextInfo = false;
        world.Frame();
        Assert.Empty(grid.Labels);

        LookDownAt(30.5f, 30.5f);
        world.Frame();
        // ShowTextInfo was last set to false, yet moving the view brings labels back. Setting it
        // clears what is drawn at that moment; it does not keep the texts off.
        Assert.Contains(grid.Labels, l => l.Text == "(30,30)");
    }
}
