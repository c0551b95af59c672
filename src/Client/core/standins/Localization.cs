using Engine;

/// <summary>Stand-in for the localisation until its own issue comes.</summary>
public static class Localization
{
    public static void Init() => EngineLog.Log("[Localization.Init] stand-in");

    public static void OnResourceInit() => EngineLog.Log("[Localization.OnResourceInit] stand-in");
}
