/*
 * Tests the XXTEA script cipher from single words up to bytes, text, whole files and the key
 * setting. ReferenceBlockTea is an independent implementation that the word and key-packing tests
 * compare with, so an error shared by both directions of AETXX would still show. The byte forms
 * store a length word behind the data, and deciphering relies on it to notice a wrong key or
 * damage. Failures surface differently by level: null for bytes and text, a FormatException from
 * base64Decode, false from the file forms.
 */
using System.Buffers.Binary;
using System.Text;

namespace Client.Tests.Resources;

public class ScriptCipherTests
{
    // A second, separately written XXTEA: the block function as first published, one routine for both
    // directions (negative n deciphers), on 64-bit numbers masked to 32 bits.
    static void ReferenceBlockTea(uint[] words, int n, uint[] key)
    {
        // Sums and shifts run in 64 bits and are cut back to 32 after each step. A subtraction
        // that wraps below zero still has the right low 32 bits, because 2^32 divides 2^64.
        const ulong Mask = 0xFFFFFFFF, delta = 0x9E3779B9;
        ulong[] v = words.Select(w => (ulong)w).ToArray();
        ulong Mx(ulong sum, ulong y, ulong z, long p, ulong e) =>
            ((((z >> 5) ^ ((y << 2) & Mask)) + ((y >> 3) ^ ((z << 4) & Mask))) & Mask)
            ^ (((sum ^ y) + (key[(p & 3) ^ (long)e] ^ z)) & Mask);
        if (n > 1)
        {
            ulong z = v[n - 1], sum = 0;
            // Short blocks get more rounds: 2 words take 6 + 26 = 32, 40 words take 6 + 1 = 7, and
            // beyond 52 words it stays at 6.
            for (long q = 6 + 52 / n; q-- > 0;)
            {
                sum = (sum + delta) & Mask;
                ulong e = (sum >> 2) & 3;
                for (long p = 0; p < n; p++)
                {
                    // The last word takes v[0] as its neighbour, which this round has already
                    // changed, while z carries the word just written. Deciphering has to meet the
                    // same values again.
                    ulong y = v[(p + 1) % n];
                    z = v[p] = (v[p] + Mx(sum, y, z, p, e)) & Mask;
                }
            }
        }
        else if (n < -1)
        {
            n = -n;
            long q = 6 + 52 / n;
            // Starts at the sum of the last enciphering round. Since delta is odd, the sum first
            // returns to zero after exactly q subtractions, which is what ends the loop below.
            ulong y = v[0], sum = ((ulong)q * delta) & Mask;
            while (sum != 0)
            {
                ulong e = (sum >> 2) & 3;
                // Runs from the last word to the first, undoing the steps in reverse. Word n - 1
                // therefore sees v[0] still enciphered, as it was when that word was enciphered.
                for (long p = n - 1; p >= 0; p--)
                {
                    // Adding n before the remainder keeps the index from going negative: for p = 0
                    // it gives n - 1.
                    ulong z = v[(p + n - 1) % n];
                    y = v[p] = (v[p] - Mx(sum, y, z, p, e)) & Mask;
                }
                sum = (sum - delta) & Mask;
            }
        }
        // The result goes back into the caller's array. With n of 1, 0 or -1 neither branch runs
        // and the words stay as they were.
        for (int i = 0; i < v.Length; i++) words[i] = (uint)v[i];
    }

    static byte[] Hex(string hex) => Convert.FromHexString(hex);

    [Fact]
    public void Word_cipher_matches_the_published_zero_key_vector()
    {
        var v = new uint[] { 0, 0 };
        // The word form works in place: v itself is compared afterwards, and the returned array is
        // not needed.
        AETXX.Encrypt(v, new uint[4]);
        Assert.Equal(new uint[] { 0x053704ab, 0x575d8c80 }, v);
        AETXX.Decrypt(v, new uint[4]);
        Assert.Equal(new uint[] { 0, 0 }, v);
    }

    // Worked out with the reference above and, apart from it, with a script outside this code base.
    [Theory]
    [InlineData("abc", "bdeac322a0c6cd81")]
    [InlineData("HarborLantern script", "3d22db0957431466f560e6edc5d1ede019cc5f1dc04166e1")]
    public void Default_key_enciphers_to_the_known_bytes(string plain, string cipherHex)
    {
        // The sizes follow from the length word: "abc" fills one word and gives 8 bytes, while the
        // 20 bytes of the longer text fill five and give 24.
        Assert.Equal(Hex(cipherHex), AETXX.Encrypt(Encoding.UTF8.GetBytes(plain), ScriptCipherSettings.DefaultKey));
        Assert.Equal(plain, Encoding.UTF8.GetString(AETXX.Decrypt(Hex(cipherHex), ScriptCipherSettings.DefaultKey)!));
    }

    [Fact]
    public void Word_cipher_agrees_with_the_reference_in_both_directions()
    {
        // The fixed seed repeats the same words on each run, so a failing length can be
        // reproduced. The loop starts at n = 1, where both implementations must leave the single
        // word unchanged.
        var random = new Random(7);
        for (int n = 1; n <= 40; n++)
        {
            var key = Enumerable.Range(0, 4).Select(_ => (uint)random.NextInt64(0, 1L << 32)).ToArray();
            var plain = Enumerable.Range(0, n).Select(_ => (uint)random.NextInt64(0, 1L << 32)).ToArray();

            // Cloned because the reference overwrites its input. The array holds the cipher words
            // for the first comparison and is then deciphered back to the plain words.
            var expected = (uint[])plain.Clone();
            ReferenceBlockTea(expected, n, key);
            var actual = AETXX.Encrypt((uint[])plain.Clone(), key);
            Assert.Equal(expected, actual);

            ReferenceBlockTea(expected, -n, key);
            Assert.Equal(plain, expected);
            Assert.Equal(plain, AETXX.Decrypt(actual, key));
        }
    }

    [Fact]
    public void Key_text_is_packed_little_endian_and_zero_extended()
    {
        var plain = Encoding.UTF8.GetBytes("key packing");
        // "HarborLantern" is 13 bytes: H, a, r, b are 48, 61, 72, 62 in hex and pack to
        // 0x62726148, and the lone final n leaves 0x6e with zeros above it.
        var key = new uint[] { 0x62726148, 0x614c726f, 0x7265746e, 0x6e };
        // Passing true appends the byte count: 11 bytes become three data words and a fourth word
        // holding 11. The false below then keeps all the enciphered words, as none of them is a
        // readable length yet.
        var words = AETXX.ToUInt32Array(plain, true);
        ReferenceBlockTea(words, words.Length, key);
        Assert.Equal(AETXX.ToByteArray(words, false), AETXX.Encrypt(plain, "HarborLantern"));

        // Only the first sixteen bytes of a long key take part.
        Assert.Equal(AETXX.Encrypt(plain, "0123456789abcdef"), AETXX.Encrypt(plain, "0123456789abcdefEXTRA"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(1 << 20)]
    public void Bytes_come_back_after_a_round_trip(int length)
    {
        var plain = new byte[length];
        new Random(length).NextBytes(plain);
        var cipher = AETXX.Encrypt(plain, ScriptCipherSettings.DefaultKey)!;

        // Data is rounded up to whole words and one length word is added: 5 bytes give 4 * (2 + 1)
        // = 12, 8 bytes also give 12, and 9 bytes give 16.
        Assert.Equal(4 * ((length + 3) / 4 + 1), cipher.Length);
        Assert.Equal(plain, AETXX.Decrypt(cipher, ScriptCipherSettings.DefaultKey));
    }

    [Fact]
    public void Empty_or_missing_input_gives_null()
    {
        Assert.Null(AETXX.Encrypt(Array.Empty<byte>(), "k"));
        // The cast picks the byte overload; a bare null would fit the string overload as well.
        Assert.Null(AETXX.Encrypt((byte[]?)null, "k"));
        Assert.Null(AETXX.Decrypt(Array.Empty<byte>(), "k"));
        Assert.Null(AETXX.Decrypt((byte[]?)null, "k"));
    }

    [Fact]
    public void Wrong_key_bad_length_word_or_cut_file_gives_null()
    {
        var cipher = AETXX.Encrypt(Encoding.UTF8.GetBytes("abc"), ScriptCipherSettings.DefaultKey)!;
        Assert.Null(AETXX.Decrypt(cipher, "another key"));
        // The cipher of "abc" is 8 bytes, so 7 no longer make whole words.
        Assert.Null(AETXX.Decrypt(cipher[..7], ScriptCipherSettings.DefaultKey));

        // A well-enciphered block whose length word claims more bytes than it carries.
        var lying = AETXX.Encrypt(new uint[] { 0x636261, 5 }, AETXX.ToUInt32Array(Encoding.UTF8.GetBytes(ScriptCipherSettings.DefaultKey), false));
        var bytes = new byte[8];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, lying[0]);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), lying[1]);
        // One data word carries at most 4 bytes, but the length word says 5.
        Assert.Null(AETXX.Decrypt(bytes, ScriptCipherSettings.DefaultKey));
        // One word is not enciphered at all: its length word must be zero.
        Assert.Null(AETXX.Decrypt(new byte[] { 1, 0, 0, 0 }, ScriptCipherSettings.DefaultKey));
        // As a signed int this length would be -1, so a check made only against the upper bound
        // after a cast would let it pass.
        Assert.Null(AETXX.ToByteArray(new uint[] { 7, uint.MaxValue }, true));
    }

    [Fact]
    public void Text_form_round_trips_and_refuses_what_it_did_not_make()
    {
        var cipher = AETXX.Encrypt("战报 report", "k");
        Assert.Equal("战报 report", AETXX.Decrypt(cipher, "k"));
        Assert.Equal("", AETXX.Encrypt("", "k"));
        Assert.Equal("", AETXX.Decrypt("", "k"));
        using var log = new LogCapture();
        Assert.Null(AETXX.Decrypt(cipher, "other"));
        Assert.Null(AETXX.Decrypt("not base64 at all!", "k"));
        Assert.Contains(log.Errors, e => e.StartsWith("[AETXX.Decrypt]"));
    }

    [Fact]
    public void Base64_helpers_name_their_failure()
    {
        Assert.Equal("5oiY", AETXX.base64Encode("战"));
        Assert.Equal("战", AETXX.base64Decode("5oiY"));
        var error = Assert.Throws<FormatException>(() => AETXX.base64Decode("%%%"));
        Assert.StartsWith("Error in base64Decode", error.Message);
    }

    [Fact]
    public void File_forms_write_the_transformed_file_and_report_failures()
    {
        using var log = new LogCapture();
        var plain = log.PathOf("Main.lua.txt");
        File.WriteAllText(plain, "function Main() end");

        Assert.True(AETXX.EncryptFile(plain, log.PathOf("enc"), "k", true));
        Assert.True(AETXX.DecryptFile(log.PathOf("enc"), log.PathOf("dec"), "k", true));
        Assert.Equal("function Main() end", File.ReadAllText(log.PathOf("dec")));

        Assert.False(AETXX.DecryptFile(log.PathOf("enc"), log.PathOf("bad"), "wrong", true));
        Assert.False(AETXX.EncryptFile(log.PathOf("missing"), log.PathOf("x"), "k", false));
        Assert.False(File.Exists(log.PathOf("bad")));
        var errors = log.Errors.ToList();
        Assert.Single(errors);
        // The one error names the enciphered file, so it comes from the wrong-key call, made with
        // true. The missing source, called with false, returned false without an error line.
        Assert.Contains(log.PathOf("enc"), errors[0]);
    }

    [Fact]
    public void Key_setting_defaults_to_the_shipped_key_and_refuses_an_empty_one()
    {
        using var log = new LogCapture();
        // Key is static, so this expects that nothing earlier in the process has set another key.
        // The refused empty value below leaves it unchanged for later readers.
        Assert.Equal("HarborLantern", ScriptCipherSettings.Key);
        ScriptCipherSettings.Key = "";
        Assert.Equal("HarborLantern", ScriptCipherSettings.Key);
        Assert.Contains(log.Errors, e => e.StartsWith("[ScriptCipherSettings.Key]"));
    }
}
