/*
 * Turns descriptor sets into the lookup tables that ProtoCodec works from. Load registers the
 * names of all messages and enums in a set, then builds the fields, then links each field to its
 * message or enum type. That order lets a field refer to a type declared further on or in a later
 * file of the set. Names are stored without the leading dot that descriptors put before full
 * names, and Find and Load trim it before they look one up.
 */
using System.Globalization;
using Google.Protobuf.Reflection;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using FieldLabel = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;

namespace Lua.Modules;

/// <summary>The message and enum types of every descriptor set loaded into a VM, by full name.</summary>
internal sealed class ProtoSchema
{
    internal sealed class Message(string fullName)
    {
        public readonly string FullName = fullName;
        /// <summary>
        /// Keeps the order of the descriptor, which is the order Encode writes in.
        /// </summary>
        public readonly List<Field> Fields = new();
        public readonly Dictionary<int, Field> ByNumber = new();
        public bool IsMapEntry;
    }

    /// <summary>
    /// MakeField sets everything but MessageType and EnumType; those two stay null until the last
    /// pass of Load.
    /// </summary>
    internal sealed class Field
    {
        public required string Name;
        public required int Number;
        public required FieldType Type;
        public required bool Repeated;
        public required bool Packed;
        public required string TypeName;
        /// <summary>
        /// -1 stands for no oneof, as the index of a message's first oneof is 0.
        /// </summary>
        public int Oneof = -1;
        public bool ImplicitPresence;
        public string? DefaultText;
        public Message? MessageType;
        public EnumType? EnumType;

        /// <summary>
        /// True only after Load has linked the type, since the map mark sits on the entry message
        /// and not on the field.
        /// </summary>
        public bool IsMap => MessageType is { IsMapEntry: true } && Repeated;

        /// <summary>
        /// These are the types that can be packed; the others are length-delimited or groups, so
        /// their elements need tags.
        /// </summary>
        public bool IsScalar => Type is not (FieldType.Message or FieldType.Group or FieldType.String or FieldType.Bytes);
    }

    internal sealed class EnumType(string fullName)
    {
        public readonly string FullName = fullName;
        public readonly Dictionary<string, int> ByName = new();
        public readonly Dictionary<int, string> ByNumber = new();
    }

    readonly Dictionary<string, Message> messages = new();
    readonly Dictionary<string, EnumType> enums = new();

    public Message? Find(string typeName) => messages.GetValueOrDefault(typeName.TrimStart('.'));

    /// <summary>Adds every type of the set; types already known are replaced.</summary>
    public void Load(FileDescriptorSet set)
    {
        // Remembers the types of this set with their descriptors, so that the later passes leave
        // earlier sets alone.
        var added = new List<(Message, DescriptorProto, bool proto3)>();
        foreach (var file in set.File)
        {
            var prefix = file.Package.Length > 0 ? file.Package + "." : "";
            var proto3 = file.Syntax == "proto3";
            foreach (var e in file.EnumType) AddEnum(prefix, e);
            foreach (var m in file.MessageType) AddMessage(prefix, m, proto3, added);
        }
        // Starts only when every type of the set is registered.
        foreach (var (message, proto, proto3) in added)
            foreach (var f in proto.Field) message.Fields.Add(MakeField(f, proto3));
        foreach (var (message, _, _) in added)
            foreach (var f in message.Fields)
            {
                message.ByNumber[f.Number] = f;
                // Links the type and tests it in one step; an unknown name throws here and not at
                // the first encode.
                if (f.Type == FieldType.Message && (f.MessageType = Find(f.TypeName)) == null)
                    throw new InvalidDataException($"field {message.FullName}.{f.Name}: unknown type {f.TypeName}");
                if (f.Type == FieldType.Enum && (f.EnumType = enums.GetValueOrDefault(f.TypeName.TrimStart('.'))) == null)
                    throw new InvalidDataException($"field {message.FullName}.{f.Name}: unknown enum {f.TypeName}");
            }
    }

    /// <summary>
    /// Nested types take the full name of their parent as prefix: package a, message B and nested C
    /// give a.B.C. Map entry messages are nested types too and are registered this way.
    /// </summary>
    void AddMessage(string prefix, DescriptorProto proto, bool proto3, List<(Message, DescriptorProto, bool)> added)
    {
        var message = new Message(prefix + proto.Name) { IsMapEntry = proto.Options?.MapEntry == true };
        messages[message.FullName] = message;
        added.Add((message, proto, proto3));
        foreach (var e in proto.EnumType) AddEnum(message.FullName + ".", e);
        foreach (var nested in proto.NestedType) AddMessage(message.FullName + ".", nested, proto3, added);
    }

    void AddEnum(string prefix, EnumDescriptorProto proto)
    {
        var e = new EnumType(prefix + proto.Name);
        foreach (var v in proto.Value)
        {
            e.ByName[v.Name] = v.Number;
            // With aliases several names share a number. ByName takes them all, while the first
            // one declared is the name read back.
            e.ByNumber.TryAdd(v.Number, v.Name);
        }
        enums[e.FullName] = e;
    }

    static Field MakeField(FieldDescriptorProto f, bool proto3)
    {
        var repeated = f.Label == FieldLabel.Repeated;
        var scalar = f.Type is not (FieldType.Message or FieldType.Group or FieldType.String or FieldType.Bytes);
        // proto3 packs repeated scalars unless told not to; proto2 only when told to.
        var packed = repeated && scalar && (f.Options?.HasPacked == true ? f.Options.Packed : proto3);
        // The descriptor puts a proto3 optional field into a oneof of its own, which is not
        // recorded as one. ImplicitPresence marks the fields whose absence on the wire means zero:
        // singular proto3 fields that are neither optional, in a oneof, nor messages.
        return new Field
        {
            Name = f.Name,
            Number = f.Number,
            Type = f.Type,
            Repeated = repeated,
            Packed = packed,
            TypeName = f.TypeName.TrimStart('.'),
            Oneof = f.HasOneofIndex && !f.Proto3Optional ? f.OneofIndex : -1,
            ImplicitPresence = proto3 && !repeated && !f.Proto3Optional && !f.HasOneofIndex && f.Type != FieldType.Message,
            DefaultText = f.HasDefaultValue ? f.DefaultValue : null,
        };
    }

    /// <summary>
    /// Descriptors spell the special values this way. The invariant culture keeps "1.5" at one and
    /// a half where the system's decimal sign is a comma.
    /// </summary>
    internal static double ParseNumber(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.Parse(text, CultureInfo.InvariantCulture),
    };
}
