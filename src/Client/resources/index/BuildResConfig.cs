using System.Globalization;
using System.Text;
using Engine;

namespace ZORizadizav;

/// <summary>
/// Reads the content build configuration: one line per content folder,
/// "path;recursion;ext|ext;fragment|fragment[;forced.vantor3d]".
/// </summary>
public static class BuildResConfig
{
    public const string ConfigFile = "Assets/Config/BuildResConfig.txt";

    public sealed class Entry
    {
        public string path = "";
        public bool recursion;
        public HashSet<string>? extSet;
        public List<string>? excludeNames;
        public string forceABName = "";
    }

    public static List<Entry> mConfigEntryList = new();

    /// <summary>Reads the configuration; on any fault it logs the line and keeps the entries it had.</summary>
    public static bool LoadConfig(ResSearchPath? rsp2)
    {
        var lines = ReadLines(Path.Combine(EditorContext.ProjectFolder, ConfigFile));
        if (lines == null || lines.Count == 0)
        {
            EngineLog.Error("BuildResConfig.Load Errror!");
            return false;
        }
        var entries = new List<Entry>();
        foreach (var line in lines)
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var fields = line.Split(';');
            if (fields.Length < 4)
            {
                EngineLog.Error(string.Format("BuildResConfig Split Error2! t={0}", line));
                return false;
            }
            if (!int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var depth))
            {
                EngineLog.Error(string.Format("[BuildResConfig.LoadConfig] recursion is not a whole number! t={0}", line));
                return false;
            }
            var entry = new Entry
            {
                path = fields[0],
                recursion = depth == 1,
                extSet = Extensions(fields[2]),
                excludeNames = Fragments(fields[3]),
            };
            if (fields.Length >= 5)
            {
                if (fields[4].Length == 0 || !fields[4].EndsWith(ResModule.AssetBundleExt, StringComparison.Ordinal))
                {
                    EngineLog.Error(string.Format("BuildResConfig Invalid Force AssetBundle Name! t={0}", line));
                    return false;
                }
                entry.forceABName = fields[4];
            }
            entries.Add(entry);
        }
        if (rsp2 != null)
            foreach (var entry in entries) rsp2.AddSearchPath(entry.path, entry.extSet, entry.excludeNames, entry.recursion);
        mConfigEntryList = entries;
        return true;
    }

    static List<string>? ReadLines(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllLines(file, Encoding.UTF8).ToList() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[BuildResConfig.LoadConfig] cannot read {file}: {e.Message}");
            return null;
        }
    }

    static HashSet<string>? Extensions(string field)
    {
        if (field.Length == 0 || field == "*") return null;
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in field.Split('|'))
        {
            if (part.Length == 0) continue;
            var ext = part.ToLowerInvariant();
            set.Add(ext[0] == '.' ? ext : "." + ext);
        }
        return set;
    }

    static List<string>? Fragments(string field) =>
        field.Length == 0 ? null : field.Split('|').Where(f => f.Length > 0).ToList();

    /// <summary>
    /// Every content file the configuration names, mapped to its forced bundle name ("" for none);
    /// a later entry listing the same file replaces the name. False when the configuration failed.
    /// </summary>
    public static bool LoadAndGetAllSearchFiles(out Dictionary<string, string> allFiles)
    {
        allFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!LoadConfig(null)) return false;
        foreach (var entry in mConfigEntryList)
        {
            var files = new List<string>();
            FileUtilEx.GetAllFiles(entry.path, entry.extSet, files, entry.recursion);
            foreach (var file in files)
            {
                if (Path.GetExtension(file) == ".meta" || IsExcluded(file, entry.excludeNames)) continue;
                allFiles[file] = entry.forceABName;
            }
        }
        return true;
    }

    /// <summary>
    /// Whether a content path is left out by one of the fragments. Only a fragment's first occurrence
    /// counts: it excludes when the fragment starts with a mark (neither letter nor digit), or when a
    /// mark follows it, so "Editor" excludes "a/Editor/b.png" and "a/Editor.png" but not "a/Editors/b.png".
    /// </summary>
    public static bool IsExcluded(string path, IReadOnlyList<string>? excludeNames)
    {
        if (excludeNames == null) return false;
        foreach (var fragment in excludeNames)
        {
            if (fragment.Length == 0) continue;
            int at = path.IndexOf(fragment, StringComparison.Ordinal);
            if (at < 0) continue;
            if (!char.IsLetterOrDigit(fragment[0])) return true;
            int after = at + fragment.Length;
            if (after < path.Length && !char.IsLetterOrDigit(path[after])) return true;
        }
        return false;
    }
}
