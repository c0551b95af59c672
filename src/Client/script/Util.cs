using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Lua;

/// <summary>
/// The small static functions the scripts call for what their language does not do well: 64-bit time,
/// hashing and base64, number conversion, scene-tree searches, layers, language settings, configuration,
/// files inside the game's folders, and logging. It can be constructed, but every member is static.
/// </summary>
/// <remarks>The scripts see every member but the native generic helpers.</remarks>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class Util
{
    [ScriptVisible]
    public Util() { }

    /// <summary>Rounded half to even.</summary>
    [ScriptVisible]
    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>The value as a 32-bit float, rounded half to even to two decimals of that float.</summary>
    [ScriptVisible]
    public static float Float(object o) =>
        (float)Math.Round((double)Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    [ScriptVisible]
    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>min &lt;= r &lt; max; min when the range is empty. From the engine's one seedable sequence.</summary>
    [ScriptVisible]
    public static int Random(int min, int max) => RandomSource.Range(min, max);

    /// <summary>min &lt;= r &lt;= max, from the engine's one seedable sequence.</summary>
    [ScriptVisible]
    public static float Random(float min, float max) => RandomSource.Range(min, max);

    /// <summary>The part after the last "_", or the whole text.</summary>
    [ScriptVisible]
    public static string Uid(string uid) => uid == null ? "" : uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>"x|y|z" into the vector; false, with the vector zero, for another number of parts. A part that is no number throws.</summary>
    public static bool ParseFromString(string str, out Vector3 ret)
    {
        ret = Vector3.Zero;
        var parts = Parts(str, 3);
        if (parts == null) return false;
        ret = new Vector3(Number(parts[0]), Number(parts[1]), Number(parts[2]));
        return true;
    }

    public static bool ParseFromString(string str, out Vector2 ret)
    {
        ret = Vector2.Zero;
        var parts = Parts(str, 2);
        if (parts == null) return false;
        ret = new Vector2(Number(parts[0]), Number(parts[1]));
        return true;
    }

    /// <summary>
    /// The scripts' form: the vector they pass picks the three- or the two-dimensional parse, and the parsed
    /// vector comes back after the flag (vectors cross as values, so the one passed is left as it was).
    /// </summary>
    [ScriptVisible]
    public static bool ParseFromString(string str, LuaTable ret, out object parsed)
    {
        if (ret == null) throw new ArgumentException("[Util.ParseFromString] pass the Vector3 or Vector2 to fill");
        bool threeD;
        // Every Vector3 value carries z; a Vector2 never does.
        using (ret) threeD = ret["z"] != null;
        bool ok;
        if (threeD)
        {
            ok = ParseFromString(str, out Vector3 v3);
            parsed = v3;
        }
        else
        {
            ok = ParseFromString(str, out Vector2 v2);
            parsed = v2;
        }
        return ok;
    }

    static string[]? Parts(string str, int count)
    {
        if (string.IsNullOrEmpty(str)) return null;
        var parts = str.Split('|');
        return parts.Length == count ? parts : null;
    }

    static float Number(string part) => float.Parse(part, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Milliseconds since 1970-01-01 UTC, the fraction cut off.</summary>
    [ScriptVisible]
    public static long GetTime() => WallClockMilliseconds();

    /// <summary>Where <see cref="GetTime"/> reads the wall clock.</summary>
    internal static Func<long> WallClockMilliseconds = SystemMilliseconds;

    internal static long SystemMilliseconds() => (long)((DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / (double)TimeSpan.TicksPerMillisecond);

    [ScriptVisible]
    public static long GetTimeEx() => GetTime();

    /// <summary>32 lowercase hex digits of the MD5 of the text's UTF-8 bytes.</summary>
    [ScriptVisible]
    public static string md5(string source) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source ?? "")));

    /// <summary>The MD5 of a file inside the game's folders; any failure, a path outside them included, throws.</summary>
    [ScriptVisible]
    public static string md5file(string file)
    {
        try
        {
            var path = InsideGameFolders(file, writable: false) ?? throw new UnauthorizedAccessException($"{file} is outside the game's folders");
            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    [ScriptVisible]
    public static string EncodeBase64(byte[] buffs) => Convert.ToBase64String(buffs ?? []);

    [ScriptVisible]
    public static byte[] DecodeBase64(char[] buffs, int offset, int buffLen) => Convert.FromBase64CharArray(buffs, offset, buffLen);

    /// <summary>The object as JSON, then base64: the scripts only pass the text on. Failures throw.</summary>
    [ScriptVisible]
    public static string ObjEncodeBase64(object obj) => Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType()));

    [ScriptVisible]
    public static string Utf16ToUtf8(string utf16String) => utf16String;

    /// <summary>Bytes of the text in UTF-8, this platform's default encoding.</summary>
    [ScriptVisible]
    public static int GetStringByte(string str) => Encoding.UTF8.GetByteCount(str ?? "");

    [ScriptVisible]
    public static bool CheckJsonString(string jsonString)
    {
        if (string.IsNullOrEmpty(jsonString)) return false;
        try
        {
            using var _ = JsonDocument.Parse(jsonString);
            return true;
        }
        catch (JsonException) { return false; }
    }

    [ScriptVisible]
    public static void Log(string str) => EngineLog.Log(str);

    [ScriptVisible]
    public static void LogWarning(string str) => EngineLog.Warning(str);

    [ScriptVisible]
    public static void LogError(string str) => EngineLog.Error(str);

    /// <summary>At warning level, so that it shows where plain logs are filtered out.</summary>
    [ScriptVisible]
    public static void LogInfo(string str) => EngineLog.Warning(str);

    /// <summary>True when the script host runs and a script function has that dotted name; a miss is an answer, not noted.</summary>
    [ScriptVisible]
    public static bool HasStaticMethod(string funcName)
    {
        if (string.IsNullOrEmpty(funcName)) return false;
        try
        {
            var host = Core.Instance.LuaMgr;
            return host != null && host.luaState != null && host.GatewayFunc(funcName, optional: true) != null;
        }
        catch (Exception) { return false; }
    }

    /// <summary>True when the object's class has a public method of that name.</summary>
    [ScriptVisible]
    public static bool HasObjectMethod(object? obj, string funcName)
    {
        if (obj == null || string.IsNullOrEmpty(funcName)) return false;
        try { return obj.GetType().GetMethods().Any(m => m.Name == funcName); }
        catch (Exception) { return false; }
    }
}
