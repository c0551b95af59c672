namespace ScriptBinding;

/// <summary>
/// The loader every script read goes through (DoFile and require). One is current per process; making one
/// makes it current, so a host replaces the loader by constructing its own subclass.
/// </summary>
public class LuaFileUtils : IDisposable
{
    static LuaFileUtils? current;

    /// <summary>Bundle mode: subclasses read scripts from script bundles instead of folders.</summary>
    public bool beZip;

    /// <summary>Path patterns in which "?" stands for the script name without ".lua".</summary>
    protected readonly List<string> searchPaths = new();

    public LuaFileUtils() => current = this;

    /// <summary>The process-wide loader (a folder search of the working directory until a host makes its own).</summary>
    public static LuaFileUtils instance
    {
        get => current ??= new LuaFileUtils();
        set => current = value;
    }

    public IReadOnlyList<string> SearchPaths => searchPaths;

    /// <summary>Adds a folder ("scripts") or a pattern ("scripts/?.lua"); false when it is already there.</summary>
    public bool AddSearchPath(string path, bool front = false)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var pattern = path.Contains('?') ? path : Path.Combine(path, "?.lua");
        if (searchPaths.Contains(pattern)) return false;
        if (front) searchPaths.Insert(0, pattern);
        else searchPaths.Add(pattern);
        return true;
    }

    public virtual void Dispose()
    {
        searchPaths.Clear();
        if (current == this) current = null;
    }

    /// <summary>The script's bytes, or null when no search path holds it.</summary>
    public virtual byte[]? ReadFile(string fileName)
    {
        var path = FindFile(fileName);
        return path == null ? null : File.ReadAllBytes(path);
    }

    /// <summary>The lines require shows when a script is not found: every place that was tried.</summary>
    public virtual string FindFileError(string fileName)
    {
        var name = StripExtension(fileName);
        return string.Concat(searchPaths.Select(p => $"\n\tno file '{p.Replace("?", name)}'"))
            + (searchPaths.Count == 0 ? $"\n\tno file '{fileName}' (the script loader has no search paths)" : "");
    }

    public string? FindFile(string fileName)
    {
        if (Path.IsPathRooted(fileName) && File.Exists(fileName)) return fileName;
        var name = StripExtension(fileName);
        foreach (var pattern in searchPaths)
        {
            var path = pattern.Replace("?", name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    static string StripExtension(string fileName) =>
        fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName[..^4] : fileName;
}
