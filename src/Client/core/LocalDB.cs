/*
 * Wraps one SqliteInterface and turns database errors into log lines and plain return values.
 * OpenDB must succeed first: until mIsDBConnected is set, ExecuteSql answers null and IsTableExist
 * false without touching the database. Close clears that flag, and OnDestroy ends in the same
 * path.
 */
using Engine;
using Microsoft.Data.Sqlite;

namespace GameFramework;

/// <summary>The scripts' local database: one SQLite file at a time in the persistent folder.</summary>
public class LocalDB : IMgr
{
    SqliteInterface? mDBInterface;
    bool mIsDBConnected;

    public override bool Init()
    {
        mDBInterface = new SqliteInterface();
        return true;
    }

    public bool OpenDB(string dbName)
    {
        try
        {
            // Close leaves the field null, so opening again after it needs a new wrapper.
            mDBInterface ??= new SqliteInterface();
            mIsDBConnected = mDBInterface.OpenDB(dbName);
        }
        catch (Exception e)
        {
            EngineLog.Error($"[LocalDB.OpenDB] open {dbName} ex: {e}");
        }
        return mIsDBConnected;
    }

    public bool IsValid() => mIsDBConnected;

    /// <summary>
    /// Null means either no open database or a failed query; only the latter is logged. Exceptions
    /// of other types reach the caller.
    /// </summary>
    public SqliteDataReader? ExecuteSql(string query)
    {
        if (!mIsDBConnected || mDBInterface == null) return null;
        try { return mDBInterface.ExecuteQuery(query); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            EngineLog.Error($"[LocalDB.ExecuteSql] query={query}, ex={e.Message}");
            return null;
        }
    }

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
        // Outside the try, so queries are refused even when closing threw.
        mIsDBConnected = false;
    }

    public override void OnDestroy() => Close();
}
