using System.Globalization;
using System.Security.Cryptography;
using Engine;
using ZORizadizav;

/// <summary>
/// Helpers of the hot update: its folders, file digests, unpacking archives, the size text shown to the player and the
/// versions the update driver and its screen share.
/// </summary>
public static partial class HotfixUtility
{
    /// <summary>The content version in use.</summary>
    public static string CurrentResVersion = "";

    public static string CurrentAppVersion = "";

    /// <summary>The newest version of the current download list.</summary>
    public static string NewestResVersion = "";

    /// <summary>
    /// The hot-update folder ("hotres" in the persistent folder). Reading it makes nothing: the folder is made by
    /// <see cref="MakeOutterPath"/> when an update needs it, so a launch on a data folder where it cannot be made still
    /// runs on the shipped content.
    /// </summary>
    public static string OutterPath => PathUtil.GetPersistantPath(eLoadAPIType.AssetBundleLoadFromFile);

    /// <summary>Makes the hot-update folder when missing; false (with the reason logged) when it cannot be made.</summary>
    public static bool MakeOutterPath()
    {
        var path = OutterPath;
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[HotfixUtility.MakeOutterPath] the hot-update folder {path} cannot be made: {e.Message}");
            return false;
        }
    }

    /// <summary>Where update archives are unpacked.</summary>
    public static string AssetBundlePath => OutterPath + "/" + PathUtil.BundleDirName;

    /// <summary>The file's MD5 as 32 lower-case hexadecimal digits; "" (and the exception logged) when it cannot be read.</summary>
    public static string GetFileMD5(string FilePath)
    {
        try
        {
            // Read-only: the file may sit in storage the game cannot write, like an expansion file.
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"[HotfixUtility.GetFileMD5] {e.GetType().Name}: {e.Message}");
            return "";
        }
    }

    /// <summary>Bytes as the player reads them: "1023B", "1KB" (truncated), "1.5MB" (one decimal, ties to even).</summary>
    public static string GetSize(long Size)
    {
        if (Size < 1024) return Size.ToString(CultureInfo.InvariantCulture) + "B";
        if (Size < 1048576) return ((long)(Size / 1024f)).ToString(CultureInfo.InvariantCulture) + "KB";
        var megabytes = MathF.Round(Size * (1f / 1048576f), 1, MidpointRounding.ToEven);
        return megabytes.ToString(CultureInfo.InvariantCulture) + "MB";
    }

    /// <summary>Replaces the first <paramref name="OldValue"/> at or after <paramref name="StartAt"/>; the input unchanged when there is none.</summary>
    public static string ReplaceFirst(string Input, string OldValue, string NewValue, int StartAt)
    {
        if (string.IsNullOrEmpty(Input) || string.IsNullOrEmpty(OldValue) || StartAt < 0 || StartAt > Input.Length) return Input;
        var at = Input.IndexOf(OldValue, StartAt, StringComparison.Ordinal);
        return at < 0 ? Input : string.Concat(Input.AsSpan(0, at), NewValue, Input.AsSpan(at + OldValue.Length));
    }

    /// <summary>Back to the state of a fresh start, for the next run in the same process.</summary>
    internal static void Reset() => CurrentResVersion = CurrentAppVersion = NewestResVersion = "";
}
