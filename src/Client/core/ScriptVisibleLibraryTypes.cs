using Lua;
using Microsoft.Data.Sqlite;

// The data reader the local database hands to scripts: forward-only, read row by row.
[assembly: ScriptVisibleType(typeof(SqliteDataReader), "Read", "Close", "FieldCount", "HasRows", "IsClosed", "GetName",
    "GetOrdinal", "IsDBNull", "GetString", "GetInt32", "GetInt64", "GetDouble", "GetFloat", "GetBoolean")]
