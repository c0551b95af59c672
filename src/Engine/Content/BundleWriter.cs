using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes one bundle: "bundle.json" first, then the entries in name order, all with one fixed time stamp,
/// so the same assets always give the same bytes. It checks nothing: a damaged bundle is written as readily as
/// a sound one.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>The time stamp of every entry: zip times are local wall-clock times, so one fixed value keeps builds identical.</summary>
    static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Small entries and already-compressed formats are stored: inflating them costs more than it saves.
    const int SmallestDeflated = 1024;

    static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    readonly SortedDictionary<string, byte[]> entries = new(StringComparer.Ordinal);

    public BundleWriter(string name, string kind = BundleDocument.AssetsKind) =>
        Document = new BundleDocument { Name = name, Kind = kind };

    /// <summary>The "bundle.json" that will be written; callers may change it freely.</summary>
    public BundleDocument Document { get; }

    /// <summary>Adds an asset stored under its own path, or under the entry name given.</summary>
    public void AddAsset(string path, string kind, byte[] data, IEnumerable<string>? refs = null, string? entry = null)
    {
        entry ??= path;
        Document.Assets.Add(new BundleAssetRecord
        {
            Path = path,
            Name = path[(path.LastIndexOf('/') + 1)..],
            Type = kind,
            Entry = entry,
            Refs = refs?.ToList() ?? new List<string>(),
        });
        entries[entry] = data;
    }

    /// <summary>Adds a zip entry that no asset record names.</summary>
    public void AddEntry(string entryName, byte[] data) => entries[entryName] = data;

    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var document = new BundleDocument
            {
                Format = Document.Format,
                Name = Document.Name,
                Kind = Document.Kind,
                Assets = Document.Assets.OrderBy(a => a.Path, StringComparer.Ordinal).ToList(),
            };
            Write(zip, BundleDocument.EntryName, JsonSerializer.SerializeToUtf8Bytes(document, JsonOptions), CompressionLevel.Optimal);
            foreach (var (name, data) in entries)
                Write(zip, name, data, data.Length < SmallestDeflated || IsCompressed(name) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        return memory.ToArray();
    }

    public void WriteTo(string file) => File.WriteAllBytes(file, ToBytes());

    static void Write(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(data);
    }

    // A TGA holds raw or run-length pixels, which still deflate well.
    static bool IsCompressed(string name) =>
        AssetKinds.OfFile(name) is AssetKinds.Image or AssetKinds.Sound && !name.EndsWith(".tga", StringComparison.OrdinalIgnoreCase);
}
