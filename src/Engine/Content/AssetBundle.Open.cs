using System.Buffers;
using System.IO.Compression;
using System.Text.Json;

namespace Engine;

public sealed partial class AssetBundle
{
    /// <summary>Largest entry the reader accepts; a larger length in a bundle is damage or an attack.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    const int EntriesCheckedPerStep = 512;

    /// <summary>Opens a bundle file, reading only its directory and "bundle.json"; null (with an error line) when it cannot.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        var opening = new Opening("LoadFromFile", path, () => OpenFile(path));
        foreach (var _ in opening.Steps()) { }
        return opening.Result;
    }

    /// <summary>Opens a bundle file over the next frames; the request's progress rises as the steps finish.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) =>
        new(new Opening("LoadFromFileAsync", path, () => OpenFile(path)));

    /// <summary>Opens a bundle held in memory (a deciphered script bundle); the bytes must stay unchanged while it is open.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            EngineLog.Error("[AssetBundle.LoadFromMemory] no bytes");
            return null;
        }
        var opening = new Opening("LoadFromMemory", "memory", () => new MemoryStream(bytes, writable: false));
        foreach (var _ in opening.Steps()) { }
        return opening.Result;
    }

    /// <summary>Opens a bundle held in memory over the next frames; the bytes must stay unchanged while it is open.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[]? bytes) =>
        new(new Opening("LoadFromMemoryAsync", "memory", () => bytes == null || bytes.Length == 0
            ? throw new BundleFormatException("no bytes")
            : new MemoryStream(bytes, writable: false)));

    static Stream OpenFile(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.RandomAccess);

    /// <summary>True for a relative "/"-separated name with no empty, "." or ".." part: it names something inside the archive.</summary>
    public static bool IsSafeEntryName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        // Walked in place: a bundle of a thousand assets checks three thousand names when it opens.
        var start = 0;
        for (var i = 0; i <= name.Length; i++)
        {
            if (i < name.Length)
            {
                var c = name[i];
                if (c is '\\' or ':' || char.IsControl(c)) return false;
                if (c != '/') continue;
            }
            var part = name.AsSpan(start, i - start);
            if (part.Length == 0 || part is "." or "..") return false;
            start = i + 1;
        }
        return true;
    }

    /// <summary>The steps of opening one bundle, run all at once or one per frame; every failure ends in a logged null.</summary>
    internal sealed class Opening(string operation, string source, Func<Stream> open)
    {
        Stream? stream;
        ZipArchive? zip;
        BundleDocument? document;
        ZipArchiveEntry[]? entries;
        Dictionary<string, int>? byPath;

        public AssetBundle? Result { get; private set; }

        /// <summary>Yields the progress after each step; the last step makes the bundle.</summary>
        public IEnumerable<float> Steps()
        {
            if (!Try(OpenArchive)) yield break;
            yield return 0.3f;
            if (!Try(ReadDocument)) yield break;
            yield return 0.5f;
            var count = document!.Assets.Count;
            entries = new ZipArchiveEntry[count];
            byPath = new Dictionary<string, int>(count, StringComparer.OrdinalIgnoreCase);
            for (var first = 0; first < count; first += EntriesCheckedPerStep)
            {
                var start = first;
                if (!Try(() => CheckAssets(start, Math.Min(count, start + EntriesCheckedPerStep)))) yield break;
                yield return 0.5f + 0.4f * Math.Min(count, start + EntriesCheckedPerStep) / count;
            }
            Result = new AssetBundle(source, stream!, zip!, document, entries, byPath);
        }

        bool Try(Action step)
        {
            try
            {
                step();
                return true;
            }
            catch (Exception e)
            {
                var reason = e is BundleFormatException ? e.Message : $"{e.GetType().Name}: {e.Message}";
                EngineLog.Error($"[AssetBundle.{operation}] {source}: {reason}");
                zip?.Dispose();
                stream?.Dispose();
                return false;
            }
        }

        void OpenArchive()
        {
            stream = open();
            if (stream.Length == 0) throw new BundleFormatException("the file is empty");
            zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            foreach (var e in zip.Entries)
                if (!IsSafeEntryName(e.FullName)) throw new BundleFormatException($"entry name '{e.FullName}' points outside the bundle");
        }

        void ReadDocument()
        {
            var entry = zip!.GetEntry(BundleDocument.EntryName) ?? throw new BundleFormatException($"no {BundleDocument.EntryName}");
            if (entry.Length > MaxEntryBytes) throw new BundleFormatException($"entry {entry.FullName} claims {entry.Length} bytes");
            // The text is only read through once: it goes into a rented buffer, not an array of its own.
            var length = (int)entry.Length;
            var text = ArrayPool<byte>.Shared.Rent(length);
            BundleDocument? doc;
            try
            {
                using (var s = entry.Open()) s.ReadExactly(text, 0, length);
                doc = JsonSerializer.Deserialize<BundleDocument>(text.AsSpan(0, length));
            }
            catch (JsonException e) { throw new BundleFormatException($"{BundleDocument.EntryName} is not valid: {e.Message}"); }
            finally { ArrayPool<byte>.Shared.Return(text); }
            if (doc == null) throw new BundleFormatException($"{BundleDocument.EntryName} is empty");
            if (doc.Format != BundleDocument.CurrentFormat) throw new BundleFormatException($"format {doc.Format} is not {BundleDocument.CurrentFormat}");
            if (string.IsNullOrEmpty(doc.Name)) throw new BundleFormatException("the bundle has no name");
            if (doc.Kind is not (BundleDocument.AssetsKind or BundleDocument.ScenesKind)) throw new BundleFormatException($"unknown kind '{doc.Kind}'");
            doc.Assets ??= new List<BundleAssetRecord>();
            document = doc;
        }

        void CheckAssets(int from, int to)
        {
            for (var i = from; i < to; i++)
            {
                var a = document!.Assets[i] ?? throw new BundleFormatException($"asset {i} is empty");
                if (!IsSafeEntryName(a.Path)) throw new BundleFormatException($"asset path '{a.Path}' points outside the bundle");
                if (!IsSafeEntryName(a.Entry)) throw new BundleFormatException($"entry name '{a.Entry}' of {a.Path} points outside the bundle");
                if (string.IsNullOrEmpty(a.Name) || a.Name.Contains('/')) throw new BundleFormatException($"asset {a.Path} has no valid name");
                if (string.IsNullOrEmpty(a.Type)) throw new BundleFormatException($"asset {a.Path} has no type");
                if (document.Kind == BundleDocument.ScenesKind && a.Type != AssetKinds.Scene) throw new BundleFormatException($"scene bundle holds {a.Path}, which is not a scene");
                if (!byPath!.TryAdd(a.Path, i)) throw new BundleFormatException($"asset path {a.Path} is listed twice");
                a.Refs ??= new List<string>();
                var entry = zip!.GetEntry(a.Entry) ?? throw new BundleFormatException($"entry {a.Entry} of {a.Path} is missing");
                if (entry.Length > MaxEntryBytes) throw new BundleFormatException($"entry {a.Entry} claims {entry.Length} bytes");
                entries![i] = entry;
            }
        }
    }

    /// <summary>The whole entry; a stream that ends before its recorded length is damage, not a short asset.</summary>
    static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        if (entry.Length > MaxEntryBytes) throw new BundleFormatException($"entry {entry.FullName} claims {entry.Length} bytes");
        var bytes = new byte[entry.Length];
        using var s = entry.Open();
        s.ReadExactly(bytes);
        return bytes;
    }
}
