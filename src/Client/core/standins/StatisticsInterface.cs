using Engine;

/// <summary>Stand-in for the analytics facade until its own issue comes: funnel events are only logged.</summary>
public static class StatisticsInterface
{
    static readonly HashSet<int> Sent = new();

    public static void Init() => EngineLog.Log("[StatisticsInterface.Init] stand-in");

    /// <summary>With checkExist, an id already sent this run is not sent again.</summary>
    public static void UploadLog(int logId, bool checkExist = true)
    {
        if (logId <= 0 || (!Sent.Add(logId) && checkExist)) return;
        EngineLog.Log($"[StatisticsInterface.UploadLog] {logId}");
    }

    internal static void Reset() => Sent.Clear();
}
