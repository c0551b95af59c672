/*
 * Feeds generated input to the table reader, the ini reader and the cipher, and fails if anything
 * is thrown or an answer breaks a simple rule. Each kind gets pure random bytes and also plausible
 * content cut at a random point, since random bytes are mostly turned away early. ReadTable and
 * ReadIni parse the input and then call the getters on whatever was accepted, so that damage
 * stored during parsing shows up too.
 */
using System.Text;
using CsCheck;
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>Random and cut-short input never throws out of the readers: each answers with its error result.</summary>
public class ReaderRobustnessTests
{
    /// <summary>
    /// Runs of each Sample call, not of a whole test.
    /// </summary>
    const long Iterations = 20_000;

    static readonly Gen<byte[]> RandomBytes = Gen.Byte.Array[0, 600];

    // Bytes that look like the real thing, so cutting them reaches deep into the readers.
    static readonly Gen<string> TableText =
        Gen.OneOf("int", "ID", "\t", "\r\n", "\n", "\r", "#", "\"", " ", "1.5", "-7", "1e40", "战", "\uFEFF", "\uD800", "x")
            .Array[0, 80].Select(parts => string.Concat(parts));

    static readonly Gen<string> IniText =
        Gen.OneOf("[", "]", "A", "key", "=", "#", " ", "\t", "\r", "\n", "42", "-", "\uFEFF", "战", "\uDC00")
            .Array[0, 80].Select(parts => string.Concat(parts));

    /// <summary>
    /// The cut is drawn after the bytes because its upper limit is their length; 0 and the full
    /// length are both possible.
    /// </summary>
    static Gen<(byte[] bytes, int cut)> Cut(Gen<byte[]> whole) =>
        whole.SelectMany(bytes => Gen.Int[0, bytes.Length].Select(cut => (bytes, cut)));

    /// <summary>
    /// Rounds a length up to whole 4-byte words and takes one word off: 10 bytes become 12 and give
    /// 8, while 0 to 4 bytes give 0. No decrypted text may be longer than this.
    /// </summary>
    static int BytesBeforeLengthWord(int length) => Math.Max(0, 4 * ((length + 3) / 4) - 4);

    static void Quietly(Action body)
    {
        EngineLog.WriteToConsole = false;
        body();
    }

    static void ReadTable(byte[] bytes)
    {
        var table = new TabFile();
        using var reader = new StreamReader(new MemoryStream(bytes), new UnicodeEncoding(false, false), true);
        if (!table.ParseReader(reader)) return;
        // Both loops start at -1 and run up to the count itself, so one row and one column beyond
        // each edge are read as well.
        for (int row = -1; row <= table.GetRowCount(); row++)
            for (int column = -1; column <= table.GetColumnCount(); column++)
            {
                table.GetString(row, column);
                table.GetInteger(row, column);
                table.GetUInteger(row, column);
                table.GetDouble(row, column);
            }
        foreach (var name in table.ColIndex.Keys.ToList()) table.GetFloat(0, name);
    }

    static void ReadIni(string text)
    {
        var ini = new IniFile();
        // Empty text is the one input Parse may refuse; any other text must be accepted, however
        // broken.
        Assert.Equal(text.Length > 0, ini.Parse(text));
        foreach (var (section, entries) in ini.IniConfigDic)
            foreach (var key in entries.Keys) ini.GetInt(section, key, 0);
    }

    [Fact]
    public void Table_reader_survives_random_and_cut_bytes() => Quietly(() =>
    {
        RandomBytes.Sample(ReadTable, iter: Iterations);
        Cut(TableText.Select(t => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(t)).ToArray()))
            .Sample((bytes, cut) => ReadTable(bytes[..cut]), iter: Iterations);
        // The expected answer is worked out apart from the reader. For example, int\tID\nx has two
        // cells in its first row and one in its second, so it must be refused, while x\nint\tID
        // must load. The pattern tries \r\n first so that the pair counts as one line end.
        TableText.Sample(text =>
        {
            // Refused exactly when the two header rows are missing or the name row is the shorter.
            var lines = System.Text.RegularExpressions.Regex.Split(text, "\r\n|\r|\n").ToList();
            if (lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);    // a final line end starts no line
            bool headed = lines.Count >= 2 && lines[1].Split('\t').Length >= lines[0].Split('\t').Length;
            Assert.Equal(headed, TabFile.LoadFromString(text) != null);
        }, iter: Iterations);
    });

    [Fact]
    public void Ini_reader_survives_random_and_cut_text() => Quietly(() =>
    {
        RandomBytes.Sample(bytes => ReadIni(Encoding.UTF8.GetString(bytes)), iter: Iterations);
        // The cut falls between bytes, so it can split the three bytes of 战 and leave a broken
        // character at the end.
        Cut(IniText.Select(Encoding.UTF8.GetBytes)).Sample((bytes, cut) => ReadIni(Encoding.UTF8.GetString(bytes, 0, cut)), iter: Iterations);
    });

    [Fact]
    public void Cipher_answers_random_and_cut_bytes_with_null_or_bytes_before_the_length_word()
    {
        RandomBytes.Sample(bytes =>
        {
            var plain = AETXX.Decrypt(bytes, ScriptCipherSettings.DefaultKey);
            Assert.True(plain == null || plain.Length <= BytesBeforeLengthWord(bytes.Length));
        }, iter: Iterations);

        // The cipher holds the plain text rounded up to words plus one length word: 5 plain bytes
        // make 4 * (2 + 1) = 12. The cut stops at 11, so at least one byte is missing in each
        // sample.
        var cutCiphers = Gen.Byte.Array[1, 200].SelectMany(plain =>
            Gen.Int[0, 4 * ((plain.Length + 3) / 4 + 1) - 1].Select(cut => (plain, cut)));
        cutCiphers.Sample((plain, cut) =>
        {
            var cipher = AETXX.Encrypt(plain, ScriptCipherSettings.DefaultKey)!;
            var cutPlain = AETXX.Decrypt(cipher[..cut], ScriptCipherSettings.DefaultKey);
            Assert.True(cutPlain == null || cutPlain.Length <= BytesBeforeLengthWord(cut));
            // Only cutting bytes that were zero anyway (the padding restores them) gives the plain text back.
            if (cutPlain != null && cutPlain.SequenceEqual(plain)) Assert.All(cipher[cut..], b => Assert.Equal(0, b));
        }, iter: Iterations);
    }
}
