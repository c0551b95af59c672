/*
 * Checks how TabFile changes and saves tables: the exact text and encoding of a saved file, edits
 * of cells and columns, and the build copy that leaves out columns marked XXX. Tests save to a
 * LogCapture path and then either compare the raw bytes or load the file again. Saving ends each
 * line with a tab after its last cell, so a table read back has one extra column with an empty
 * name. DeleteXXXColumnsAndSave works only on a table loaded from a file, which is why its tests
 * start from Load.
 */
using System.Text;
using ZORizadizav;

namespace Client.Tests.Resources;

public class TabFileWritingTests
{
    /// <summary>
    /// Goes through a file instead of LoadFromString so that the table knows its source path. The
    /// text is written as UTF-16, the encoding the loader expects.
    /// </summary>
    static TabFile Load(LogCapture log, string name, string text)
    {
        var path = log.PathOf(name);
        File.WriteAllText(path, text, Encoding.Unicode);
        return TabFile.LoadFromFile(path)!;
    }

    [Fact]
    public void Saved_table_is_utf16_with_trailing_tabs_and_drops_rows_without_text()
    {
        using var log = new LogCapture();
        var table = TabFile.LoadFromString("int\tstring\r\nID\tName\r\n1\tone\r\n2\t\r\n")!;
        // The new row has no text in any cell and is dropped on saving, while row 2 stays because
        // its ID is filled.
        table.NewRow();
        // The test does not create the out directory, so Save has to.
        Assert.True(table.Save(log.PathOf("out/saved.txt")));

        var bytes = File.ReadAllBytes(log.PathOf("out/saved.txt"));
        Assert.Equal(new byte[] { 0xFF, 0xFE }, bytes[..2]);
        Assert.Equal("int\tstring\t\r\nID\tName\t\r\n1\tone\t\r\n2\t\t\r\n", Encoding.Unicode.GetString(bytes[2..]));

        // Read back: one more column with an empty type and name, one more empty cell per row.
        var reread = TabFile.LoadFromFile(log.PathOf("out/saved.txt"))!;
        Assert.Equal(3, reread.GetColumnCount());
        Assert.True(reread.HasColumn(""));
        Assert.Equal(2, reread.GetRowCount());
        Assert.Equal("one", reread.GetString(0, "Name"));
        Assert.Equal("", reread.GetString(0, 2));
    }

    [Fact]
    public void Saving_a_table_with_a_repeated_column_name_keeps_every_cell()
    {
        using var log = new LogCapture();
        var table = TabFile.LoadFromString("int\tstring\tstring\r\nID\tNote\tNote\r\n1\tleft\tright\r\n")!;
        Assert.True(table.Save(log.PathOf("dup.txt")));

        var reread = TabFile.LoadFromFile(log.PathOf("dup.txt"))!;
        // Cells are compared by column number because the name Note leads to the later column
        // alone and would hide a lost left cell.
        Assert.Equal(new[] { "1", "left", "right" }, Enumerable.Range(0, 3).Select(c => reread.GetString(0, c)));
        Assert.StartsWith("int\tstring\tstring\t\r\nID\tNote\tNote\t\r\n", File.ReadAllText(log.PathOf("dup.txt"), Encoding.Unicode));
    }

    [Fact]
    public void Save_to_an_unwritable_path_returns_false_with_the_excel_hint()
    {
        using var log = new LogCapture();
        // A directory takes the name of the target file, so writing fails; the table must remain
        // readable afterwards.
        Directory.CreateDirectory(log.PathOf("taken"));
        var table = TabFile.LoadFromString("int\r\nID\r\n1\r\n")!;
        Assert.False(table.Save(log.PathOf("taken")));
        Assert.Contains(log.Errors, e => e.StartsWith("可能文件正在被Excel打开?"));
        Assert.Equal("1", table.GetString(0, "ID"));
    }

    [Fact]
    public void Changed_cells_are_written_with_invariant_numbers()
    {
        using var log = new LogCapture();
        using var _ = new CultureScope("de-DE");
        var table = TabFile.LoadFromString("int\tfloat\r\nID\tValue\r\n1\t2\r\n")!;
        // Under de-DE a locale-bound conversion would store 1,5, which the getters do not read as
        // 1.5.
        Assert.True(table.ModifyValue(0, "Value", 1.5));
        Assert.True(table.ModifyValue<string?>(0, 0, null));
        // The result is the new number of columns; Extra itself is column 2. The existing row
        // still has two cells until the next change fills its third.
        Assert.Equal(3, table.NewColumn("Extra", "string"));
        Assert.True(table.ModifyValue(0, "Extra", 12345.25f));   // the short row is widened

        Assert.Equal("1.5", table.GetString(0, "Value"));
        Assert.Equal(1.5, table.GetDouble(0, "Value"));
        Assert.Equal("", table.GetString(0, "ID"));
        Assert.Equal("12345.25", table.GetString(0, "Extra"));
    }

    [Fact]
    public void Changes_outside_the_table_are_refused()
    {
        using var log = new LogCapture();
        var empty = TabFile.LoadFromString("int\r\nID\r\n")!;
        // The table has a header but no rows, so even row 0 is out of range.
        Assert.False(empty.ModifyValue(0, 0, 1));
        Assert.Contains("[TabFile.ModifyValue] invalid params! row=0, column=0", log.Errors);
        Assert.False(empty.ModifyValue(0, "Nope", 1));
        // The name is already taken: -1 is returned and the column count stays at 1.
        Assert.Equal(-1, empty.NewColumn("ID", "int"));
        Assert.Contains(log.Errors, e => e.StartsWith("[TabFile.NewColumn]"));
        Assert.Equal(1, empty.GetColumnCount());
    }

    [Fact]
    public void Working_columns_are_left_out_of_the_build_copy()
    {
        using var log = new LogCapture();
        // The mark is recognised in capitals and small letters. The second data row ends before
        // descxxx, so removing columns must also cope with short rows.
        var table = Load(log, "src.txt", "int\tstring\tstring\tint\r\nid\tnameXXX\tdescxxx\tvalue\r\n1\tn\td\t10\r\n2\tm\r\n");
        Assert.True(table.DeleteXXXColumnsAndSave(log.PathOf("out/dst.txt")));

        var copy = TabFile.LoadFromFile(log.PathOf("out/dst.txt"))!;
        // The empty name comes from the tab that saving adds after the last cell. The value 10 has
        // moved from column 3 to column 1.
        Assert.Equal(new[] { "id", "value", "" }, copy.ColIndex.Keys);
        Assert.Equal(new[] { "1", "10", "" }, Enumerable.Range(0, 3).Select(c => copy.GetString(0, c)));
        Assert.Equal("2", copy.GetString(1, "id"));
        // The working table itself still reads by name after the columns went.
        Assert.Equal("10", table.GetString(0, "value"));
    }

    [Fact]
    public void A_table_without_working_columns_is_copied_byte_for_byte()
    {
        using var log = new LogCapture();
        var table = Load(log, "plain.txt", "int\r\nid\r\n1\r\n");
        Assert.True(table.DeleteXXXColumnsAndSave(log.PathOf("copy.txt")));
        // Save would have added a tab to each line, so equal bytes show that the source file was
        // copied and not written anew.
        Assert.Equal(File.ReadAllBytes(log.PathOf("plain.txt")), File.ReadAllBytes(log.PathOf("copy.txt")));

        // A table loaded from a string has no source path, so the call is refused with a log line.
        Assert.False(TabFile.LoadFromString("int\r\nid\r\n")!.DeleteXXXColumnsAndSave(log.PathOf("x.txt")));
        Assert.Contains("[DeleteXXXColumnsAndSave]mFilePath is null!", log.Errors);
    }
}
