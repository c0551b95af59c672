/*
 * Runs Lua snippets against the bound core classes and checks both what the scripts return and
 * what they leave behind in the log and the recorded platform calls. The constructor registers the
 * bindings on a fresh Lua state, which must happen before any script names a class. A failed
 * assert inside a script surfaces as an error from DoString and fails the test.
 */
using Client.Platform;
using Lua;
using Microsoft.Data.Sqlite;

namespace Client.Tests;

/// <summary>The application core's classes as the scripts reach them.</summary>
public sealed class CoreScriptApiTests : IDisposable
{
    readonly ClientWorld world = new();
    readonly LuaState lua = new();

    public CoreScriptApiTests() => ScriptBindings.Register(lua);

    /// <summary>
    /// Order matters: the Lua state goes first with the objects it holds, then the pooled SQLite
    /// connections, which can keep the database file open, and last the world, which deletes the
    /// folder holding its data.
    /// </summary>
    public void Dispose()
    {
        lua.Dispose();
        SqliteConnection.ClearAllPools();
        world.Dispose();
    }

    [Fact]
    public void Scripts_keep_local_data_and_read_it_back_row_by_row()
    {
        // Both objects open the same "save" database, so rows written through sql are read through
        // db. Values are passed as SQL literals: text brings its own quotes, and a doubled quote
        // in 'Bo''s' reads back as Bo's. The fourth insert is not a valid literal and yields nil,
        // leaving two rows.
        var result = lua.DoString("""
            local db = GameFramework.LocalDB.New()
            db:Init()
            assert(db:OpenDB("save"))
            local sql = GameFramework.SqliteInterface.New()
            assert(sql:OpenDB("save"))
            sql:CreateTable("heroes", {"id", "name"}, {"INTEGER", "TEXT"}):Close()
            sql:InsertInto("heroes", {"1", "'Ada'"}):Close()
            sql:InsertInto("heroes", {"2", "'Bo''s'"}):Close()
            assert(sql:InsertInto("heroes", {"3", "x); DROP TABLE heroes; --"}) == nil)
            local reader = db:ExecuteSql("SELECT id, name FROM heroes ORDER BY id")
            local names = {}
            while reader:Read() do names[#names + 1] = reader:GetInt32(0) .. "=" .. reader:GetString(1) end
            reader:Close()
            sql:Close()
            db:Close()
            return table.concat(names, ","), db:IsValid(), db:IsTableExist("heroes")
            """, "db_test");
        // After Close, IsTableExist answers false even though the heroes table was created.
        Assert.Equal(["1=Ada,2=Bo's", false, false], result);
    }

    [Fact]
    public void Scripts_send_funnel_events_once_and_reach_the_constants()
    {
        lua.DoString("""
            assert(LogIDConst.Launch == 10010)
            assert(StatisticsInterface.Gender_Unknown == 2)
            StatisticsInterface.UploadLog(LogIDConst.LoginSuccess, true)
            StatisticsInterface.UploadLog(LogIDConst.LoginSuccess, true)
            StatisticsInterface.UserId = "u-7"
            assert(StatisticsInterface.UserId == "u-7")
            local tracker = BugTrackerAgent.New()
            assert(tracker.IsEnable)
            """, "stats_test");
        // LoginSuccess is uploaded twice with true as the second argument, and one count event is
        // recorded.
        Assert.Single(PlatformServices.Calls, c => c.Service == "DesktopPushAnalytics" && c.Operation == "CountEvent");
    }

    [Fact]
    public void Scripts_read_the_build_constants_and_time_their_own_work()
    {
        var result = lua.DoString("""
            local config = GameFramework.GameBaseConfig
            PerformanceLog.LogLevel = PerformanceLog.eLogLevel.All
            PerformanceLog.StartTime("quest", false)
            PerformanceLog.EndTime("quest", "rewards")
            PerformanceLog.LogFormat("{0} of {1}", 3, "five")
            PerformanceLog.LogAppLaunchTime("script point", PerformanceLog.eAppLaunchLogType.Common)
            PerformanceLog.PrintSystemInfo()
            return config.ProductName, config.CompanyName, config.ApplicationIdentifer, config.ResSourceType, config.CommonLogLevel,
              config.IsLuaBundleEncrypt, config.IsDebugBuild(), config.GetModelPrefabFolderBigMap(), config.LocalLogPathName,
              PerformanceLog.LogLevel
            """, "config_test");

        // Lua numbers arrive as doubles, so integer and enum values are expected as 1.0 and 2.0.
        Assert.Equal(["Velkmoor", "Pellmoor", "com.pellmoor.velkmoor", 1.0, 1.0, true, true, "Assets/BuildRes/Prefabs/Model/BigMap",
            GameFramework.GameBaseConfig.LocalLogPathName, 2.0], result);
        var lines = world.Messages();
        // The elapsed time differs from run to run, so only the text around it is compared.
        Assert.Contains(lines, m => m.StartsWith("[Performance] quest 耗时: ") && m.EndsWith("毫秒 rewards"));
        Assert.Contains("[Performance] 3 of five", lines);
        Assert.Contains(lines, m => m.StartsWith("[Performance][LaunchTime][") && m.Contains("] script point, Time="));
        Assert.Contains("-------------------SystemInfo-------------------------------", lines);
    }
}
