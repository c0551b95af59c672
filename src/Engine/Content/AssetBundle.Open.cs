namespace Engine;

public sealed partial class AssetBundle
{
    /// <summary>Largest entry the reader accepts; a larger length in a bundle is damage or an attack.</summary>
    public const long MaxEntryBytes = 256L * 1024 * 1024;

    const int EntriesCheckedPerStep = 512;

    /// <summary>Opens a bundle file, reading only its directory and "bundle.json"; null (with an error line) when it cannot.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        var opening = new Opening("LoadFromFile", path, () => BundleBytes.OfFile(path));
        foreach (var _ in opening.Steps()) { }
        return opening.Result;
    }

    /// <summary>Opens a bundle file over the next frames; the request's progress rises as the steps finish.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) =>
        new(new Opening("LoadFromFileAsync", path, () => BundleBytes.OfFile(path)));

    /// <summary>Opens a bundle held in memory (a deciphered script bundle); the bytes must stay unchanged while it is open.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            EngineLog.Error("[AssetBundle.LoadFromMemory] no bytes");
            return null;
        }
        var opening = new Opening("LoadFromMemory", "memory", () => BundleBytes.OfMemory(bytes));
        foreach (var _ in opening.Steps()) { }
        return opening.Result;
    }

    /// <summary>Opens a bundle held in memory over the next frames; the bytes must stay unchanged while it is open.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[]? bytes) =>
        new(new Opening("LoadFromMemoryAsync", "memory", () => bytes == null || bytes.Length == 0
            ? throw new BundleFormatException("no bytes")
            : BundleBytes.OfMemory(bytes)));

    /// <summary>True for a relative "/"-separated name with no empty, "." or ".." part: it names something inside the archive.</summary>
    public static bool IsSafeEntryName(string? name) => IsSafeEntryName(name.AsSpan());

    internal static bool IsSafeEntryName(ReadOnlySpan<char> name)
    {
        if (name.IsEmpty) return false;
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
            var part = name[start..i];
            if (part.Length == 0 || part is "." or "..") return false;
            start = i + 1;
        }
        return true;
    }

    /// <summary>
    /// The steps of opening one bundle, run all at once or one per frame; every failure ends in a logged null. The
    /// directory, "bundle.json" and what was read from it are rented while the bundle opens and go back when the
    /// steps end; the bundle keeps only its arrays.
    /// </summary>
    internal sealed partial class Opening(string operation, string source, Func<BundleBytes> open)
    {
        BundleBytes? bytes;
        ZipDirectory? directory;

        public AssetBundle? Result { get; private set; }

        /// <summary>Yields the progress after each step; the last step makes the bundle.</summary>
        public IEnumerable<float> Steps()
        {
            try
            {
                if (!Try(OpenArchive)) yield break;
                yield return 0.3f;
                if (!Try(ReadDocument)) yield break;
                yield return 0.5f;
                for (var first = 0; first < count; first += EntriesCheckedPerStep)
                {
                    var start = first;
                    if (!Try(() => CheckAssets(start, Math.Min(count, start + EntriesCheckedPerStep)))) yield break;
                    yield return 0.5f + 0.4f * Math.Min(count, start + EntriesCheckedPerStep) / count;
                }
                Result = new AssetBundle(source, bytes!, name, kind, paths, kinds, places, otherNames, pathSlots);
            }
            finally
            {
                directory?.Dispose();
                directory = null;
                ReleaseDocument();
            }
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
                bytes?.Dispose();
                return false;
            }
        }

        void OpenArchive()
        {
            bytes = open();
            if (bytes.Length == 0) throw new BundleFormatException("the file is empty");
            directory = ZipDirectory.Read(bytes);
        }

        void CheckAssets(int from, int to)
        {
            Span<char> entryText = stackalloc char[256], nameText = stackalloc char[256];
            for (var i = from; i < to; i++)
            {
                ref readonly var a = ref records[i];
                if (a.Empty) throw new BundleFormatException($"asset {i} is empty");
                var path = a.Path;
                if (!IsSafeEntryName(path)) throw new BundleFormatException($"asset path '{path}' points outside the bundle");
                var entry = TextAt(a.EntryAt, entryText);
                if (!IsSafeEntryName(entry)) throw new BundleFormatException($"entry name '{entry}' of {path} points outside the bundle");
                var fileName = TextAt(a.NameAt, nameText);
                if (fileName.IsEmpty || fileName.Contains('/')) throw new BundleFormatException($"asset {path} has no valid name");
                if (string.IsNullOrEmpty(a.Kind)) throw new BundleFormatException($"asset {path} has no type");
                if (kind == BundleDocument.ScenesKind && a.Kind != AssetKinds.Scene) throw new BundleFormatException($"scene bundle holds {path}, which is not a scene");
                (paths[i], kinds[i]) = (path!, a.Kind);
                if (!AddPath(pathSlots, paths, i)) throw new BundleFormatException($"asset path {path} is listed twice");
                if (!fileName.SequenceEqual(path.AsSpan(path!.LastIndexOf('/') + 1))) (otherNames ??= new string?[count])[i] = fileName.ToString();
                var at = directory!.Find(entry);
                if (at < 0) throw new BundleFormatException($"entry {entry} of {path} is missing");
                var place = directory.Place(at);
                if (place.Length > MaxEntryBytes) throw new BundleFormatException($"entry {entry} claims {place.Length} bytes");
                places[i] = place;
            }
        }
    }
}
