/*
 * Turns a Lua table into message bytes and back, guided by the fields of a ProtoSchema.Message.
 * Encode walks the schema's fields and hands each value present to WriteMap, WriteList or
 * WriteField, which end in WriteScalar; Decode walks the tags of the input, stores what PushValue
 * and PushScalar read, and lets FillDefaults complete the table. Nested messages go back into
 * Encode or Decode with a higher depth. Values pass between the methods on the Lua stack: on a
 * normal return a Push method has added one value, and a Write method leaves the height as it
 * found it.
 */
using Google.Protobuf;
using static Lua.Native.LuaNative;
using Field = Lua.Modules.ProtoSchema.Field;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using Message = Lua.Modules.ProtoSchema.Message;

namespace Lua.Modules;

/// <summary>
/// The protocol-buffer wire format between Lua tables and bytes, driven by a loaded schema.
/// Fields are named as in the .proto file; enums are written from a name or a number and read back as names;
/// 64-bit integers are Lua numbers, exact up to 2^53. Any fault throws; the module turns it into nil and a message.
/// </summary>
internal static unsafe class ProtoCodec
{
    /// <summary>
    /// The outermost message has depth 0 and the test is "greater than", so depth 64 still passes
    /// and 65 throws. Without a limit, a Lua table that contains itself would recurse until the
    /// stack overflows, which .NET cannot catch.
    /// </summary>
    const int MaxDepth = 64;

    /// <summary>
    /// The result is complete or there is none: a throw leaves values on the Lua stack, and the
    /// caller has to reset its height.
    /// </summary>
    public static byte[] Encode(IntPtr L, int table, Message message, int depth = 0)
    {
        if (depth > MaxDepth) throw new InvalidDataException("messages nest too deeply");
        if (lua_type(L, table) != LUA_TTABLE) throw new InvalidDataException($"{message.FullName}: a table is needed, got {LuaStack.TypeName(L, table)}");
        // A relative index would point elsewhere after the first push; with five values on the
        // stack, -1 becomes 5 and stays right.
        table = AbsIndex(L, table);
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        // The schema drives the loop, so table keys that name no field are ignored and fields are
        // written in schema order, not in table order.
        foreach (var f in message.Fields)
        {
            lua_pushstring(L, f.Name);
            // The raw read replaces the name with its value and runs no __index metamethod, which
            // could raise a Lua error through these frames.
            lua_rawget(L, table);
            var value = lua_gettop(L);
            // Only nil counts as absent: a false, 0 or empty string that the script set is
            // written.
            if (lua_type(L, value) != LUA_TNIL)
            {
                // A map field is Repeated as well, so this test has to come before the list test.
                if (f.IsMap) WriteMap(L, value, f, output, depth);
                else if (f.Repeated) WriteList(L, value, f, output, depth);
                else WriteField(L, value, f, output, depth);
            }
            lua_settop(L, value - 1);
        }
        // The coded stream has a buffer of its own; without the flush its last bytes would be
        // missing from the array.
        output.Flush();
        return buffer.ToArray();
    }

    static void WriteList(IntPtr L, int list, Field f, CodedOutputStream output, int depth)
    {
        if (lua_type(L, list) != LUA_TTABLE) throw new InvalidDataException($"{f.Name}: a list is needed, got {LuaStack.TypeName(L, list)}");
        // A nil inside this length is not skipped: it reaches the element's type check, which
        // throws.
        var n = (int)lua_objlen(L, list);
        if (f.Packed)
        {
            if (n == 0) return;
            // The length stands before the packed elements, so they are collected first. The int32
            // values 1, 2 and 300 give the four bytes 01 02 AC 02, written after the tag and the
            // length 4.
            using var packed = new MemoryStream();
            var inner = new CodedOutputStream(packed);
            for (var i = 1; i <= n; i++)
            {
                lua_rawgeti(L, list, i);
                // Packed elements carry no tags of their own, hence WriteScalar and not
                // WriteField.
                WriteScalar(L, lua_gettop(L), f, inner);
                lua_settop(L, -2);
            }
            inner.Flush();
            output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, so the length bounds the copy.
            output.WriteBytes(ByteString.CopyFrom(packed.GetBuffer(), 0, (int)packed.Length));
            return;
        }
        for (var i = 1; i <= n; i++)
        {
            lua_rawgeti(L, list, i);
            WriteField(L, lua_gettop(L), f, output, depth);
            lua_settop(L, -2);
        }
    }

    /// <summary>
    /// Writes each pair as a small message of its own, in the order lua_next yields them, which Lua
    /// does not define.
    /// </summary>
    static void WriteMap(IntPtr L, int map, Field f, CodedOutputStream output, int depth)
    {
        if (lua_type(L, map) != LUA_TTABLE) throw new InvalidDataException($"{f.Name}: a table is needed, got {LuaStack.TypeName(L, map)}");
        var entry = f.MessageType!;
        // In protobuf a map entry has its key as field 1 and its value as field 2.
        var keyField = entry.ByNumber[1];
        var valueField = entry.ByNumber[2];
        // The nil key starts the traversal. Each lua_next pops a key and pushes the next key and
        // its value, or pushes nothing at the end.
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            var top = lua_gettop(L);
            using var bytes = new MemoryStream();
            var inner = new CodedOutputStream(bytes);
            // The key must stay as it is on the stack, because lua_next needs it to go on. The
            // type checks ensure this: converting a number key to a string in place would break
            // the traversal.
            WriteField(L, top - 1, keyField, inner, depth);
            WriteField(L, top, valueField, inner, depth);
            inner.Flush();
            output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            output.WriteBytes(ByteString.CopyFrom(bytes.GetBuffer(), 0, (int)bytes.Length));
            // Drops the value and keeps the key for the next lua_next.
            lua_settop(L, top - 1);
        }
    }

    static void WriteField(IntPtr L, int value, Field f, CodedOutputStream output, int depth)
    {
        if (f.Type == FieldType.Message)
        {
            output.WriteTag(f.Number, WireFormat.WireType.LengthDelimited);
            // The nested message is encoded in full first, because its length goes in front of it.
            output.WriteBytes(ByteString.CopyFrom(Encode(L, value, f.MessageType!, depth + 1)));
            return;
        }
        // The tag goes out before the value is checked; if the check throws, the buffer is dropped
        // with the tag in it.
        output.WriteTag(f.Number, WireTypeOf(f.Type));
        WriteScalar(L, value, f, output);
    }

    /// <summary>
    /// Writes the bare value, for tagged fields and packed elements alike. Casts to integer types
    /// cut the fraction off, so 3.7 is written as 3.
    /// </summary>
    static void WriteScalar(IntPtr L, int value, Field f, CodedOutputStream output)
    {
        switch (f.Type)
        {
            case FieldType.Double: output.WriteDouble(Number(L, value, f)); break;
            case FieldType.Float: output.WriteFloat((float)Number(L, value, f)); break;
            case FieldType.Int64: output.WriteInt64((long)Number(L, value, f)); break;
            case FieldType.Uint64: output.WriteUInt64((ulong)Number(L, value, f)); break;
            case FieldType.Int32: output.WriteInt32((int)Number(L, value, f)); break;
            case FieldType.Fixed64: output.WriteFixed64((ulong)Number(L, value, f)); break;
            // The step through long lets -1 wrap to 4294967295 in an unchecked context.
            case FieldType.Fixed32: output.WriteFixed32((uint)(long)Number(L, value, f)); break;
            case FieldType.Bool: output.WriteBool(Boolean(L, value, f)); break;
            case FieldType.String:
            // Both types go out as the raw bytes of the Lua string, with no UTF-8 check.
            case FieldType.Bytes: output.WriteBytes(ByteString.CopyFrom(Text(L, value, f))); break;
            case FieldType.Uint32: output.WriteUInt32((uint)(long)Number(L, value, f)); break;
            case FieldType.Enum: output.WriteEnum(EnumNumber(L, value, f)); break;
            case FieldType.Sfixed32: output.WriteSFixed32((int)Number(L, value, f)); break;
            case FieldType.Sfixed64: output.WriteSFixed64((long)Number(L, value, f)); break;
            case FieldType.Sint32: output.WriteSInt32((int)Number(L, value, f)); break;
            case FieldType.Sint64: output.WriteSInt64((long)Number(L, value, f)); break;
            default: throw new InvalidDataException($"{f.Name}: field type {f.Type} is not supported");
        }
    }

    /// <summary>
    /// The type is tested first because lua_tonumber would accept the string "12" and give 0 for
    /// what it cannot convert.
    /// </summary>
    static double Number(IntPtr L, int i, Field f) =>
        lua_type(L, i) == LUA_TNUMBER ? lua_tonumber(L, i) : throw Expected(L, i, f, "number");

    /// <summary>
    /// Lua takes everything but nil and false as true, so without the test a 0 would be written as
    /// true.
    /// </summary>
    static bool Boolean(IntPtr L, int i, Field f) =>
        lua_type(L, i) == LUA_TBOOLEAN ? lua_toboolean(L, i) != 0 : throw Expected(L, i, f, "boolean");

    /// <summary>
    /// The span points into Lua's own memory and holds only while the string stays reachable;
    /// WriteScalar copies it at once.
    /// </summary>
    static ReadOnlySpan<byte> Text(IntPtr L, int i, Field f) =>
        lua_type(L, i) == LUA_TSTRING ? lua_tospan(L, i) : throw Expected(L, i, f, "string");

    /// <summary>
    /// A number is passed on without a look at the enum's values, while a name must be one of them,
    /// in the same case.
    /// </summary>
    static int EnumNumber(IntPtr L, int i, Field f)
    {
        if (lua_type(L, i) == LUA_TNUMBER) return (int)lua_tonumber(L, i);
        if (lua_type(L, i) != LUA_TSTRING) throw Expected(L, i, f, "enum name or number");
        var name = lua_tostring(L, i)!;
        return f.EnumType!.ByName.TryGetValue(name, out var n) ? n : throw new InvalidDataException($"{f.Name}: {f.EnumType.FullName} has no value '{name}'");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in a throw
    /// expression.
    /// </summary>
    static InvalidDataException Expected(IntPtr L, int i, Field f, string what) =>
        new($"{f.Name}: {what} expected, got {LuaStack.TypeName(L, i)}");

    /// <summary>
    /// Gives the wire type for tags being written and the one Decode demands. Integers of the
    /// varint kinds, bools and enums take the last arm.
    /// </summary>
    static WireFormat.WireType WireTypeOf(FieldType type) => type switch
    {
        FieldType.Double or FieldType.Fixed64 or FieldType.Sfixed64 => WireFormat.WireType.Fixed64,
        FieldType.Float or FieldType.Fixed32 or FieldType.Sfixed32 => WireFormat.WireType.Fixed32,
        FieldType.String or FieldType.Bytes or FieldType.Message => WireFormat.WireType.LengthDelimited,
        FieldType.Group => WireFormat.WireType.StartGroup,
        _ => WireFormat.WireType.Varint,
    };

    /// <summary>Pushes the decoded table; absent fields get their declared or implicit defaults.</summary>
    public static void Decode(IntPtr L, byte[] bytes, Message message, int depth = 0)
    {
        // Each nested message is read through a CodedInputStream of its own, so the library's
        // recursion limit cannot count the levels; this test does.
        if (depth > MaxDepth) throw new InvalidDataException("messages nest too deeply");
        var input = new CodedInputStream(bytes);
        lua_createtable(L, 0, message.Fields.Count);
        var table = lua_gettop(L);
        uint tag;
        // ReadTag returns 0 at the end of the input.
        while ((tag = input.ReadTag()) != 0)
        {
            var wire = WireFormat.GetTagWireType(tag);
            if (!message.ByNumber.TryGetValue(WireFormat.GetTagFieldNumber(tag), out var f))
            {
                // Unknown fields are skipped by their wire type and leave no trace in the table.
                input.SkipLastField();
                continue;
            }
            if (f.IsMap)
            {
                Expect(wire, WireFormat.WireType.LengthDelimited, f);
                // Entries arrive one per record, so each goes into the table the first one
                // created; a later entry with the same key replaces the earlier one.
                PushChild(L, table, f.Name);
                ReadMapEntry(L, input.ReadBytes().ToByteArray(), f.MessageType!, lua_gettop(L), depth);
                lua_settop(L, -2);
            }
            else if (f.Repeated)
            {
                PushChild(L, table, f.Name);
                var list = lua_gettop(L);
                // Elements of one list may be spread over several records, so writing goes on
                // after those already there: with two in the list, a packed record of three fills
                // 3 to 5.
                var n = (int)lua_objlen(L, list);
                // The wire type decides, not f.Packed, so scalars are read in either form
                // whichever the schema declares.
                if (wire == WireFormat.WireType.LengthDelimited && f.IsScalar)
                {
                    var packed = new CodedInputStream(input.ReadBytes().ToByteArray());
                    while (!packed.IsAtEnd)
                    {
                        PushScalar(L, packed, f);
                        lua_rawseti(L, list, ++n);
                    }
                }
                else
                {
                    // Strings, bytes and messages come here although they are length-delimited:
                    // for them a record is one element.
                    Expect(wire, WireTypeOf(f.Type), f);
                    PushValue(L, input, f, depth);
                    lua_rawseti(L, list, n + 1);
                }
                lua_settop(L, -2);
            }
            else
            {
                Expect(wire, WireTypeOf(f.Type), f);
                // lua_rawset expects the key below the value, so the name is pushed before the
                // value is read.
                lua_pushstring(L, f.Name);
                PushValue(L, input, f, depth);
                lua_rawset(L, table);
                // The last member of a oneof read wins; the others go.
                if (f.Oneof >= 0)
                    foreach (var other in message.Fields)
                        if (other.Oneof == f.Oneof && other != f) SetNil(L, table, other.Name);
            }
        }
        // Runs last, because only now is it known which fields are still nil.
        FillDefaults(L, table, message);
    }

    /// <summary>
    /// Decodes the entry as an ordinary message into a temporary table, moves its key and value
    /// into the map, then drops that table.
    /// </summary>
    static void ReadMapEntry(IntPtr L, byte[] bytes, Message entry, int map, int depth)
    {
        Decode(L, bytes, entry, depth + 1);
        var e = lua_gettop(L);
        lua_pushstring(L, "key");
        lua_rawget(L, e);
        // An entry may leave out its key or value, and FillDefaults does not fill every type. A
        // nil key would make lua_rawset raise an error, and a nil value would lose the entry.
        if (lua_type(L, -1) == LUA_TNIL) { lua_settop(L, -2); PushZero(L, entry.ByNumber[1], depth); }
        lua_pushstring(L, "value");
        lua_rawget(L, e);
        if (lua_type(L, -1) == LUA_TNIL) { lua_settop(L, -2); PushZero(L, entry.ByNumber[2], depth); }
        lua_rawset(L, map);
        lua_settop(L, e - 1);
    }

    static void PushValue(IntPtr L, CodedInputStream input, Field f, int depth)
    {
        // The nested bytes are cut out first, so that the inner Decode ends where the nested
        // message does.
        if (f.Type == FieldType.Message) Decode(L, input.ReadBytes().ToByteArray(), f.MessageType!, depth + 1);
        else PushScalar(L, input, f);
    }

    static void PushScalar(IntPtr L, CodedInputStream input, Field f)
    {
        switch (f.Type)
        {
            case FieldType.Double: lua_pushnumber(L, input.ReadDouble()); break;
            case FieldType.Float: lua_pushnumber(L, input.ReadFloat()); break;
            case FieldType.Int64: lua_pushnumber(L, input.ReadInt64()); break;
            case FieldType.Uint64: lua_pushnumber(L, input.ReadUInt64()); break;
            case FieldType.Int32: lua_pushnumber(L, input.ReadInt32()); break;
            case FieldType.Fixed64: lua_pushnumber(L, input.ReadFixed64()); break;
            case FieldType.Fixed32: lua_pushnumber(L, input.ReadFixed32()); break;
            case FieldType.Bool: lua_pushboolean(L, input.ReadBool() ? 1 : 0); break;
            case FieldType.String:
            // The bytes reach Lua unchanged; text is not checked for valid UTF-8.
            case FieldType.Bytes: lua_pushbytes(L, input.ReadBytes().Span); break;
            case FieldType.Uint32: lua_pushnumber(L, input.ReadUInt32()); break;
            case FieldType.Enum: PushEnum(L, f, input.ReadEnum()); break;
            case FieldType.Sfixed32: lua_pushnumber(L, input.ReadSFixed32()); break;
            case FieldType.Sfixed64: lua_pushnumber(L, input.ReadSFixed64()); break;
            case FieldType.Sint32: lua_pushnumber(L, input.ReadSInt32()); break;
            case FieldType.Sint64: lua_pushnumber(L, input.ReadSInt64()); break;
            default: throw new InvalidDataException($"{f.Name}: field type {f.Type} is not supported");
        }
    }

    /// <summary>
    /// A number without a name is pushed as the number, which EnumNumber accepts when the table is
    /// encoded again.
    /// </summary>
    static void PushEnum(IntPtr L, Field f, int number)
    {
        if (f.EnumType!.ByNumber.TryGetValue(number, out var name)) lua_pushstring(L, name);
        else lua_pushnumber(L, number);
    }

    static void FillDefaults(IntPtr L, int table, Message message)
    {
        foreach (var f in message.Fields)
        {
            // Absent lists and maps stay nil, and so do message fields and proto3 optional ones
            // without a declared default. Filling in messages would never end for a type that
            // contains itself.
            if (f.Repeated || (f.DefaultText == null && !f.ImplicitPresence)) continue;
            lua_pushstring(L, f.Name);
            lua_rawget(L, table);
            // A false that was read is not nil, so no default overwrites it.
            var absent = lua_type(L, -1) == LUA_TNIL;
            lua_settop(L, -2);
            if (!absent) continue;
            lua_pushstring(L, f.Name);
            if (f.DefaultText != null) PushDeclaredDefault(L, f);
            else PushZero(L, f, 0);
            lua_rawset(L, table);
        }
    }

    static void PushDeclaredDefault(IntPtr L, Field f)
    {
        var text = f.DefaultText!;
        switch (f.Type)
        {
            case FieldType.Bool: lua_pushboolean(L, text == "true" ? 1 : 0); break;
            // An enum's default is declared by name, the same form PushEnum gives for a known
            // value.
            case FieldType.String or FieldType.Bytes or FieldType.Enum: lua_pushstring(L, text); break;
            default: lua_pushnumber(L, ProtoSchema.ParseNumber(text)); break;
        }
    }

    static void PushZero(IntPtr L, Field f, int depth)
    {
        switch (f.Type)
        {
            case FieldType.Bool: lua_pushboolean(L, 0); break;
            case FieldType.String or FieldType.Bytes: lua_pushstring(L, ""); break;
            case FieldType.Enum: PushEnum(L, f, 0); break;
            // Decoding zero bytes gives a table of defaults only. Just map entries get here, since
            // message fields never have ImplicitPresence; the 0 that FillDefaults passes as depth
            // thus has no effect.
            case FieldType.Message: Decode(L, Array.Empty<byte>(), f.MessageType!, depth + 1); break;
            default: lua_pushnumber(L, 0); break;
        }
    }

    static void Expect(WireFormat.WireType actual, WireFormat.WireType expected, Field f)
    {
        if (actual != expected) throw new InvalidDataException($"{f.Name}: wire type {actual} where {expected} belongs");
    }

    /// <summary>
    /// Leaves the field's table on top of the stack, creating and storing it if there is none; the
    /// caller pops it.
    /// </summary>
    static void PushChild(IntPtr L, int table, string name)
    {
        lua_pushstring(L, name);
        lua_rawget(L, table);
        if (lua_type(L, -1) == LUA_TTABLE) return;
        lua_settop(L, -2);
        lua_createtable(L, 0, 0);
        lua_pushstring(L, name);
        // lua_rawset consumes the name and this copy, so the new table itself remains on top.
        lua_pushvalue(L, -2);
        lua_rawset(L, table);
    }

    /// <summary>
    /// Storing nil removes the key from the table.
    /// </summary>
    static void SetNil(IntPtr L, int table, string name)
    {
        lua_pushstring(L, name);
        lua_pushnil(L);
        lua_rawset(L, table);
    }
}
