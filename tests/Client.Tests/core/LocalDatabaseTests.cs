/*
 * Exercises SQLite access through LocalDB, which runs raw SQL, and SqliteInterface, which builds
 * statements from names and values, and then the UTF-8 checks of EncodingType. The constructor
 * points the persistent folder at a path from the log capture before LocalDB is initialised, and
 * both wrappers open their databases there. Statements go through Rows, which drains and disposes
 * the reader and gives plain strings to compare. Failures are expected as a null or false result
 * plus a logged error, not as an exception.
 */
using System.Diagnostics;
using Client.Tests.Resources;
using Engine;
using GameFramework;
using Microsoft.Data.Sqlite;

namespace Client.Tests;

public sealed class LocalDatabaseTests : IDisposable
{
    readonly LogCapture log = new();
    readonly LocalDB db = new();
    readonly SqliteInterface sql = new();

    /// <summary>
    /// The test framework builds a new instance for each test case, so no connection or captured
    /// log line carries over. The folder is set first because databases are opened beneath it.
    /// </summary>
    public LocalDatabaseTests()
    {
        AppFolders.PersistentFolder = log.PathOf("persistent");
        db.Init();
    }

    /// <summary>
    /// The order matters: the connections are closed, then the pools are cleared, because the
    /// SQLite library keeps pooled connections and their files open after a close. The log capture
    /// goes last, since the database files lie under its path.
    /// </summary>
    public void Dispose()
    {
        sql.Close();
        db.Close();
        SqliteConnection.ClearAllPools();
        log.Dispose();
    }

    /// <summary>
    /// A null reader gives an empty list, so a refused statement looks like one without rows; tests
    /// that care check for null first. Statements that return nothing pass through here too, so
    /// that their reader is disposed before the next one runs. A NULL column turns into empty text.
    /// </summary>
    static List<string> Rows(SqliteDataReader? reader)
    {
        var rows = new List<string>();
        using (reader)
            while (reader != null && reader.Read())
                rows.Add(string.Join(",", Enumerable.Range(0, reader.FieldCount).Select(i => reader.GetValue(i).ToString())));
        return rows;
    }

    void OpenWithTable()
    {
        Assert.True(sql.OpenDB("save"));
        Rows(sql.CreateTable("items", ["id", "name", "count"], ["INTEGER PRIMARY KEY", "TEXT", "INT"]));
    }

    [Fact]
    public void Open_creates_the_file_and_a_builder_round_trip_works()
    {
        // Querying before a database is opened is not an error: the result is null and nothing is
        // logged.
        Assert.False(db.IsValid());
        Assert.Null(db.ExecuteSql("SELECT 1"));
        Assert.Empty(log.Errors);

        OpenWithTable();
        Assert.True(File.Exists(Path.Combine(AppFolders.PersistentFolder, "save.db")));
        Assert.Contains(log.Lines, l => l.message.StartsWith("Connect DB:") && l.message.EndsWith(" ok!"));
        Assert.True(sql.IsTableExist("items"));
        Assert.False(sql.IsTableExist("other"));

        Rows(sql.InsertInto("items", ["1", "'sword'", "2"]));
        // Inserted text is passed as a finished SQL literal, with its own quotes and an inner
        // quote doubled.
        Rows(sql.InsertIntoSpecfic("items", ["id", "name", "count"], ["2", "'O''Brien''s shield'", "1"]));
        Rows(sql.InsertIntoSpecfic("items", ["id", "name"], ["3", "'bow'"]));
        Rows(sql.UpdateInfo("items", ["name", "count"], ["'great sword'", "5"], "id", "1"));
        // Row 3 was inserted without a count, so its NULL reads as nothing after the last comma.
        Assert.Equal(["1,great sword,5", "2,O'Brien's shield,1", "3,bow,"], Rows(sql.ReadFullTable("items")));
        // Unlike an insert, the condition value is given plain, without quotes or doubling.
        Assert.Equal(["2"], Rows(sql.SelectWhere("items", ["id"], ["name"], ["="], ["O'Brien's shield"])));
        // The conditions are joined with AND: only row 1 has a count above 1 and an id below 3.
        Assert.Equal(["1,great sword"], Rows(sql.SelectWhere("items", ["id", "name"], ["count", "id"], [">", "<"], ["1", "3"])));

        // Here the conditions are joined with OR. Row 3 goes because of its id and row 1 because
        // its count is 5, which leaves row 2; with AND no row would match.
        Rows(sql.Delete("items", ["id", "count"], ["3", "5"]));
        Assert.Equal(["2,O'Brien's shield,1"], Rows(sql.ReadFullTable("items")));
        Rows(sql.ClearTable("items"));
        Assert.Empty(Rows(sql.ReadFullTable("items")));
    }

    /// <summary>
    /// Each case gives a label, a call and the start of the expected error. The second case begins
    /// with a complete literal, '', and is refused for what follows it, so checking only the start
    /// of a value would not be enough. The last two cases pass arrays of unequal length.
    /// </summary>
    public static TheoryData<string, Func<SqliteInterface, SqliteDataReader?>, string> Refused => new()
    {
        { "table name", s => s.ReadFullTable("items; DROP TABLE items"), "[SqliteAgent.ReadFullTable] refused name" },
        { "value", s => s.InsertInto("items", ["4", "'' OR 1=1 --", "1"]), "[SqliteAgent.InsertInto] refused value" },
        { "unquoted value", s => s.InsertInto("items", ["4", "x); DROP TABLE items; --", "1"]), "[SqliteAgent.InsertInto] refused value" },
        { "where value", s => s.UpdateInfo("items", ["count"], ["0"], "id", "1 OR 1=1"), "[SqliteAgent.UpdateInfo] refused value" },
        { "column", s => s.Delete("items", ["id OR 1=1 --"], ["1"]), "[SqliteAgent.Delete] refused name" },
        { "operator", s => s.SelectWhere("items", ["id"], ["id"], ["= 1 OR 1 ="], ["1"]), "[SqliteAgent.SelectWhere] refused operator" },
        { "column type", s => s.CreateTable("t2", ["a"], ["TEXT); DROP TABLE items; --"]), "[SqliteAgent.CreateTable] refused column type" },
        { "lengths", s => s.InsertIntoSpecfic("items", ["id", "name", "count"], ["1", "'a'"]), "[SqliteAgent.InsertIntoSpecfic] cols.Length != colvalues.Length" },
        { "select lengths", s => s.SelectWhere("items", ["id"], ["id", "name"], ["="], ["1"]), "[SqliteAgent.SelectWhere] col.Length != operation.Length" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Hostile_parts_run_nothing_and_leave_the_table_intact(string what, Func<SqliteInterface, SqliteDataReader?> call, string error)
    {
        OpenWithTable();
        Rows(sql.InsertInto("items", ["1", "'sword'", "2"]));
        // Null shows that no statement was run; reading the table afterwards confirms that the row
        // and the table itself survived.
        Assert.Null(call(sql));
        Assert.Contains(log.Errors, e => e.StartsWith(error));
        Assert.Equal(["1,sword,2"], Rows(sql.ReadFullTable("items")));
        _ = what; // names the case in the test list
    }

    [Fact]
    public void Local_db_logs_sql_errors_and_always_ends_disconnected()
    {
        Assert.True(db.OpenDB("save"));
        Assert.True(db.IsValid());
        Assert.Null(db.ExecuteSql("SELEKT nonsense"));
        Assert.Contains(log.Errors, e => e.StartsWith("[LocalDB.ExecuteSql] query=SELEKT nonsense, ex="));
        // The refused name also ends the connection to "save" that was open until now: a failed
        // open leaves LocalDB disconnected, not on its earlier database.
        Assert.False(db.OpenDB("../escape"));
        Assert.False(db.IsValid());
        Assert.True(db.OpenDB("other"));
        db.OnDestroy();
        Assert.False(db.IsValid());
        Assert.Contains(log.Lines, l => l.message == "Close DB!");
    }

    /// <summary>
    /// The path is filled in for {0}. The third case hides the attach behind a harmless first
    /// statement and drops the DATABASE keyword, so looking only at the start of the text would
    /// miss it.
    /// </summary>
    [Theory]
    [InlineData("ATTACH DATABASE '{0}' AS outside")]
    [InlineData("VACUUM INTO '{0}'")]
    [InlineData("CREATE TABLE t(a); ATTACH '{0}' AS outside")]
    public void Raw_sql_may_not_create_database_files(string query)
    {
        var outside = log.PathOf("outside.db");
        Assert.True(db.OpenDB("save"));
        Assert.Null(db.ExecuteSql(string.Format(query, outside)));

        Assert.False(File.Exists(outside));
        // VACUUM INTO is reported as attaching too. The refusal logs one line and LocalDB adds its
        // own for the failed query.
        Assert.Contains(log.Errors, e => e.StartsWith($"[SqliteAgent.ExecuteSql] refused attaching the database file '{outside}'"));
        Assert.Contains(log.Errors, e => e.StartsWith("[LocalDB.ExecuteSql] query="));
        // The connection stays usable, and so does the VACUUM that names no file.
        Rows(db.ExecuteSql("VACUUM"));
        Assert.Equal(["1"], Rows(db.ExecuteSql("SELECT 1")));
    }

    [Fact]
    public void A_writer_killed_mid_write_leaves_a_sound_database_with_every_committed_row()
    {
        var folder = AppFolders.PersistentFolder;
        var writer = Path.Combine(AppContext.BaseDirectory, "DbWriter.dll");
        using var child = Process.Start(new ProcessStartInfo("dotnet", [writer, folder]) { RedirectStandardOutput = true })!;
        var committed = new List<long>();
        while (committed.Count < 300 && child.StandardOutput.ReadLine() is { } line) committed.Add(long.Parse(line));
        child.Kill();
        // Waits until the process is really gone, so that its hold on the database has ended
        // before the file is opened here.
        child.WaitForExit();
        // The loop also stops when the child's output ends, so this catches a writer that quit
        // early.
        Assert.Equal(300, committed.Count);

        Assert.True(sql.OpenDB("crash"));
        Assert.Equal(["ok"], Rows(sql.ExecuteQuery("PRAGMA integrity_check")));
        var ids = Rows(sql.ExecuteQuery("SELECT id FROM rows")).Select(long.Parse).ToHashSet();
        // The writer may have committed more rows before it was killed than were read here, so the
        // table must contain the reported ids but need not equal them.
        Assert.Superset(committed.ToHashSet(), ids);
    }

    /// <summary>
    /// 0x80 is a continuation byte with no lead before it. 0xF8 announces five bytes, and this test
    /// accepts that form; 0xFE is no valid lead. Empty input counts as valid.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xC3, 0xA9 }, true)]
    [InlineData(new byte[] { 0x80 }, false)]
    [InlineData(new byte[] { 0xF8, 0x88, 0x80, 0x80, 0x80 }, true)]
    [InlineData(new byte[] { 0xFE }, false)]
    [InlineData(new byte[] { }, true)]
    public void Utf8_byte_test(byte[] data, bool expected) => Assert.Equal(expected, EncodingType.IsUTF8Bytes(data));

    /// <summary>
    /// The "cut" content ends after a lead byte, on which IsUTF8Bytes throws; the file check turns
    /// that into false, as it does for a missing file and for an empty or null path.
    /// </summary>
    [Theory]
    [InlineData("plain", new byte[] { 0x61, 0xC3, 0xA9 }, true)]
    [InlineData("bom", new byte[] { 0xEF, 0xBB, 0xBF, 0x61 }, false)]
    [InlineData("cut", new byte[] { 0x61, 0xC3 }, false)]
    [InlineData("", null, false)]
    [InlineData(null, null, false)]
    [InlineData("missing", null, false)]
    public void A_file_is_utf8_without_bom_only_when_it_reads_so_and_any_error_answers_false(string? name, byte[]? content, bool expected)
    {
        var folder = Directory.CreateTempSubdirectory("utf8-");
        try
        {
            // Null and empty names are passed on as they are, because combining them with the
            // folder would not test a bad path.
            var path = name is { Length: > 0 } ? Path.Combine(folder.FullName, name) : name;
            if (content != null) File.WriteAllBytes(path!, content);
            Assert.Equal(expected, EncodingType.IsUtf8WithoutBOM(path!));
        }
        finally { folder.Delete(true); }
    }

    /// <summary>
    /// 0xC3 announces a second byte that never comes. That raises an exception, whereas a wrong
    /// byte only gives false.
    /// </summary>
    [Fact]
    public void Utf8_byte_test_raises_on_a_cut_sequence() =>
        Assert.Throws<InvalidDataException>(() => EncodingType.IsUTF8Bytes([0xC3]));
}
