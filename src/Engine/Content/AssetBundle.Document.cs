using System.Buffers;
using System.Text.Json;

namespace Engine;

public sealed partial class AssetBundle
{
    internal sealed partial class Opening
    {
        /// <summary>
        /// One asset as "bundle.json" lists it: its path and kind as texts (the kinds are the few known ones, not copies),
        /// its file name and entry name as places in the document, read again while the asset is checked.
        /// </summary>
        struct Record
        {
            public bool Empty;
            public string? Path;
            public string? Kind;
            public int NameAt;
            public int EntryAt;
        }

        static readonly byte[][] DocumentMembers = Utf8("format", "name", "kind", "assets");
        static readonly byte[][] RecordMembers = Utf8("path", "name", "type", "entry", "refs");

        byte[]? json;
        int jsonLength;
        Record[] records = [];
        int count;
        string name = "", kind = BundleDocument.AssetsKind;
        string[] paths = [], kinds = [];
        ZipEntryPlace[] places = [];
        string?[]? otherNames;
        int[] pathSlots = [];

        void ReadDocument()
        {
            var index = directory!.Find(BundleDocument.EntryName);
            if (index < 0) throw new BundleFormatException($"no {BundleDocument.EntryName}");
            var place = directory.Place(index);
            if (place.Length > MaxEntryBytes) throw new BundleFormatException($"entry {BundleDocument.EntryName} claims {place.Length} bytes");
            // The text is read through twice, once whole and once asset by asset: it stays in a rented buffer until then.
            jsonLength = (int)place.Length;
            json = ArrayPool<byte>.Shared.Rent(jsonLength);
            place.Read(bytes!, json.AsSpan(0, jsonLength));
            int format;
            try { format = Parse(json.AsSpan(0, jsonLength)); }
            catch (JsonException e) { throw new BundleFormatException($"{BundleDocument.EntryName} is not valid: {e.Message}"); }
            if (format != BundleDocument.CurrentFormat) throw new BundleFormatException($"format {format} is not {BundleDocument.CurrentFormat}");
            if (string.IsNullOrEmpty(name)) throw new BundleFormatException("the bundle has no name");
            if (kind is not (BundleDocument.AssetsKind or BundleDocument.ScenesKind)) throw new BundleFormatException($"unknown kind '{kind}'");
            paths = new string[count];
            kinds = new string[count];
            places = new ZipEntryPlace[count];
            pathSlots = new int[SlotCount(count)];
        }

        /// <summary>
        /// Reads the document as the writer's record shape reads: members in any order, the last of a repeated one
        /// counting, others passed over, a missing one keeping its default and null as empty. Returns the format.
        /// </summary>
        int Parse(ReadOnlySpan<byte> text)
        {
            var reader = new Utf8JsonReader(text);
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                reader.Read();
                throw new BundleFormatException($"{BundleDocument.EntryName} is empty");
            }
            Expect(ref reader, JsonTokenType.StartObject, "the document");
            var format = BundleDocument.CurrentFormat;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = Member(ref reader, DocumentMembers);
                reader.Read();
                switch (member)
                {
                    case 0:
                        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out format)) throw Unexpected(ref reader, "format", "a 32-bit integer");
                        break;
                    case 1: name = Text(ref reader, "name") ?? ""; break;
                    case 2: kind = Text(ref reader, "kind") ?? ""; break;
                    case 3: ReadRecords(ref reader); break;
                    default: reader.Skip(); break;
                }
            }
            // Past the document only blanks may follow: anything else throws here.
            reader.Read();
            return format;
        }

        void ReadRecords(ref Utf8JsonReader reader)
        {
            count = 0;
            if (reader.TokenType == JsonTokenType.Null) return;
            Expect(ref reader, JsonTokenType.StartArray, "assets");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (count == records.Length) Grow();
                ref var record = ref records[count++];
                record = new Record { NameAt = -1, EntryAt = -1, Empty = reader.TokenType == JsonTokenType.Null };
                if (record.Empty) continue;
                Expect(ref reader, JsonTokenType.StartObject, "an asset");
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var member = Member(ref reader, RecordMembers);
                    reader.Read();
                    switch (member)
                    {
                        case 0: record.Path = Text(ref reader, "path"); break;
                        case 1: record.NameAt = TextPlace(ref reader, "name"); break;
                        case 2: record.Kind = KindOf(ref reader); break;
                        case 3: record.EntryAt = TextPlace(ref reader, "entry"); break;
                        case 4: Refs(ref reader); break;
                        default: reader.Skip(); break;
                    }
                }
            }
        }

        /// <summary>Room for more records; the first guess is the archive's entry count, which the assets' entries make up.</summary>
        void Grow()
        {
            var larger = ArrayPool<Record>.Shared.Rent(Math.Max(16, records.Length == 0 ? directory!.Count : 2 * records.Length));
            records.AsSpan().CopyTo(larger);
            if (records.Length > 0) ArrayPool<Record>.Shared.Return(records, clearArray: true);
            records = larger;
        }

        /// <summary>An asset's references: they matter to the content build, not here, but they must be texts.</summary>
        static void Refs(ref Utf8JsonReader reader)
        {
            if (reader.TokenType == JsonTokenType.Null) return;
            Expect(ref reader, JsonTokenType.StartArray, "refs");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Null)) throw Unexpected(ref reader, "refs", "a text");
        }

        /// <summary>The kind as the one known constant that spells it, so that a thousand assets share a few texts.</summary>
        static string? KindOf(ref Utf8JsonReader reader)
        {
            if (reader.TokenType == JsonTokenType.String)
                foreach (var known in AssetKinds.All)
                    if (reader.ValueTextEquals(known)) return known;
            return Text(ref reader, "type");
        }

        static string? Text(ref Utf8JsonReader reader, string member) => reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Null => null,
            _ => throw Unexpected(ref reader, member, "a text"),
        };

        /// <summary>Where a text value starts in the document; -1 for null, which reads as the empty default.</summary>
        static int TextPlace(ref Utf8JsonReader reader, string member) => reader.TokenType switch
        {
            JsonTokenType.String => (int)reader.TokenStartIndex,
            JsonTokenType.Null => -1,
            _ => throw Unexpected(ref reader, member, "a text"),
        };

        /// <summary>The text at a place in the document, in the scratch room when it fits; empty for none (-1).</summary>
        ReadOnlySpan<char> TextAt(int at, Span<char> scratch)
        {
            if (at < 0) return default;
            var reader = new Utf8JsonReader(json.AsSpan(at, jsonLength - at));
            reader.Read();
            return reader.ValueSpan.Length <= scratch.Length ? scratch[..reader.CopyString(scratch)] : reader.GetString();
        }

        static byte[][] Utf8(params string[] names) => names.Select(System.Text.Encoding.UTF8.GetBytes).ToArray();

        static int Member(ref Utf8JsonReader reader, byte[][] names)
        {
            for (var i = 0; i < names.Length; i++)
                if (reader.ValueTextEquals(names[i])) return i;
            return -1;
        }

        static void Expect(ref Utf8JsonReader reader, JsonTokenType token, string what)
        {
            if (reader.TokenType != token) throw Unexpected(ref reader, what, token == JsonTokenType.StartObject ? "an object" : "an array");
        }

        static JsonException Unexpected(ref Utf8JsonReader reader, string what, string wanted) =>
            new($"{what} is a {reader.TokenType} at byte {reader.TokenStartIndex}, not {wanted}");

        void ReleaseDocument()
        {
            if (json != null) ArrayPool<byte>.Shared.Return(json);
            if (records.Length > 0) ArrayPool<Record>.Shared.Return(records, clearArray: true);
            (json, records) = (null, []);
        }
    }
}
