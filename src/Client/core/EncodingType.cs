/*
 * Decides a text's encoding from its bytes: a byte-order mark or a full UTF-8 scan settles it, and
 * the platform default is the fallback. GetEncodingType opens a file and hands it to
 * GetStreamType, while IsUtf8WithoutBOM accepts only unmarked UTF-8. Both rest on IsUTF8Bytes,
 * whose exception for cut data passes through GetStreamType but becomes false in IsUtf8WithoutBOM.
 */
using System.Text;

namespace GameFramework;

/// <summary>Text-encoding tests on files and byte arrays.</summary>
public static class EncodingType
{
    public static Encoding GetEncodingType(string fileName)
    {
        using var fs = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return GetStreamType(fs);
    }

    public static Encoding GetStreamType(Stream fs)
    {
        using var ms = new MemoryStream();
        fs.CopyTo(ms);
        var data = ms.ToArray();
        // Empty or pure ASCII data passes the scan and counts as UTF-8. The UTF-16 marks below
        // cannot pass it, since 0xFE and 0xFF have more than six leading ones.
        if (StartsWith(data, 0xEF, 0xBB, 0xBF) || IsUTF8Bytes(data)) return Encoding.UTF8;
        if (StartsWith(data, 0xFE, 0xFF)) return Encoding.BigEndianUnicode;
        if (StartsWith(data, 0xFF, 0xFE)) return Encoding.Unicode;
        return Encoding.Default;
    }

    public static bool IsUtf8WithoutBOM(string fileName)
    {
        try
        {
            var data = File.ReadAllBytes(fileName);
            return !StartsWith(data, 0xEF, 0xBB, 0xBF) && IsUTF8Bytes(data);
        }
        // No file, no path, no access or a cut sequence: every error answers false.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>True for well-formed UTF-8 (up to six-byte sequences); data ending inside a sequence throws.</summary>
    public static bool IsUTF8Bytes(byte[] data)
    {
        // Bytes still due in the current sequence, lead included; 1 means the next byte starts a
        // character.
        var charByteCounter = 1;
        foreach (var b in data)
        {
            if (charByteCounter == 1)
            {
                if (b < 0x80) continue;
                var ones = 0;
                // Leading ones give the sequence length: 0xE4 is 11100100, so 3, and two
                // continuation bytes bring the counter back to 1. A single one marks a
                // continuation byte with no lead.
                for (var v = b; (v & 0x80) != 0; v <<= 1) ones++;
                if (ones == 1 || ones > 6) return false;
                charByteCounter = ones;
            }
            else
            {
                if ((b & 0xC0) != 0x80) return false;
                charByteCounter--;
            }
        }
        if (charByteCounter > 1) throw new InvalidDataException("非预期的byte格式");
        return true;
    }

    static bool StartsWith(byte[] data, params byte[] mark)
    {
        if (data.Length < mark.Length) return false;
        for (var i = 0; i < mark.Length; i++)
            if (data[i] != mark[i]) return false;
        return true;
    }
}
