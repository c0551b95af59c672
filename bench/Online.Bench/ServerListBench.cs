using System.Text.Json;
using Bench;
using BenchmarkDotNet.Attributes;
using Engine;
using Lua;

namespace Online.Bench;

/// <summary>
/// A JSON server list of 5,000 servers in 100 groups (ten of them the account's own, ten recommended): read into the
/// tables and reported region by region to Lua functions, against only deserialising it into plain records, and the
/// reporting alone. Goal: every read under 16 ms (each call's time is kept, and its p50, p99 and slowest printed),
/// under 0.5 MB allocated a read.
/// </summary>
[MemoryDiagnoser]
public class ServerListBench
{
    const int Groups = 100, PerGroup = 50;

    EngineRuntime runtime = null!;
    LuaState lua = null!;
    SDKManager sdk = null!;
    LuaFunction reported = null!;
    string list = "";
    CallTimes reads = null!, reports = null!, deserialised = null!;

    public sealed record ServerRecord(string id, string name, string ip, string port, string api, string clientlog, string ver, string state, string group);
    public sealed record GroupRecord(string groupid, string name);
    public sealed record ListBody(ServerRecord[] server, GroupRecord[] group);
    public sealed record ListRecord(int[] mylist, int[] reclist, ListBody serverlist);

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        runtime = new EngineRuntime();
        lua = new LuaState();
        var functions = lua.DoString("""
            local servers = 0
            return function(number, groupid, name) end,
              function(id, name, ip, port, api, clientlog, ver, state, index, group, region) servers = servers + 1 end,
              function(result) end,
              function() return servers end
            """);
        sdk = new SceneObject("GameMain").AddComponent<SDKManager>();
        sdk.OnCallBackServerRegion((LuaFunction)functions[0]!);
        sdk.OnCallBackRegionServerList((LuaFunction)functions[1]!);
        sdk.GetServerListFinishCallback((LuaFunction)functions[2]!);
        reported = (LuaFunction)functions[3]!;

        var ids = Enumerable.Range(1, Groups * PerGroup);
        list = JsonSerializer.Serialize(new ListRecord(
            [.. ids.Where(i => i % 500 == 1)],
            [.. ids.Where(i => i % 500 == 250)],
            new ListBody(
                [.. ids.Select(i => new ServerRecord(i.ToString(), $"Server {i}", $"10.{i / 256 % 256}.{i % 256}.1", "9000",
                    $"https://api.example/s{i}/enter?", "", "1.0.08", (i % 3).ToString(), (1 + (i - 1) / PerGroup).ToString()))],
                [.. Enumerable.Range(1, Groups).Select(g => new GroupRecord(g.ToString(), $"Group {g}"))])));
        sdk.ReadServerList(list);
        if (reported.Invoke<double>() != Groups * PerGroup + 20) throw new InvalidOperationException("the list was not reported whole");
        (reads, reports, deserialised) = (new CallTimes(), new CallTimes(), new CallTimes());
    }

    [Benchmark]
    public void ReadAndReportToLua()
    {
        reads.Start();
        sdk.ReadServerList(list);
        reads.Stop();
    }

    /// <summary>The stored list reported again: what handing the servers to Lua costs by itself.</summary>
    [Benchmark]
    public void ReportToLua()
    {
        reports.Start();
        sdk.GetServerInfoList();
        reports.Stop();
    }

    [Benchmark(Baseline = true)]
    public ListRecord? DeserializeIntoRecords()
    {
        deserialised.Start();
        var records = JsonSerializer.Deserialize<ListRecord>(list);
        deserialised.Stop();
        return records;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var (what, times) in new[] { ("read and reported", reads), ("reported", reports), ("deserialised", deserialised) })
            if (times.Count > 0) Console.WriteLine(times.Report(what));
        reported.Dispose();
        runtime.Shutdown();
        lua.Dispose();
    }
}
