using Engine;

/// <summary>The one line a stand-in writes when it is first reached, so a busy map does not flood the log.</summary>
internal static class StandInNotice
{
    public static void Once(ref bool told, string line)
    {
        if (told) return;
        told = true;
        EngineLog.Log(line);
    }
}
