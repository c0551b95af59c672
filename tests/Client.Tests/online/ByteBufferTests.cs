/*
 * Runs Lua snippets against the byte buffer and compares the bytes, values or error texts that
 * come back. The constructor registers the bindings and defines the `Buffer`, `hex` and `bytes`
 * globals, which the snippets need before `Run` executes them. xUnit builds a new instance for
 * each case, so a snippet's globals never reach another. The NaN test calls `ByteBuffer` directly
 * from C#, where exact bit patterns can be passed in and compared.
 */
using Lua;
using ScriptFramework;

namespace Client.Tests.Online;

public sealed class ByteBufferTests : IDisposable
{
    readonly LuaState lua = new();

    public ByteBufferTests()
    {
        Client.ScriptBindings.Register(lua);
        // `gsub` returns the text and a count, so the extra parentheses keep the text alone. `hex`
        // ends each byte with a blank and `sub(1, -2)` cuts the last one.
        lua.DoString("""
            Buffer = ScriptFramework.ByteBuffer
            function hex(s) return (s:gsub('.', function(c) return string.format('%02X ', c:byte()) end)):sub(1, -2) end
            function bytes(h) return (h:gsub('%s*(%x%x)%s*', function(x) return string.char(tonumber(x, 16)) end)) end
            """, "=fixture");
    }

    public void Dispose() => lua.Dispose();

    /// <summary>
    /// The cast accepts a string result and nothing else, so snippets must end in `hex`, `tostring`
    /// or a concatenation.
    /// </summary>
    string Run(string code) => (string)lua.DoString(code, "=test")[0]!;

    /// <summary>
    /// Integers and length prefixes go out low byte first (4660 is 0x1234, written 34 12), but
    /// floats and doubles high byte first. `WriteString` counts bytes, not characters: \195\169 is
    /// one character with length 2.
    /// </summary>
    [Theory]
    [InlineData("b:WriteInt(1)", "01 00 00 00")]
    [InlineData("b:WriteInt(4294967295)", "FF FF FF FF")]
    [InlineData("b:WriteShort(4660)", "34 12")]
    [InlineData("b:WriteShort(-1)", "FF FF")]
    [InlineData("b:WriteByte(200)", "C8")]
    [InlineData("b:WriteLong(-2)", "FE FF FF FF FF FF FF FF")]
    [InlineData("b:WriteFloat(1.0)", "3F 80 00 00")]
    [InlineData("b:WriteDouble(1.0)", "3F F0 00 00 00 00 00 00")]
    [InlineData("b:WriteString('abc')", "03 00 00 00 61 62 63")]
    [InlineData("b:WriteString('')", "00 00 00 00")]
    [InlineData("b:WriteString('\\195\\169')", "02 00 00 00 C3 A9")]
    [InlineData("b:WriteStringPure('abc')", "61 62 63")]
    [InlineData("b:WriteBytes('\\0\\255')", "02 00 00 00 00 FF")]
    [InlineData("b:WriteBuffer('ab')", "02 00 00 00 61 62")]
    [InlineData("b:WriteByte(1) b:WriteShort(2) b:WriteInt(3)", "01 02 00 03 00 00 00")]
    public void Writes_give_the_wire_bytes(string writes, string expected) =>
        Assert.Equal(expected, Run($"local b = Buffer.New() {writes} return hex(b:ToBytes())"));

    /// <summary>
    /// `ReadString` expects a two-byte length, unlike the four bytes `WriteString` puts out. A
    /// length beyond the end yields what is left: 5 announced with two bytes present gives "ab".
    /// Invalid UTF-8 becomes U+FFFD.
    /// </summary>
    [Theory]
    [InlineData("FF FF", "b:ReadShort()", "65535")]
    [InlineData("FF FF FF FF", "b:ReadInt()", "-1")]
    [InlineData("FE FF FF FF FF FF FF FF", "b:ReadLong()", "-2")]
    [InlineData("FF", "b:ReadByte()", "255")]
    [InlineData("3F 80 00 00", "b:ReadFloat()", "1")]
    [InlineData("3F F0 00 00 00 00 00 00", "b:ReadDouble()", "1")]
    [InlineData("03 00 61 62 63", "b:ReadString()", "abc")]
    [InlineData("00 00", "b:ReadString()", "")]
    [InlineData("05 00 61 62", "b:ReadString()", "ab")]
    [InlineData("02 00 C3 28", "b:ReadString()", "\uFFFD(")]
    [InlineData("02 00 00 00 00 FF 07", "hex(b:ReadBytes()) .. '|' .. b:ReadByte()", "00 FF|7")]
    [InlineData("09 00 00 00 61 62", "b:ReadBuffer()", "ab")]
    public void Reads_take_the_wire_bytes(string wire, string read, string expected) =>
        Assert.Equal(expected, Run($"local b = Buffer.New(bytes('{wire}')) return tostring({read})"));

    [Fact]
    public void Each_hand_over_is_a_copy_and_later_writes_extend_the_buffer()
    {
        Assert.Equal("4 5 true", Run("""
            local b = Buffer.New()
            b:WriteInt(7)
            local first = b:ToBytes()
            b:WriteByte(1)
            local second = b:ToBytes()
            return #first .. ' ' .. #second .. ' ' .. tostring(second:sub(1, #first) == first)
            """));
        Assert.Equal("01 00 00 00", Run("local b = Buffer.New(nil) b:WriteInt(1) b:Flush() return hex(b:ToBytes())"));
    }

    /// <summary>
    /// The third pattern is a signalling NaN. Bits are compared because float equality in an assert
    /// would accept any NaN for any other.
    /// </summary>
    [Theory]
    [InlineData(0x7FC01234u)]
    [InlineData(0xFFC00001u)]
    [InlineData(0x7F800001u)]
    public void Float_bit_patterns_NaNs_included_survive_a_write_and_a_read(uint bits)
    {
        var write = new ByteBuffer();
        write.WriteFloat(BitConverter.UInt32BitsToSingle(bits));
        // The XOR touches the low 32 bits alone, so the value stays a NaN while its payload
        // differs per case.
        write.WriteDouble(BitConverter.UInt64BitsToDouble(0x7FF8_0000_DEAD_BEEFul ^ bits));
        var read = new ByteBuffer(write.ToBytes());
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(read.ReadFloat()));
        Assert.Equal(0x7FF8_0000_DEAD_BEEFul ^ bits, BitConverter.DoubleToUInt64Bits(read.ReadDouble()));
    }

    /// <summary>
    /// Fixed-size reads fail when bytes are missing, where `ReadString` and `ReadBuffer` shorten
    /// their result.
    /// </summary>
    [Theory]
    [InlineData("Buffer.New('ab'):WriteInt(1)", "[ByteBuffer.WriteInt] the buffer was made for reading")]
    [InlineData("Buffer.New('ab'):ToBytes()", "[ByteBuffer.ToBytes] the buffer was made for reading")]
    [InlineData("Buffer.New():ReadInt()", "[ByteBuffer.ReadInt] the buffer was made for writing")]
    [InlineData("Buffer.New(bytes('01 02 03')):ReadInt()", "[ByteBuffer.ReadInt] needs 4 bytes, 3 left")]
    [InlineData("Buffer.New(bytes('01')):ReadDouble()", "[ByteBuffer.ReadDouble] needs 8 bytes, 1 left")]
    [InlineData("Buffer.New(bytes('FF FF FF FF')):ReadBytes()", "[ByteBuffer.ReadBytes] negative length -1")]
    [InlineData("local b = Buffer.New() b:Close() b:WriteInt(1)", "[ByteBuffer.WriteInt] the buffer was closed")]
    [InlineData("local b = Buffer.New('a') b:Close() b:ReadByte()", "[ByteBuffer.ReadByte] the buffer was closed")]
    [InlineData("Buffer.New({})", "no form takes")]
    [InlineData("Buffer.New(5)", "no form takes")]
    [InlineData("Buffer.New():WriteBytes(5)", "no form takes")]
    public void Misuse_is_an_error_in_the_script_and_the_VM_goes_on(string misuse, string error)
    {
        var e = Assert.Throws<LuaException>(() => lua.DoString(misuse, "=test"));
        Assert.Contains(error, e.Message);
        // The same state must still run code after the error.
        Assert.Equal("ok", Run("return 'ok'"));
    }
}
