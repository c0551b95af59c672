using Engine;

/// <summary>The start-up configuration: the built-in JSON text "StaticConfig", read once at launch.</summary>
public static class StaticConfig
{
    /// <summary>One key per field; a key the text lacks leaves the field at its default.</summary>
#pragma warning disable CS8981 // the record's established name
    public sealed class jsoncfg
#pragma warning restore CS8981
    {
        public bool EnableUpdate;
        public string GlobalLogServicesUrl = "";
        public string AppVersion = "";
        public string ResVersion = "";
        public bool EmptyResPack;
        public string UpdateUrl = "";
        public int SDKChannelId;
        public bool Development;
        /// <summary>Honoured in debug builds only.</summary>
        public bool EnableUdpLog;
        public string LogUdpIP = "";
        public int LogUdpPort;
        /// <summary>
        /// Development only: the game's scripts keep the VM's full libraries (files, programs, ffi, debug).
        /// Off, they run sandboxed, since content downloads bring them.
        /// </summary>
        public bool TrustedScripts;
        /// <summary>Mebibytes the scripts' VM may hold; past it a script's allocation fails with "not enough memory".</summary>
        public int ScriptMemoryLimitMB = (int)(Lua.LuaState.DefaultMemoryLimit >> 20);
        /// <summary>
        /// The most bytes of a reply the HTTP service reads (manifest, server list, login and order replies, the
        /// scripts' requests); a longer one fails the request.
        /// </summary>
        public long MaxReplyBytes = HttpTransfer.DefaultMaxBodyBytes;
        /// <summary>
        /// The panel backgrounds, by the name panels open with: the template each is made from (".prefab" when the name
        /// has no extension), once the panel manager starts.
        /// </summary>
        public Dictionary<string, string> PanelBackgrounds = new(StringComparer.Ordinal);
    }

    static jsoncfg? _cfg;

    /// <summary>
    /// Set by the command line for one run: updates are turned on and fetched from this address, whatever the
    /// package's text says.
    /// </summary>
    public static string? UpdateUrlForRun { get; set; }

    /// <summary>The loaded record; null until a load succeeds.</summary>
    public static jsoncfg? data => _cfg;

    /// <summary>The loaded record for readers that cannot go on without it.</summary>
    public static jsoncfg Require() =>
        _cfg ?? throw new InvalidOperationException("the start-up configuration \"StaticConfig\" is not loaded");

    /// <summary>True when the text was found and parsed; a failed parse keeps the record loaded before.</summary>
    public static bool Load(bool ignoreError)
    {
        var text = BuiltinTexts.LoadText("StaticConfig");
        if (text == null)
        {
            if (!ignoreError) EngineLog.Error("[StaticConfig.Load]Load Config File Error!");
            return false;
        }
        if (!JsonRecord.TryRead<jsoncfg>(text, out var record, out var failure))
        {
            if (!ignoreError) EngineLog.Error($"[StaticConfig.Load] Parse Json Error:{failure}");
            return false;
        }
        if (UpdateUrlForRun != null)
        {
            record.EnableUpdate = true;
            record.UpdateUrl = UpdateUrlForRun;
        }
        _cfg = record;
        return true;
    }

    public static bool Save()
    {
        EngineLog.Error("StaticConfig.Save Not support on this platform!");
        return false;
    }

    internal static void Reset()
    {
        _cfg = null;
        UpdateUrlForRun = null;
    }
}
