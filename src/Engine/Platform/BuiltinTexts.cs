using System.Text;

namespace Engine;

/// <summary>Named text resources of the application package: files in its data folder, found by name with any extension.</summary>
public static class BuiltinTexts
{
    static readonly string[] Extensions = [".txt", ".json", ".bytes", ".xml", ""];

    public static string? PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..") || Path.IsPathRooted(name)) return null;
        foreach (var ext in Extensions)
        {
            var path = Path.Combine(AppFolders.PackageDataFolder, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The text, or null when the package has no such resource.</summary>
    public static string? LoadText(string name)
    {
        var bytes = LoadBytes(name);
        if (bytes == null) return null;
        // Strip a UTF-8 byte-order mark: JSON and table readers must not see it.
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    public static byte[]? LoadBytes(string name)
    {
        var path = PathOf(name);
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (IOException e) { EngineLog.Error($"[BuiltinTexts.LoadBytes] {name}: {e.Message}"); return null; }
    }
}
