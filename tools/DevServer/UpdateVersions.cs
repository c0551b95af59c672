using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using ContentBuild;

namespace DevServer;

/// <summary>
/// Builds the update archives: the content, then each version's overlay on top of the one before, each built with the
/// content tool; a version's archive holds the bundles whose bytes changed since the version before, and always the
/// index and the manifest bundle, so the game reads a whole version's index.
/// </summary>
public static class UpdateVersions
{
    /// <summary>
    /// The archives in version order; throws with the content tool's reasons when a build fails. The files the
    /// content build made join the content when their folder exists, as they do in the package.
    /// </summary>
    public static List<UpdateArchive> Build(string content, string? builtContent, string updates, string work)
    {
        var tree = Path.Combine(work, "tree");
        CopyInto(content, tree);
        if (builtContent != null && Directory.Exists(builtContent)) CopyInto(builtContent, tree);
        var previous = BuildTree(tree, Path.Combine(work, "base"));
        var archives = new List<UpdateArchive>();
        foreach (var version in Versions(updates))
        {
            CopyInto(Path.Combine(updates, version), tree);
            var built = BuildTree(tree, Path.Combine(work, version));
            var changed = built.Where(f => f.Key is ContentBuilder.IndexBundleName or ContentBuilder.ManifestBundleName
                || !previous.TryGetValue(f.Key, out var before) || !before.AsSpan().SequenceEqual(f.Value)).Select(f => f.Key).Order(StringComparer.Ordinal).ToList();
            var zip = Zip(changed.Select(name => (name, built[name])));
            archives.Add(new UpdateArchive(version, version + ".zip", zip, Convert.ToHexStringLower(MD5.HashData(zip)), changed));
            previous = built;
        }
        return archives;
    }

    /// <summary>The overlay folders whose names are versions of three or four decimal parts, oldest first.</summary>
    public static List<string> Versions(string updates)
    {
        if (!Directory.Exists(updates)) throw new DirectoryNotFoundException($"the updates folder {updates} does not exist");
        return Directory.GetDirectories(updates).Select(Path.GetFileName).OfType<string>()
            .Where(name => name.Split('.') is { Length: 3 or 4 } parts && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit)))
            .Order(Comparer<string>.Create(CompareVersions))
            .ToList();
    }

    /// <summary>Part by part; a missing fourth part counts as 0.</summary>
    static int CompareVersions(string a, string b)
    {
        var x = a.Split('.').Select(p => decimal.Parse(p, CultureInfo.InvariantCulture)).Append(0).Take(4).ToArray();
        var y = b.Split('.').Select(p => decimal.Parse(p, CultureInfo.InvariantCulture)).Append(0).Take(4).ToArray();
        for (var i = 0; i < 4; i++)
            if (x[i] != y[i]) return x[i].CompareTo(y[i]);
        return 0;
    }

    /// <summary>The built bundle folder: file name to bytes.</summary>
    public static Dictionary<string, byte[]> BuildTree(string sources, string output)
    {
        var builder = new ContentBuilder(sources, output);
        if (!builder.Build()) throw new InvalidOperationException($"the content of {output} does not build:\n" + string.Join("\n", builder.Errors));
        return ReadFolder(output);
    }

    public static Dictionary<string, byte[]> ReadFolder(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes, StringComparer.Ordinal);

    static byte[] Zip(IEnumerable<(string name, byte[] bytes)> files)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in files)
            {
                // Bundles are zips already: stored as they are. A fixed time keeps the archive's bytes, so its MD5 and
                // a partial download stay good across restarts of the server.
                var entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        return memory.ToArray();
    }

    static void CopyInto(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
