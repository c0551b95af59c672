using Engine;

/// <summary>Stand-in for the world-map system until its own subsystem comes: nothing to shut down yet.</summary>
public sealed class BigMapSystem
{
    static BigMapSystem? _instance;

    public static BigMapSystem Get() => _instance ??= new BigMapSystem();

    public void Destroy() => EngineLog.Log("[BigMapSystem.Destroy] stand-in: no world map yet");
}
