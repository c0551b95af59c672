using System.Globalization;
using Engine;

namespace ZORizadizav;

/// <summary>
/// The resource module's line forms for the index and manifest readers: "[Error] " lines always,
/// "[Info] " lines as engine info lines.
/// </summary>
internal static class ResIndexLog
{
    public static void Error(string format, params object[] args) =>
        EngineLog.Error("[Error] " + string.Format(CultureInfo.InvariantCulture, format, args));

    public static void Info(string format, params object[] args) =>
        EngineLog.Log("[Info] " + string.Format(CultureInfo.InvariantCulture, format, args));
}
