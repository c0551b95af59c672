using Engine;

/// <summary>
/// The key the script bundles are enciphered with. The game and the content build both read it here,
/// so a build made with another key is read with that key.
/// </summary>
public static class ScriptCipherSettings
{
    public const string DefaultKey = "HarborLantern";

    static string key = DefaultKey;

    /// <summary>Key text of the script bundles; an empty text is refused and the key stays as it was.</summary>
    public static string Key
    {
        get => key;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                EngineLog.Error("[ScriptCipherSettings.Key] empty key refused!");
                return;
            }
            key = value;
        }
    }
}
