/*
 * Checks how TabFile reads tab-separated text: two header rows, types and then names, followed by
 * data rows that getters address by row number and by column number or name. Tests load a table
 * from a string or a file and compare getter results, including the empty or zero answers for
 * cells that are not there. CultureScope, declared at the end, lets a test run under another
 * locale to show that numbers do not depend on it.
 */
using System.Globalization;
using System.Text;
using ZORizadizav;

namespace Client.Tests.Resources;

public class TabFileReadingTests
{
    /// <summary>
    /// Number and enumeration tests append their data rows to this; the cell under test goes into
    /// Value, column 2.
    /// </summary>
    const string Header = "int\tstring\tfloat\r\nID\tName\tValue\r\n";

    [Fact]
    public void Skipped_lines_leave_no_gap_in_the_row_numbers()
    {
        var table = TabFile.LoadFromString(
            "#int\tstring\n#ID\tName\n" +            // header lines are never skipped, "#" or not
            "1\tfirst\n" +
            "\n" +
            "\t\t \n" +
            "\"\"\t\"\n" +
            "# a comment\n" +
            " #2\tsecond\r" +                         // a space before "#": a data row; a lone CR ends a line
            "3\tthird\r\n")!;

        // The empty line, the two lines with just blanks or quotes and the comment are skipped
        // without using up a number, so second is row 1 directly after first.
        Assert.Equal(3, table.GetRowCount());
        Assert.True(table.HasColumn("#ID"));
        Assert.Equal(new[] { "first", "second", "third" }, table.Select(r => r.GetString("Name")));
        Assert.Equal(" #2", table.GetString(1, 0));
    }

    /// <summary>
    /// Columns are the cell text and the results of the integer, unsigned, double and bool getters.
    /// Integers drop the fraction and are held to their type's range, so -7.9 gives -7 and,
    /// unsigned, 0. 16777217 is 2^24 + 1, which a float cannot hold, so the integer getters give
    /// 16777216 while GetDouble keeps it exact. The flag follows the whole part: 0.5 is false and
    /// -3 is true.
    /// </summary>
    public static TheoryData<string, int, uint, double, bool> Numbers => new()
    {
        { "7", 7, 7, 7, true },
        { "7.9", 7, 7, 7.9, true },
        { "-7.9", -7, 0, -7.9, true },
        { " 12 ", 12, 12, 12, true },
        { "1e3", 1000, 1000, 1000, true },
        { "1,000", 1000, 1000, 1000, true },
        { "0.5", 0, 0, 0.5, false },
        { "-3", -3, 0, -3, true },
        { "16777217", 16777216, 16777216, 16777217, true },
        { "1e20", int.MaxValue, uint.MaxValue, 1e20, true },
        { "-1e20", int.MinValue, 0, -1e20, true },
        { "abc", 0, 0, 0, false },
        { "", 0, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Number_getters_read_cells_alike_under_every_locale(string cell, int integer, uint unsignedInteger, double real, bool flag)
    {
        foreach (var culture in new[] { "en-US", "de-DE", "fr-FR", "tr-TR" })
        {
            using var _ = new CultureScope(culture);
            // The table is loaded inside the scope too, so neither parsing nor reading may use the
            // locale. Under de-DE, 7.9 would otherwise become 79.
            var table = TabFile.LoadFromString(Header + $"1\tx\t{cell}\r\n")!;
            Assert.Equal(integer, table.GetInteger(0, 2));
            Assert.Equal(integer, table.GetInteger(0, "Value"));
            Assert.Equal(unsignedInteger, table.GetUInteger(0, "Value"));
            Assert.Equal(real, table.GetDouble(0, "Value"), 6);
            Assert.Equal((float)real, table.GetFloat(0, 2));
            Assert.Equal(flag, table.GetBool(0, "Value"));
        }
    }

    [Fact]
    public void Cells_keep_spaces_and_quotes_and_missing_cells_read_empty()
    {
        // The first data row has two cells and the second three, against five columns, so the
        // missing cells are reached by valid column numbers.
        var table = TabFile.LoadFromString("a\tb\tc\td\te\r\nA\tB\tC\tD\tE\r\n\"quoted\"\t x \r\n1\t\t3\r\n")!;

        Assert.Equal(5, table.GetColumnCount());
        Assert.Equal("\"quoted\"", table.GetString(0, "A"));
        Assert.Equal(" x ", table.GetString(0, 1));
        Assert.Equal("", table.GetString(0, 4));
        Assert.Equal(0, table.GetInteger(0, 4));
        Assert.Equal("", table.GetString(1, 1));
        Assert.Equal("3", table.GetString(1, "C"));
        // Rows, columns and names the table does not have read empty instead of failing.
        Assert.Equal("", table.GetString(9, 0));
        Assert.Equal("", table.GetString(9, "A"));
        Assert.Equal(0, table.GetInteger(9, "A"));
        Assert.Equal("", table.GetString(0, -1));
        Assert.Equal("", table.GetString(0, "Missing"));
    }

    [Fact]
    public void A_name_used_twice_is_read_from_its_last_column()
    {
        // All three columns stay and can be reached by number, but the name index has one entry
        // per name and the later Dup takes it over.
        var table = TabFile.LoadFromString("int\tint\tint\r\nKey\tDup\tDup\r\n1\tfirst\tsecond\r\n")!;
        Assert.Equal(3, table.GetColumnCount());
        Assert.Equal("second", table.GetString(0, "Dup"));
        Assert.Equal(new[] { "Key", "Dup" }, table.ColIndex.Keys);
    }

    [Theory]
    [InlineData("")]
    [InlineData("only one line")]
    [InlineData("a\tb\tc\r\nA\tB\r\n1\t2\t3")]
    public void Text_without_its_two_header_rows_is_refused_with_a_log_line(string text)
    {
        using var log = new LogCapture();
        Assert.Null(TabFile.LoadFromString(text));
        Assert.Contains(log.Errors, e => e.StartsWith("[TabFile.ParseReader]"));
    }

    /// <summary>
    /// The flag tells whether the text comes back intact. UTF-8 without a mark is taken for UTF-16,
    /// which pairs up its bytes into other characters.
    /// </summary>
    public static TheoryData<string, bool> Encodings => new()
    {
        { "utf-16 without mark", true },
        { "utf-16", true },
        { "utf-16BE", true },
        { "utf-8", true },
        { "utf-32", true },
        { "utf-8 without mark", false },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Files_are_utf16_unless_a_byte_order_mark_says_otherwise(string encoding, bool readsAlike)
    {
        using var log = new LogCapture();
        const string text = "int\tstring\r\nID\tName\r\n1\t战斗\r\n";
        // The two names with "without mark" are labels for bare bytes; the last arm puts the
        // encoding's own mark in front.
        var bytes = encoding switch
        {
            "utf-16 without mark" => Encoding.Unicode.GetBytes(text),
            "utf-8 without mark" => Encoding.UTF8.GetBytes(text),
            _ => Encoding.GetEncoding(encoding).GetPreamble().Concat(Encoding.GetEncoding(encoding).GetBytes(text)).ToArray(),
        };
        var path = log.PathOf("table.txt");
        File.WriteAllBytes(path, bytes);

        var table = TabFile.LoadFromFile(path);
        // A refused table and a garbled name both count as not reading alike, since either may
        // come of a wrong encoding.
        Assert.Equal(readsAlike, table != null && table.GetString(0, "Name") == "战斗");
    }

    [Fact]
    public void A_missing_file_gives_null_and_a_log_line()
    {
        using var log = new LogCapture();
        Assert.Null(TabFile.LoadFromFile(log.PathOf("absent.txt")));
        Assert.Contains(log.Errors, e => e.StartsWith("[TabFile.LoadByIO]"));
    }

    [Fact]
    public void Enumeration_moves_one_cursor_over_the_rows_in_order()
    {
        var table = TabFile.LoadFromString(Header + "5\ta\t0\r\n6\tb\t0\r\n7\tc\t0\r\n")!;
        var seen = new List<(TabFile.RowInterator cursor, int row, int id)>();
        // The values are copied out during the loop because the same cursor object is handed out
        // for each row and moves on; reading them from the stored cursors afterwards would not
        // give the rows as visited.
        foreach (var row in table) seen.Add((row, row.Row, row.GetInteger("ID")));

        Assert.Equal(new[] { (0, 5), (1, 6), (2, 7) }, seen.Select(s => (s.row, s.id)));
        Assert.Single(seen.Select(s => s.cursor).Distinct());
    }
}

/// <summary>Runs a test body under another locale and puts the old one back.</summary>
public sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old locale and not the
    /// new one.
    /// </summary>
    readonly CultureInfo saved = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = saved;
}
