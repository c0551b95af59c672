/*
 * Owns a single SQLite connection and runs both raw SQL and statements assembled from
 * script-supplied parts. OpenDB replaces any earlier connection and installs an authorizer on the
 * new one before storing it. Each builder method validates its parts first, writes the text and
 * parameters into an SqlParts.Statement, and hands that to Run. A refused part is logged and gives
 * null, whereas running a statement with no open connection throws InvalidOperationException.
 * Readers returned to callers stay open until the caller closes them.
 */
using Engine;
using Microsoft.Data.Sqlite;
using Lua;
using SQLitePCL;

namespace GameFramework;

/// <summary>
/// One SQLite connection and the statements scripts build from parts. Raw SQL goes through
/// ExecuteQuery; the builders accept only plain names, listed types and operators, and values that
/// are single SQL literals, which they bind as parameters.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class SqliteInterface
{
    [ScriptVisible]
    public SqliteInterface() { }

    SqliteConnection? mConnection;

    public bool IsOpen => mConnection != null;

    /// <summary>"{persistent}/{name}.db"; the name itself may not leave the folder.</summary>
    public static string? DatabasePath(string dbName)
    {
        // Separators, a NUL character and ".." are refused, while a single dot passes: "save.1"
        // becomes "{persistent}/save.1.db".
        if (string.IsNullOrEmpty(dbName) || dbName.IndexOfAny(['/', '\\', '\0']) >= 0 || dbName.Contains(".."))
            return null;
        return AppFolders.PersistentFolder + "/" + dbName + ".db";
    }

    /// <summary>
    /// The builder quotes the path where needed, so a semicolon in a name cannot add connection
    /// options.
    /// </summary>
    public static string ConnectionString(string path) =>
        new SqliteConnectionStringBuilder { DataSource = path }.ToString();

    [ScriptVisible]
    public bool OpenDB(string dbName)
    {
        // Closing comes before the name is checked, so after a failed open no connection remains,
        // not even the previous one.
        Close();
        var path = DatabasePath(dbName);
        var connectionString = path == null ? "" : ConnectionString(path);
        try
        {
            // Thrown inside the try so that a bad name takes the same logged false path as a
            // failed open.
            if (path == null) throw new ArgumentException($"bad database name '{dbName}'");
            var connection = new SqliteConnection(connectionString);
            connection.Open();
            // SQLite consults the authorizer while preparing a statement, so it must be in place
            // before mConnection makes the connection reachable by queries.
            raw.sqlite3_set_authorizer(connection.Handle, Authorizer, null);
            mConnection = connection;
            EngineLog.Log("Connect DB:" + connectionString + " ok!");
            return true;
        }
        catch (Exception e) when (e is SqliteException or ArgumentException or InvalidOperationException)
        {
            EngineLog.Error("Connect DB:" + connectionString + "Failed:" + e.Message);
            return false;
        }
    }

    const int SQLITE_OK = 0, SQLITE_DENY = 1, SQLITE_ATTACH = 24;

    static readonly delegate_authorizer Authorizer = Authorize;

    /// <summary>
    /// Raw SQL may not name database files: ATTACH and VACUUM INTO (which attaches its target) would create them
    /// outside the data folder. Plain VACUUM attaches an unnamed temporary database, which stays allowed.
    /// </summary>
    static int Authorize(object userData, int actionCode, utf8z param0, utf8z param1, utf8z dbName, utf8z trigger)
    {
        // For an attach action param0 carries the file name; all other actions are allowed. Denial
        // makes preparing the statement fail, which reaches the caller as a SqliteException.
        if (actionCode != SQLITE_ATTACH) return SQLITE_OK;
        var file = param0.utf8_to_string();
        if (string.IsNullOrEmpty(file)) return SQLITE_OK;
        EngineLog.Error($"[SqliteAgent.ExecuteSql] refused attaching the database file '{file}': ATTACH and VACUUM INTO are not run");
        return SQLITE_DENY;
    }

    [ScriptVisible]
    public void Close()
    {
        // Makes repeated calls harmless, which OpenDB relies on when nothing is open yet.
        if (mConnection == null) return;
        mConnection.Close();
        mConnection.Dispose();
        mConnection = null;
        EngineLog.Log("Close DB!");
    }

    /// <summary>Runs the text as one command; the reader stays open for the caller, who closes it.</summary>
    [ScriptVisible]
    public SqliteDataReader ExecuteQuery(string sqlQuery)
    {
        var connection = mConnection ?? throw new InvalidOperationException("the database is not open");
        // The command lives as long as its reader: disposing it would close the reader under the caller.
        var cmd = connection.CreateCommand();
        cmd.CommandText = sqlQuery;
        return cmd.ExecuteReader();
    }

    /// <summary>
    /// A table name cannot be bound as a parameter, so it must pass CheckName before it is joined
    /// into the text.
    /// </summary>
    [ScriptVisible]
    public SqliteDataReader? ReadFullTable(string tableName) =>
        !CheckName("ReadFullTable", tableName) ? null : Run(new SqlParts.Statement().Append("SELECT * FROM " + tableName));

    [ScriptVisible]
    public SqliteDataReader? InsertInto(string tableName, string[] values)
    {
        if (!CheckName("InsertInto", tableName) || !CheckCount("InsertInto", values)) return null;
        var st = new SqlParts.Statement().Append("INSERT INTO " + tableName + " VALUES(");
        return AppendLiterals("InsertInto", st, values) ? Run(st.Append(")")) : null;
    }

    [ScriptVisible]
    public SqliteDataReader? InsertIntoSpecfic(string tableName, string[] cols, string[] values)
    {
        // Runs first because it also rejects null arrays, which CheckNames would fail on while
        // looping.
        if (!SameLength("InsertIntoSpecfic", "cols.Length != colvalues.Length", cols, values)) return null;
        if (!CheckName("InsertIntoSpecfic", tableName) || !CheckNames("InsertIntoSpecfic", cols)) return null;
        var st = new SqlParts.Statement().Append("INSERT INTO " + tableName + "(" + string.Join(",", cols) + ") VALUES (");
        return AppendLiterals("InsertIntoSpecfic", st, values) ? Run(st.Append(")")) : null;
    }

    [ScriptVisible]
    public SqliteDataReader? UpdateInfo(string tableName, string[] cols, string[] colvalues, string selectkey, string selectvalue)
    {
        if (!SameLength("UpdateInfo", "cols.Length != colvalues.Length", cols, colvalues)) return null;
        if (!CheckName("UpdateInfo", tableName) || !CheckNames("UpdateInfo", cols) || !CheckName("UpdateInfo", selectkey)) return null;
        var st = new SqlParts.Statement().Append("UPDATE " + tableName + " SET ");
        for (var i = 0; i < cols.Length; i++)
        {
            if (i > 0) st.Append(",");
            st.Append(cols[i] + "=");
            // Leaving halfway changes nothing in the database, since the statement only runs in
            // Run.
            if (!BindLiteral("UpdateInfo", st, colvalues[i])) return null;
        }
        st.Append(" WHERE " + selectkey + "=");
        return BindLiteral("UpdateInfo", st, selectvalue) ? Run(st) : null;
    }

    [ScriptVisible]
    public SqliteDataReader? Delete(string tableName, string[] cols, string[] colvalues)
    {
        if (!SameLength("Delete", "cols.Length != colvalues.Length", cols, colvalues)) return null;
        if (!CheckName("Delete", tableName) || !CheckNames("Delete", cols)) return null;
        var st = new SqlParts.Statement().Append("DELETE FROM " + tableName + " WHERE ");
        for (var i = 0; i < cols.Length; i++)
        {
            // Pairs are joined with OR, unlike the AND in SelectWhere: a=1 and b=2 delete every
            // row where either holds. SameLength has refused empty arrays, so the WHERE clause has
            // at least one condition.
            st.Append(i == 0 ? cols[i] + "=" : " OR " + cols[i] + " = ");
            if (!BindLiteral("Delete", st, colvalues[i])) return null;
        }
        return Run(st);
    }

    [ScriptVisible]
    public SqliteDataReader? ClearTable(string tableName) =>
        !CheckName("ClearTable", tableName) ? null : Run(new SqlParts.Statement().Append("DELETE FROM " + tableName));

    [ScriptVisible]
    public SqliteDataReader? CreateTable(string name, string[] col, string[] colType)
    {
        if (!SameLength("CreateTable", "cols.Length != colvalues.Length", col, colType)) return null;
        if (!CheckName("CreateTable", name) || !CheckNames("CreateTable", col)) return null;
        foreach (var t in colType)
            if (!SqlParts.IsColumnType(t)) return Refuse("CreateTable", "column type", t);
        var parts = new string[col.Length];
        // IsColumnType judged the trimmed type, so the same trimmed form is written, such as "id
        // INTEGER PRIMARY KEY".
        for (var i = 0; i < col.Length; i++) parts[i] = col[i] + " " + colType[i].Trim();
        return Run(new SqlParts.Statement().Append("CREATE TABLE " + name + " (" + string.Join(",", parts) + ")"));
    }

    [ScriptVisible]
    public SqliteDataReader? SelectWhere(string tableName, string[] items, string[] col, string[] operation, string[] values)
    {
        if (col == null || operation == null || values == null || col.Length != operation.Length || col.Length != values.Length || col.Length == 0)
        {
            EngineLog.Error("[SqliteAgent.SelectWhere] col.Length != operation.Length");
            return null;
        }
        if (!CheckName("SelectWhere", tableName) || !CheckCount("SelectWhere", items)) return null;
        // Only "*" or a plain column name passes; an expression such as "COUNT(id)" is refused.
        foreach (var item in items)
            if (item != "*" && !SqlParts.IsIdentifier(item)) return Refuse("SelectWhere", "result column", item);
        if (!CheckNames("SelectWhere", col)) return null;
        foreach (var op in operation)
            if (!SqlParts.IsOperator(op)) return Refuse("SelectWhere", "operator", op);
        var st = new SqlParts.Statement().Append("SELECT " + string.Join(",", items) + " FROM " + tableName + " WHERE ");
        for (var i = 0; i < col.Length; i++)
        {
            if (i > 0) st.Append(" AND ");
            // Operators are matched trimmed and without regard to case, so " like " is written as
            // LIKE. Values are bound as the text given, with no literal parsing, so quotes around
            // one become part of the comparison.
            st.Append(col[i] + " " + operation[i].Trim().ToUpperInvariant() + " ").Bind(values[i] ?? "");
        }
        return Run(st);
    }

    [ScriptVisible]
    public bool IsTableExist(string tableName)
    {
        var connection = mConnection ?? throw new InvalidOperationException("the database is not open");
        // The name is bound as a value here, so it needs no CheckName. The comparison is
        // case-sensitive, and views do not count because of the type filter.
        using var cmd = new SqlParts.Statement()
            .Append("SELECT COUNT(*) FROM sqlite_master WHERE type='table' AND name=").Bind(tableName ?? "")
            .ToCommand(connection);
        using var reader = cmd.ExecuteReader();
        return reader.Read() && reader.GetInt64(0) > 0;
    }

    SqliteDataReader Run(SqlParts.Statement st)
    {
        var connection = mConnection ?? throw new InvalidOperationException("the database is not open");
        // The command is left undisposed because the reader depends on it. Statements without rows
        // also return a reader, so a non-null result means the statement ran.
        return st.ToCommand(connection).ExecuteReader();
    }

    static bool CheckName(string op, string? name)
    {
        if (SqlParts.IsIdentifier(name)) return true;
        Refuse(op, "name", name);
        return false;
    }

    static bool CheckNames(string op, string[] names)
    {
        foreach (var n in names)
            if (!CheckName(op, n)) return false;
        return true;
    }

    static bool CheckCount(string op, string[]? values)
    {
        if (values is { Length: > 0 }) return true;
        EngineLog.Error($"[SqliteAgent.{op}] needs at least one value");
        return false;
    }

    /// <summary>
    /// Null and empty arrays fail with the same message as unequal lengths, so callers may index
    /// both arrays by one counter afterwards.
    /// </summary>
    static bool SameLength(string op, string message, string[]? a, string[]? b)
    {
        if (a != null && b != null && a.Length == b.Length && a.Length > 0) return true;
        EngineLog.Error($"[SqliteAgent.{op}] {message}");
        return false;
    }

    static bool AppendLiterals(string op, SqlParts.Statement st, string[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) st.Append(",");
            if (!BindLiteral(op, st, values[i])) return false;
        }
        return true;
    }

    static bool BindLiteral(string op, SqlParts.Statement st, string? literal)
    {
        // "12" binds a number and "'it''s'" binds the text it's, while null or an unquoted word
        // such as abc is refused.
        if (!SqlParts.TryParseLiteral(literal, out var value))
        {
            Refuse(op, "value", literal);
            return false;
        }
        st.Bind(value);
        return true;
    }

    /// <summary>
    /// The result is always null, typed as a reader so that builders can log and return in one
    /// statement.
    /// </summary>
    static SqliteDataReader? Refuse(string op, string what, string? value)
    {
        EngineLog.Error($"[SqliteAgent.{op}] refused {what} \"{value}\": only plain names, listed types and operators, and single SQL literals are accepted");
        return null;
    }
}
