/*
 * Turns byte arrays, strings or files into XXTEA cipher data and back. The work ends in the two
 * word-array methods, which change their array in place; the byte overloads pack data into words
 * before and unpack it after. The string overloads add Base64 on both sides, and the file methods
 * share one read, transform and write routine. No state is kept between calls.
 */
using System.Text;
using Engine;

/// <summary>
/// XXTEA (corrected block TEA) over whole buffers, with the plain length kept in a last little-endian word.
/// The game deciphers script bundles with it; the content tools encipher them.
/// </summary>
public static class AETXX
{
    /// <summary>
    /// Added to sum once per round so that the rounds differ; Encrypt and Decrypt have to use the
    /// same value.
    /// </summary>
    const uint Delta = 0x9E3779B9;

    /// <summary>
    /// The length word makes the output longer: 5 bytes become 2 data words and 1 length word, so
    /// 12 bytes come back. Even one byte yields two words, the least the cipher works on.
    /// </summary>
    public static byte[]? Encrypt(byte[]? sourceData, string key)
    {
        if (sourceData == null || sourceData.Length == 0) return null;
        return ToByteArray(Encrypt(ToUInt32Array(sourceData, true), KeyWords(key)), false);
    }

    public static byte[]? Decrypt(byte[]? encryptData, string key)
    {
        if (encryptData == null || encryptData.Length == 0) return null;
        return ToByteArray(Decrypt(ToUInt32Array(encryptData, false), KeyWords(key)), true);
    }

    public static uint[] Encrypt(uint[] v, uint[] k)
    {
        int n = v.Length;
        if (n < 2) return v;
        uint z = v[n - 1], y, sum = 0;
        // Short data gets more rounds: 2 words take 6 + 26 = 32, while 53 words or more take 6.
        for (int rounds = 6 + 52 / n; rounds > 0; rounds--)
        {
            sum += Delta;
            uint e = (sum >> 2) & 3;
            int p;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += Mix(sum, y, z, p, e, k);
            }
            // The last word's right neighbour is the first word, already changed in this round; p
            // has left the loop as n - 1, which Mix needs to pick the key word.
            y = v[0];
            z = v[n - 1] += Mix(sum, y, z, p, e, k);
        }
        return v;
    }

    public static uint[] Decrypt(uint[] v, uint[] k)
    {
        int n = v.Length;
        if (n < 2) return v;
        int rounds = 6 + 52 / n;
        // Starts at the sum Encrypt ended with, wrapped to 32 bits, and drops by Delta after each
        // round. Rounds and words are thus undone last to first, each word with the neighbours
        // that changed it.
        uint z, y = v[0], sum = unchecked((uint)rounds * Delta);
        for (; rounds > 0; rounds--)
        {
            uint e = (sum >> 2) & 3;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= Mix(sum, y, z, p, e, k);
            }
            z = v[n - 1];
            y = v[0] -= Mix(sum, y, z, p, e, k);
            sum -= Delta;
        }
        return v;
    }

    /// <summary>
    /// The key index stays within 0 to 3, as both p &amp; 3 and e do: p = 5 and e = 2 give 1 ^ 2 =
    /// 3.
    /// </summary>
    static uint Mix(uint sum, uint y, uint z, int p, uint e, uint[] k) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ (int)e] ^ z));

    /// <summary>Packs bytes little-endian into words, the last partial word zero-filled; optionally appends the byte count.</summary>
    public static uint[] ToUInt32Array(byte[] Data, bool IncludeLength)
    {
        int dataWords = (Data.Length + 3) / 4;
        var result = new uint[IncludeLength ? dataWords + 1 : dataWords];
        for (int i = 0; i < Data.Length; i++)
            result[i >> 2] |= (uint)Data[i] << ((i & 3) << 3);
        if (IncludeLength) result[dataWords] = (uint)Data.Length;
        return result;
    }

    /// <summary>
    /// Unpacks words little-endian. With the length word, that many bytes come back, or null when the
    /// word claims more bytes than the words before it hold (a wrong key or a damaged file).
    /// </summary>
    public static byte[]? ToByteArray(uint[] Data, bool IncludeLength)
    {
        // Counted as long because the length word can claim up to 4294967295 bytes, more than an
        // int holds.
        long available = (long)Data.Length * 4;
        long length = available;
        if (IncludeLength)
        {
            if (Data.Length == 0) return null;
            available -= 4;
            length = Data[^1];
            if (length > available) return null;
        }
        var result = new byte[length];
        for (int i = 0; i < length; i++)
            result[i] = (byte)(Data[i >> 2] >> ((i & 3) << 3));
        return result;
    }

    /// <summary>
    /// Fills a short key with zero words so that Mix can index four; words past the fourth are not
    /// read, so only the first 16 UTF-8 bytes count.
    /// </summary>
    static uint[] KeyWords(string key)
    {
        var words = ToUInt32Array(Encoding.UTF8.GetBytes(key ?? ""), false);
        if (words.Length < 4) Array.Resize(ref words, 4);
        return words;
    }

    public static string Encrypt(string source, string key)
    {
        if (string.IsNullOrEmpty(source)) return "";
        return Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(base64Encode(source)), key)!);
    }

    /// <summary>The text enciphered by <see cref="Encrypt(string, string)"/>; null when it is not such a text or the key is wrong.</summary>
    public static string? Decrypt(string source, string key)
    {
        if (string.IsNullOrEmpty(source)) return "";
        try
        {
            // Bad Base64 in either layer throws a FormatException, which the catch logs and turns
            // into null; a null from the byte overload is returned without a log line.
            var plain = Decrypt(Convert.FromBase64String(source), key);
            return plain == null ? null : base64Decode(Encoding.UTF8.GetString(plain));
        }
        catch (Exception e)
        {
            EngineLog.Error($"[AETXX.Decrypt] not an enciphered text! {e.Message}");
            return null;
        }
    }

    public static string base64Encode(string data)
    {
        try { return Convert.ToBase64String(Encoding.UTF8.GetBytes(data)); }
        catch (Exception e) { throw new FormatException("Error in base64Encode" + e.Message, e); }
    }

    public static string base64Decode(string data)
    {
        try { return Encoding.UTF8.GetString(Convert.FromBase64String(data)); }
        catch (Exception e) { throw new FormatException("Error in base64Decode" + e.Message, e); }
    }

    public static bool EncryptFile(string filePath, string savePath, string key, bool outputError) =>
        TransformFile("EncryptFile", filePath, savePath, outputError, bytes => Encrypt(bytes, key));

    public static bool DecryptFile(string filePath, string savePath, string key, bool outputError) =>
        TransformFile("DecryptFile", filePath, savePath, outputError, bytes => Decrypt(bytes, key));

    static bool TransformFile(string operation, string filePath, string savePath, bool outputError, Func<byte[], byte[]?> transform)
    {
        try
        {
            if (!File.Exists(filePath))
            {
                if (outputError) EngineLog.Error($"[AETXX.{operation}] file not found! {filePath}");
                return false;
            }
            // The result is complete before anything is written, so a failed transform leaves
            // savePath untouched, and savePath may equal filePath.
            var result = transform(File.ReadAllBytes(filePath));
            if (result == null || result.Length == 0)
            {
                if (outputError) EngineLog.Error($"[AETXX.{operation}] no result! {filePath}");
                return false;
            }
            File.WriteAllBytes(savePath, result);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (outputError) EngineLog.Error($"[AETXX.{operation}] failed! {filePath} {e.Message}");
            return false;
        }
    }
}
