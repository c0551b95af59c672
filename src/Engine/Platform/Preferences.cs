using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Key-value preferences (int, float, string) in a file in the persistent folder. Changes are written
/// at the end of the frame and at shut-down, always to a temporary file first and then renamed,
/// so a write cut short leaves the previous file whole.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    static readonly object Gate = new();
    static Dictionary<string, object>? values;
    static string? loadedFolder, loadedFrom;
    static bool dirty;

    /// <summary>The values of the file in the current persistent folder, loaded again only when the folder changed.</summary>
    static Dictionary<string, object> Values
    {
        get
        {
            // The folder is the same string until it is set again, so a read compares one reference and makes no path.
            var folder = AppFolders.PersistentFolder;
            if (values != null && ReferenceEquals(folder, loadedFolder)) return values;
            if (values == null || folder != loadedFolder)
            {
                loadedFrom = Path.Combine(folder, FileName);
                values = Load(loadedFrom);
                dirty = false;
            }
            loadedFolder = folder;
            return values;
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    public static void DeleteKey(string key)
    {
        lock (Gate) dirty |= Values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Values.Clear();
            dirty = true;
        }
    }

    static void Set(string key, object value)
    {
        lock (Gate)
        {
            Values[key] = value;
            dirty = true;
        }
    }

    /// <summary>Writes now.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (values == null) return;
            Write(loadedFrom!, values);
            dirty = false;
        }
    }

    internal static void FlushIfDirty()
    {
        if (dirty) Save();
    }

    /// <summary>Forgets what is in memory; the next read loads the file again.</summary>
    internal static void Unload()
    {
        lock (Gate)
        {
            values = null;
            loadedFolder = loadedFrom = null;
            dirty = false;
        }
    }

    static void Write(string path, Dictionary<string, object> map)
    {
        var root = new JsonObject();
        foreach (var (k, v) in map)
        {
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f.ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["string"] = (string)v },
            };
        }
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[Preferences.Save] {path}: {e.Message}");
        }
    }

    static Dictionary<string, object> Load(string path)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(path)) return map;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root) return map;
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject entry) continue;
                if (entry["int"] is JsonValue i && i.TryGetValue(out int iv)) map[k] = iv;
                else if (entry["float"] is JsonValue f && float.TryParse(f.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fv)) map[k] = fv;
                else if (entry["string"] is JsonValue s && s.TryGetValue(out string? sv)) map[k] = sv;
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            EngineLog.Error($"[Preferences.Load] {path} is unreadable, starting empty: {e.Message}");
        }
        return map;
    }
}
