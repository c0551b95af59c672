using System.IO.Compression;
using Engine;

public static partial class HotfixUtility
{
    const int CopyChunkSize = 4096;

    /// <summary>
    /// Unpacks the zip file into the folder, replacing files it names and keeping the others. Every entry name is checked
    /// before anything is written: an archive that names a place outside the folder ("..", a rooted or drive-letter
    /// name) or a name with an empty or "." step ("", ".", "./", "a//b") is refused whole, since update archives come
    /// from the network.
    /// </summary>
    public static bool DecompressToDirectory(string TargetPath, string ZipFilePath)
    {
        if (!File.Exists(ZipFilePath))
        {
            EngineLog.Error("[DecompressToDirectory] Zip no exist : " + ZipFilePath);
            return false;
        }
        try
        {
            var target = Path.GetFullPath(TargetPath).Replace('\\', '/').TrimEnd('/');
            using var archive = ZipFile.OpenRead(ZipFilePath);
            var places = archive.Entries.Select(entry => Place(target, entry)).ToList();
            string? made = null;
            foreach (var (entry, path, isFolder) in places)
            {
                // Entries of one folder come together: the folder is made once for them.
                var folder = isFolder ? path : Path.GetDirectoryName(path)!;
                if (folder != made) Directory.CreateDirectory(made = folder);
                if (isFolder) continue;
                using var source = entry.Open();
                // Replaced by a new file rather than truncated: ext4 writes a file truncated to nothing back to disk
                // as it closes, which doubles the time of an unpack.
                if (File.Exists(path)) File.Delete(path);
                using var output = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 0);
                source.CopyTo(output, CopyChunkSize);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("[DecompressToDirectory] ex = " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Where an entry goes; "\" separates folders as "/" does.</summary>
    static (ZipArchiveEntry entry, string path, bool isFolder) Place(string target, ZipArchiveEntry entry)
    {
        var name = entry.FullName;
        var isFolder = name.EndsWith('/') || name.EndsWith('\\');
        if (isFolder && name.StartsWith('\\')) name = ReplaceFirst(name, "\\", "", 0);
        var steps = name.Split('/', '\\');
        var isDrive = name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0]);
        if (Path.IsPathRooted(name) || name.StartsWith('/') || isDrive || steps.Contains(".."))
            throw new InvalidDataException($"the entry '{entry.FullName}' names a place outside {target}");
        // "", "." or "./" would name the folder itself, and a file written there takes the folder's place.
        if (steps.SkipLast(isFolder ? 1 : 0).Any(step => step is "" or "."))
            throw new InvalidDataException($"the entry '{entry.FullName}' has an empty or \".\" step in its name");
        var path = Path.GetFullPath(Path.Combine(target, name).Replace('\\', '/'));
        if (path != target && !path.StartsWith(target + "/", StringComparison.Ordinal))
            throw new InvalidDataException($"the entry '{entry.FullName}' names a place outside {target}");
        return (entry, path, isFolder);
    }
}
