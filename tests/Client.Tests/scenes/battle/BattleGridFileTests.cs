/*
 * Saves battle grids to XML, loads them back and feeds the loader files it must refuse. Tests
 * write to one path inside the world's folder and use separate editors for writing and reading
 * where the two must be compared. Refusals are judged by the false result, the logged error and
 * the cells left in the editor.
 */
using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using Engine;
using static Client.Tests.March.Battle.BattleWorld;
using CellType = BattleGridData.CellType;

namespace Client.Tests.March.Battle;

/// <summary>The battle grid's XML file: what the editor writes, what it reads back, and what it refuses.</summary>
public sealed class BattleGridFileTests : IDisposable
{
    readonly BattleWorld b = new();
    readonly string path;
    /// <summary>
    /// Captured before a test changes it, so that Dispose can put it back and later tests do not
    /// inherit German number formats.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public BattleGridFileTests() => path = Path.Combine(b.Folder, "grid.xml");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        b.Dispose();
    }

    static BattleGridEditor Edited()
    {
        // The height of 2 is there to be lost: the file stores only x and z, so a reader ends up
        // at height 0.
        var editor = Make<BattleGridEditor>("Grid", new Vector3(10, 2, -5));
        editor.CreateMap(4, 4);
        var cells = editor.ActiveCells().ToList();
        // Cells are listed column by column, four to a column: 0 opens column 0, 5 is the second
        // of column 1 and 9 the second of column 2.
        cells[0].SetCellType(CellType.FightInitPos);
        cells[5].SetCellType(CellType.Useless);
        cells[5].SetParam(0, 1);
        cells[9].SetCellType(CellType.ReinforceEntry);
        cells[9].SetParam(1, 2);
        cells[9].SetParam(2, 77);
        return editor;
    }

    [Fact]
    public void A_saved_grid_holds_the_area_the_size_and_every_shown_cell_by_column_and_reads_back_the_same_in_any_culture()
    {
        // A culture that writes decimal commas must not leak into the file.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        var editor = Edited();
        // Parameters are joined into text because tuples would compare the arrays by reference,
        // and a loaded grid has arrays of its own.
        var saved = editor.ActiveCells().Select(c => (c.data.hexX, c.data.hexY, c.data.cellType, string.Join('|', c.data.Params), c.Transform.Position.X, c.Transform.Position.Z)).ToList();
        Assert.True(editor.SaveToXML(path));

        var text = File.ReadAllText(path);
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", text);
        var root = XDocument.Parse(text).Root!;
        Assert.Equal("Root", root.Name);
        Assert.Equal(["Head", "HexMesh"], root.Elements().Select(e => e.Name.LocalName));
        var area = root.Element("Head")!.Element("world_range")!;
        // Under the German culture 17.32 would be written with a comma if the save used the
        // current culture.
        Assert.Equal(["x=10", "z=-5", "width=15", "height=17.32"], area.Attributes().Select(a => $"{a.Name}={a.Value}"));
        Assert.Equal(["width=4", "height=4"], root.Element("Head")!.Element("hex_range")!.Attributes().Select(a => $"{a.Name}={a.Value}"));
        var columns = root.Element("HexMesh")!.Elements("col").ToList();
        Assert.Equal(["0", "1", "2", "3"], columns.Select(c => c.Attribute("val")!.Value));
        var row = columns[0].Elements("row").First();
        // The row's y holds the world Z: the area starts at -5, is 17.32 high, and the first
        // centre lies 2.165 below its top, giving 10.155. Its x is the area's 10 plus 2.5.
        Assert.Equal(["val=-3", "x=12.5", "y=10.155", "type=3", "args=2|1|1"], row.Attributes().Select(a => $"{a.Name}={a.Value}"));
        Assert.All(columns, c => Assert.Equal(4, c.Elements("row").Count()));

        var reader = Make<BattleGridEditor>("Reader");
        Assert.True(reader.LoadFromXML(path));
        Assert.Equal(new Vector3(10, 0, -5), reader.Transform.Position);
        Assert.Equal((4, 4), (reader.width, reader.height));
        Assert.Equal(editor.mRectInvalidArea, reader.mRectInvalidArea);
        var loaded = reader.ActiveCells().ToList();
        Assert.Equal(saved, loaded.Select(c => (c.data.hexX, c.data.hexY, c.data.cellType, string.Join('|', c.data.Params), c.Transform.Position.X, c.Transform.Position.Z)));
        // Names number the cells from 1 in the order they were read, so this also fixes the order
        // of the file.
        Assert.Equal(Enumerable.Range(1, 16).Select(n => $"Cell{n} ({loaded[n - 1].data.hexX},{loaded[n - 1].data.hexY})"), loaded.Select(c => c.Name));
        Assert.All(loaded, c => Assert.Equal(0f, c.Transform.Position.Y));
    }

    [Fact]
    public void A_row_with_two_parameters_sets_only_those_and_reading_again_replaces_the_grid()
    {
        File.WriteAllText(path, """
            <?xml version="1.0" encoding="utf-8"?>
            <!-- written by hand -->
            <Root><Head><world_range x="0" z="0" width="10" height="10" /><hex_range width="1" height="1" /></Head>
              <HexMesh><col val="0"><row val="0" x="2.5" y="2.165" type="3" args="1|4" /><row val="1" x="2.5" y="-2.165" type="2" args="" /></col></HexMesh>
            </Root>
            """);
        // Starting from sixteen edited cells shows that loading replaces them instead of adding to
        // them.
        var editor = Edited();
        Assert.True(editor.LoadFromXML(path));
        var cells = editor.ActiveCells().ToList();
        Assert.Equal(2, cells.Count);
        // Only the first two values come from the file's 1|4; the third stays 1.
        Assert.Equal([1, 4, 1], cells[0].data.Params);
        Assert.Equal([1, 0, 0], cells[1].data.Params);
        // The replaced cells leave the active list at once but need frames to go from the
        // hierarchy. Unlike a smaller CreateMap, which keeps surplus cells hidden, loading leaves
        // just the two new children.
        b.Frames();
        Assert.Equal(2, editor.Transform.ChildCount);
    }

    /// <summary>
    /// Pairs a file's text with a part of the expected message. The cases cover broken XML, too
    /// many parameters, a value that is no number, a missing attribute, a missing element and a
    /// document type declaration that names an outside file.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "<Root><Head>", "Unexpected end of file" },
        { Grid("args=\"1|2|3|4\""), "holds 4 parameters, a cell has 3" },
        { Grid("args=\"1|x|3\""), "" },
        { Grid("argz=\"1|2|3\""), "<row> has no attribute args" },
        { "<Root><Head><hex_range width=\"1\" height=\"1\"/></Head><HexMesh/></Root>", "<Head> has no <world_range>" },
        { "<?xml version=\"1.0\"?><!DOCTYPE Root [<!ENTITY secret SYSTEM \"SECRET\">]>" + Grid("args=\"&secret;\""), "DTD" },
    };

    /// <summary>
    /// The first row is valid and only the second takes the given attributes, so the loader meets
    /// the problem after it has already read one good cell.
    /// </summary>
    static string Grid(string rowArgs) =>
        $"""<Root><Head><world_range x="0" z="0" width="10" height="10"/><hex_range width="1" height="1"/></Head><HexMesh><col val="0"><row val="0" x="2.5" y="2.165" type="2" args="2|0|0"/><row val="1" x="2.5" y="-2.165" type="2" {rowArgs}/></col></HexMesh></Root>""";

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_holds_no_grid_is_refused_with_the_reason_logged_keeping_the_cells_read_before(string xml, string reason)
    {
        var secret = Path.Combine(b.Folder, "secret.txt");
        File.WriteAllText(secret, "7|7|7");
        // Replace is case-sensitive: it fills in the capital placeholder with the file's address
        // and leaves the entity name secret as it is.
        File.WriteAllText(path, xml.Replace("SECRET", new Uri(secret).AbsoluteUri));
        var editor = Make<BattleGridEditor>("Grid");
        Assert.False(editor.LoadFromXML(path));
        var error = Assert.Single(b.World.Errors());
        Assert.StartsWith($"[BattleGridEditor.LoadFromXML] {path}: ", error);
        Assert.Contains(reason, error);
        // The values 7|7|7 exist only in the outside file, so a 7 in a cell would mean that the
        // entity had been expanded.
        Assert.DoesNotContain(editor.ActiveCells(), c => c.data.Params.Contains(7));
        // At most the valid first row may remain, since reading stops at the second.
        Assert.True(editor.ActiveCells().Count() <= 1);
    }

    [Fact]
    public void An_editor_that_never_made_a_cell_saves_an_empty_grid_and_a_missing_or_unwritable_file_fails()
    {
        var editor = Make<BattleGridEditor>("Grid");
        Assert.True(editor.SaveToXML(path));
        var root = XDocument.Load(path).Root!;
        Assert.Empty(root.Element("HexMesh")!.Elements());
        // A grid without columns is still a valid file, so loading it succeeds.
        Assert.True(Make<BattleGridEditor>("Reader").LoadFromXML(path));

        Assert.False(editor.LoadFromXML(Path.Combine(b.Folder, "missing.xml")));
        Assert.False(editor.SaveToXML(Path.Combine(b.Folder, "no", "such", "folder.xml")));
        // One error for the missing file and one for the folder that does not exist; the
        // successful saves and loads before them add none.
        Assert.Equal(2, b.World.Errors().Count);
    }

    /// <summary>A grid file of the rows, a hundred to a column.</summary>
    static string Rows(int rows, int width = 100)
    {
        // The width goes only into the header and does not limit the rows, so a test can claim a
        // range far wider than its cells.
        var xml = new System.Text.StringBuilder($"""<Root><Head><world_range x="0" z="0" width="10" height="10"/><hex_range width="{width}" height="100"/></Head><HexMesh>""");
        for (var c = 0; c * 100 < rows; c++)
        {
            xml.Append($"<col val=\"{c}\">");
            // The last column takes what is left: 150 rows give one column of 100 and one of 50.
            for (var r = 0; r < Math.Min(100, rows - c * 100); r++) xml.Append($"<row val=\"{r}\" x=\"{c * 2.5f}\" y=\"{r * 4.33f}\" type=\"2\" args=\"1|0|0\"/>");
            xml.Append("</col>");
        }
        return xml.Append("</HexMesh></Root>").ToString();
    }

    [Fact]
    public void A_file_of_more_cells_than_a_grid_may_have_is_refused_before_a_cell_is_made_and_a_full_one_loads()
    {
        File.WriteAllText(path, Rows(200_000));
        var editor = Make<BattleGridEditor>("Grid");
        Assert.False(editor.LoadFromXML(path));
        Assert.Equal([$"[BattleGridEditor.LoadFromXML] {path}: the file holds 200000 cells, more than the 10000 a grid may have"], b.World.Errors());
        // The count is checked before building, so a refused file leaves no cells behind, not even
        // the first 10000.
        Assert.Empty(editor.cells ?? []);

        // The limit itself is allowed: 100 columns of 100 rows load, ending at column 99, row 99.
        File.WriteAllText(path, Rows(BattleGridEditor.MaxCells));
        Assert.True(editor.LoadFromXML(path));
        var cells = editor.ActiveCells().ToList();
        Assert.Equal(BattleGridEditor.MaxCells, cells.Count);
        Assert.Equal("Cell10000 (99,99)", cells[^1].Name);
    }

    [Fact]
    public void A_grid_read_with_the_widest_range_saves_its_columns_and_returns()
    {
        // Saving has to go by the cells that exist, because stepping through columns up to this
        // width would take over two billion turns. Only columns 0 and 1 hold cells.
        File.WriteAllText(path, Rows(150, width: int.MaxValue));
        var editor = Make<BattleGridEditor>("Grid");
        Assert.True(editor.LoadFromXML(path));
        Assert.True(editor.SaveToXML(path));

        var columns = XDocument.Load(path).Root!.Element("HexMesh")!.Elements("col").ToList();
        Assert.Equal(["0", "1"], columns.Select(c => c.Attribute("val")!.Value));
        Assert.Equal([100, 50], columns.Select(c => c.Elements("row").Count()));
    }
}
