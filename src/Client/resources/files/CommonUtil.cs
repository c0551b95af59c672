/*
 * Stateless helpers, so calls need no set-up or order. The two MD5 methods share one lower-case
 * hex form, so the digest of a string and that of a file can be compared as text. Both SetChild
 * forms end in ResetTransform, which puts the child at its parent's origin.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace ZORizadizav;

/// <summary>Small helpers of the resource system: byte sizes as text, URL test, MD5 texts, parenting with a reset.</summary>
public static class CommonUtil
{
    static readonly Regex UrlPattern = new(@"^http(s)?://([\w-]+\.)+[\w-]+(/[\w- ./?%&=]*)?$", RegexOptions.CultureInvariant);

    /// <summary>"1.5KB", "2.0MB" or "512Bytes"; always with a decimal point, whatever the locale.</summary>
    public static string FormatBytes(uint bytes)
    {
        // Both limits are exclusive: 1024 gives "1024Bytes" and 1536 gives "1.5KB".
        if (bytes > 1048576) return string.Format(CultureInfo.InvariantCulture, "{0:f1}MB", bytes / 1048576f);
        if (bytes > 1024) return string.Format(CultureInfo.InvariantCulture, "{0:f1}KB", bytes / 1024f);
        return string.Format(CultureInfo.InvariantCulture, "{0}Bytes", bytes);
    }

    public static bool IsUrl(string? str)
    {
        if (str == null) return false;
        try { return UrlPattern.IsMatch(str); }
        catch (RegexMatchTimeoutException) { return false; }
    }

    /// <summary>
    /// A null source hashes like an empty string.
    /// </summary>
    public static string md5(string source) => Hex(MD5.HashData(Encoding.UTF8.GetBytes(source ?? "")));

    public static string md5file(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Hex(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            // Failures to open or read, a missing file included, reach the caller as one
            // IOException with the cause inside.
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    static string Hex(byte[] digest) => Convert.ToHexStringLower(digest);

    public static void SetChild(SceneObject child, SceneObject parent, bool selfRotation = false, bool selfScale = false) =>
        SetChild(child.Transform, parent.Transform, selfRotation, selfScale);

    public static void SetChild(Transform child, Transform parent, bool selfRotation = false, bool selfScale = false)
    {
        child.SetParent(parent, false);
        ResetTransform(child, selfRotation, selfScale);
    }

    public static void ResetTransform(Transform transform, bool selfRotation = false, bool selfScale = false)
    {
        // The position is reset on every call; a true flag keeps the rotation or scale as it is.
        transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (!selfRotation) transform.LocalRotation = System.Numerics.Quaternion.Identity;
        if (!selfScale) transform.LocalScale = System.Numerics.Vector3.One;
    }
}
