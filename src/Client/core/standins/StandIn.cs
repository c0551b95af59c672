using Engine;

/// <summary>
/// What the stand-ins of managers whose own subsystem has not come yet share: each logs its Init and
/// answers true, unless a test names its class here to see the launch handle a failure.
/// </summary>
internal static class StandIn
{
    internal static readonly HashSet<string> FailingInits = new(StringComparer.Ordinal);

    internal static bool Init(object manager)
    {
        var type = manager.GetType().Name;
        var ok = !FailingInits.Contains(type);
        EngineLog.Log($"[{type}.Init] stand-in: {(ok ? "ready" : "failed")}");
        return ok;
    }
}
