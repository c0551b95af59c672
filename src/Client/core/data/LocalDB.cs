/*
 * Gives scripts a guarded front to one SqliteInterface, turning its common failures into logged
 * false or null results. Init or the first OpenDB makes the interface, and queries run only while
 * the connected flag is set. Close drops both, after which OpenDB may be called again.
 */
using Engine;
using Microsoft.Data.Sqlite;
using Lua;

namespace GameFramework;

/// <summary>The scripts' local database: one SQLite file at a time in the persistent folder.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public class LocalDB : IMgr
{
    [ScriptVisible]
    public LocalDB() { }

    SqliteInterface? mDBInterface;
    bool mIsDBConnected;

    [ScriptVisible]
    public override bool Init()
    {
        mDBInterface = new SqliteInterface();
        return true;
    }

    [ScriptVisible]
    public bool OpenDB(string dbName)
    {
        try
        {
            // Close sets the interface to null, so reopening has to make a new one here.
            mDBInterface ??= new SqliteInterface();
            mIsDBConnected = mDBInterface.OpenDB(dbName);
        }
        catch (Exception e)
        {
            EngineLog.Error($"[LocalDB.OpenDB] open {dbName} ex: {e}");
        }
        return mIsDBConnected;
    }

    [ScriptVisible]
    public bool IsValid() => mIsDBConnected;

    [ScriptVisible]
    public SqliteDataReader? ExecuteSql(string query)
    {
        if (!mIsDBConnected || mDBInterface == null) return null;
        // Bad SQL or a closed connection gives null; exceptions of other kinds still reach the
        // caller. The reader returned on success is the caller's to close.
        try { return mDBInterface.ExecuteQuery(query); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            EngineLog.Error($"[LocalDB.ExecuteSql] query={query}, ex={e.Message}");
            return null;
        }
    }

    [ScriptVisible]
    public bool IsTableExist(string tableName)
    {
        if (!mIsDBConnected || mDBInterface == null) return false;
        try { return mDBInterface.IsTableExist(tableName); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            EngineLog.Error($"[LocalDB.IsTableExist] table={tableName}, ex={e.Message}");
            return false;
        }
    }

    [ScriptVisible]
    public void Close()
    {
        try
        {
            mDBInterface?.Close();
            mDBInterface = null;
        }
        catch (Exception e)
        {
            EngineLog.Error($"[LocalDB.Close] ex={e}");
        }
        // Cleared outside the try, so queries stop even when closing failed.
        mIsDBConnected = false;
    }

    [ScriptVisible]
    public override void OnDestroy() => Close();
}
