using System.Text;

namespace ZORizadizav;

/// <summary>File and folder helpers of the resource system and its tools; every path they return uses "/".</summary>
public static class FileUtilEx
{
    /// <summary>
    /// Turns backslashes into "/", folds repeated "/" and resolves ".." segments. A path that needed
    /// resolving comes back ending with "/"; a rooted path keeps its leading "/".
    /// </summary>
    public static string CorrectPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        path = path.Replace('\\', '/');
        while (path.Contains("//")) path = path.Replace("//", "/");
        int firstUp = path.IndexOf("..", StringComparison.Ordinal);
        if (firstUp <= 0) return path;

        var segments = path.Split('/');
        var kept = new List<string>(segments.Length);
        for (int i = segments.Length - 1; i >= 0;)
        {
            if (segments[i] != "..")
            {
                kept.Add(segments[i]);
                i--;
                continue;
            }
            int run = 0;
            while (i - run >= 0 && segments[i - run] == "..") run++;
            // The run of ".." and as many segments before it, whatever they are.
            i -= 2 * run;
        }
        kept.Reverse();
        var result = new StringBuilder(path.Length);
        if (path[0] == '/') result.Append('/');
        foreach (var segment in kept)
            if (segment.Length > 0) result.Append(segment).Append('/');
        return result.ToString();
    }

    /// <summary>Creates every folder of the path; a path not ending in "/" names a file whose folder is made.</summary>
    public static bool CreateDirTree(string path)
    {
        var corrected = CorrectPath(path);
        int lastSlash = corrected.LastIndexOf('/');
        var folder = corrected.EndsWith('/') ? corrected : lastSlash < 0 ? "" : corrected[..lastSlash];
        if (folder.Length > 0) Directory.CreateDirectory(folder);
        return true;
    }

    /// <summary>
    /// Appends the files of a folder (lower-case extension with its dot in the filter, or every file without
    /// one), then, when asked, those of its sub-folders depth first. Names are listed in ordinal order so
    /// that content builds do not depend on the file system.
    /// </summary>
    public static void GetAllFiles(string path, ICollection<string>? includeFileExt, List<string> retList, bool recursion)
    {
        if (!Directory.Exists(path)) return;
        foreach (var file in Sorted(Directory.GetFiles(path)))
        {
            if (includeFileExt == null || includeFileExt.Contains(Path.GetExtension(file).ToLowerInvariant()))
                retList.Add(file.Replace('\\', '/'));
        }
        if (!recursion) return;
        foreach (var folder in Sorted(Directory.GetDirectories(path)))
            GetAllFiles(folder, includeFileExt, retList, true);
    }

    static string[] Sorted(string[] entries)
    {
        Array.Sort(entries, StringComparer.Ordinal);
        return entries;
    }

    public static bool IsFileExist(string filePath) => File.Exists(filePath);

    /// <summary>The file exists under exactly this spelling of its name, even where the file system ignores case.</summary>
    public static bool IsFileExistsCase(string filePath)
    {
        if (!File.Exists(filePath)) return false;
        var folder = Path.GetDirectoryName(filePath);
        var name = Path.GetFileName(filePath);
        // Listed without a search pattern: a name holding "*" or "?" must not match other files.
        return Directory.EnumerateFiles(string.IsNullOrEmpty(folder) ? "." : folder)
            .Any(f => string.Equals(Path.GetFileName(f), name, StringComparison.Ordinal));
    }

    public static bool IsSamePath(string path1, string path2) => Slashed(path1) == Slashed(path2);

    static string Slashed(string path) => path.Replace('\\', '/').Replace("//", "/");

    /// <summary>
    /// True for a bare file name: no folder part, no "." or "..", no wildcard and no control character.
    /// Names that come from scripts or tables are checked with it before they are joined to a folder.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == "..") return false;
        foreach (var c in name)
            if (c is '/' or '\\' or '*' or '?' or ':' || char.IsControl(c)) return false;
        return true;
    }

    public static byte[] ReadAllBytes(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > int.MaxValue) throw new OverflowException($"{filePath} is 2 GiB or more");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The whole file in the given encoding unless a byte-order mark says otherwise; "" when reading fails after the open.</summary>
    public static string ReadAll(string filePath, Encoding coding)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.None);
        try
        {
            using var reader = new StreamReader(stream, coding, true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or DecoderFallbackException)
        {
            return "";
        }
    }

    /// <summary>Creates or replaces the file with the text, preceded by the encoding's byte-order mark when it has one.</summary>
    public static bool WriteAll(string filePath, string text, Encoding coding)
    {
        using var stream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.None);
        try
        {
            stream.Write(coding.GetPreamble());
            stream.Write(coding.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or EncoderFallbackException)
        {
            return false;
        }
    }

    public static List<string>? ReadAllLine(string filePath)
    {
        using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8, true);
        var lines = new List<string>();
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine()) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// Copies the folder tree, and with <paramref name="bCopyFile"/> its files: one filter is a wildcard
    /// pattern on the names; several, separated by "|", are "*.ext" forms matched against each extension.
    /// </summary>
    public static void CopyDir(string srcPath, string destPath, bool bCopyFile, string fileFilter)
    {
        Directory.CreateDirectory(destPath);
        foreach (var folder in Directory.GetDirectories(srcPath, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(destPath, Path.GetRelativePath(srcPath, folder)));
        if (!bCopyFile) return;

        var parts = (fileFilter ?? "").Split('|');
        IEnumerable<string> files = parts.Length == 1
            ? Directory.GetFiles(srcPath, parts[0], SearchOption.AllDirectories)
            : Directory.GetFiles(srcPath, "*", SearchOption.AllDirectories)
                .Where(f => parts.Contains("*" + Path.GetExtension(f).ToLowerInvariant(), StringComparer.Ordinal));
        foreach (var file in files)
            File.Copy(file, Path.Combine(destPath, Path.GetRelativePath(srcPath, file)), true);
    }

    /// <summary>Deletes everything directly in the folder except the kept names (any letter case); the folder itself stays.</summary>
    public static void DeleteDir(string srcPath, IEnumerable<string>? totalFileNameNoDelete)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal);
        if (totalFileNameNoDelete != null)
            foreach (var name in totalFileNameNoDelete) keep.Add(name.ToLowerInvariant());
        foreach (var folder in Directory.GetDirectories(srcPath))
            if (!keep.Contains(Path.GetFileName(folder).ToLowerInvariant())) Directory.Delete(folder, true);
        foreach (var file in Directory.GetFiles(srcPath))
            if (!keep.Contains(Path.GetFileName(file).ToLowerInvariant())) File.Delete(file);
    }
}
