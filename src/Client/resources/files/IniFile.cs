/*
 * Holds settings as an ordered map of sections, each an ordered map of keys to text. Open reads a
 * file and passes its text to Parse, which fills IniConfigDic; the getters, setters and removers
 * then work on that map in memory, and SaveIni writes it to the path Open stored. Names pass
 * through Fold both when stored and when looked up, so the two sides must agree on
 * IsCaseSensitive. Numbers are kept as text and converted only in GetInt, SetInt and AddInt.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace ZORizadizav;

/// <summary>
/// INI text: "[Section]" lines and "key=value" lines, "#" comments after the first character.
/// Unless case-sensitive, section names and keys are upper-cased when stored and looked up.
/// </summary>
public class IniFile
{
    public static readonly char[] TrimStart = { ' ', '\t' };
    public static readonly char[] TrimEnd = { ' ', '\t', '\r', '\n' };
    public const string DELEMITER = "=";

    public string? strFilePath;
    /// <summary>
    /// Choose it before adding entries: stored names are not folded again, so after a change from
    /// true to false a stored "Key" is no longer found.
    /// </summary>
    public bool IsCaseSensitive;
    public readonly OrderedDictionary<string, OrderedDictionary<string, string>> IniConfigDic = new();

    /// <summary>Reads the file and merges it into what is held; false with a warning when it is missing or unreadable.</summary>
    public bool Open(string path, bool isCaseSensitive)
    {
        // Stored before the existence check, so after Open fails on a missing file, entries can
        // still be set and SaveIni can create it.
        strFilePath = path;
        IsCaseSensitive = isCaseSensitive;
        if (!File.Exists(path))
        {
            EngineLog.Warning("the ini file's path is error：" + path);
            return false;
        }
        string content;
        try
        {
            // ReadAll throws when the file cannot be opened, which is caught below, but gives ""
            // when reading fails later; Parse turns that into false.
            content = FileUtilEx.ReadAll(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[IniFile.Open] cannot read {path}: {e.Message}");
            return false;
        }
        return Parse(content);
    }

    public bool Parse(string? content)
    {
        if (string.IsNullOrEmpty(content))
        {
            EngineLog.Warning("ini parse content is empty!");
            return false;
        }
        // Starts as null on each call, so a text merged later needs its own section line before
        // its first key.
        OrderedDictionary<string, string>? current = null;
        foreach (var rawLine in content.Split('\n'))
        {
            // The search starts at index 1, or at 0 for an empty line, where 1 would be out of
            // range. "a=1 # note" is cut to "a=1 " and trimmed to "a=1"; a "#" in first position
            // does not cut the line.
            int comment = rawLine.IndexOf('#', Math.Min(1, rawLine.Length));
            var line = (comment > 0 ? rawLine[..comment] : rawLine).TrimStart(TrimStart).TrimEnd(TrimEnd);
            if (line.Length == 0) continue;

            if (TryParseSection(line, out var section))
            {
                section = Fold(section);
                if (!IniConfigDic.TryGetValue(section, out current))
                    IniConfigDic.Add(section, current = new OrderedDictionary<string, string>());
                continue;
            }
            if (current == null)
            {
                EngineLog.Warning("the ini file's format is error，lost [Section]'s information");
                continue;
            }
            // Lines that are not a usable pair are dropped without a warning, and Parse still
            // returns true.
            if (!TryParseConfig(line, out var key, out var value)) continue;
            key = Fold(key);
            if (current.ContainsKey(key)) EngineLog.Warning("the Key[" + key + "] is appear repeat");
            // The last value wins, also over one from an earlier Open or Parse, and the key keeps
            // its first position.
            current[key] = value;
        }
        return true;
    }

    /// <summary>A trimmed line "[name]"; the name is given untrimmed.</summary>
    public bool TryParseSection(string strLine, out string section)
    {
        section = "";
        if (strLine.Length < 2 || strLine[0] != '[' || strLine[^1] != ']') return false;
        section = strLine[1..^1];
        return true;
    }

    /// <summary>A trimmed line holding exactly one "=", with a non-empty key before it and value after it.</summary>
    public bool TryParseConfig(string strLine, out string key, out string val)
    {
        key = val = "";
        if (strLine.Length < 3) return false;
        int at = strLine.IndexOf(DELEMITER, StringComparison.Ordinal);
        // A second "=" rejects the line, so "a=b=c" gives false. "ab=" passes here and fails the
        // final length test with key already set, so use the results only on true.
        if (at < 0 || strLine.IndexOf(DELEMITER, at + 1, StringComparison.Ordinal) >= 0) return false;
        key = strLine[..at].TrimStart(TrimStart).TrimEnd(TrimEnd);
        val = strLine[(at + 1)..].TrimStart(TrimStart).TrimEnd(TrimEnd);
        return key.Length > 0 && val.Length > 0;
    }

    // Invariant upper-casing: a file written under one locale must read the same under another.
    string Fold(string name) => IsCaseSensitive ? name : name.ToUpperInvariant();

    public string GetString(string section, string key, string defaultVal) =>
        IniConfigDic.TryGetValue(Fold(section), out var entries) && entries.TryGetValue(Fold(key), out var value) ? value : defaultVal;

    /// <summary>The value as a whole number; the default when it is missing or, with a warning, not a whole number.</summary>
    public int GetInt(string section, string key, int defaultVal)
    {
        var text = GetString(section, key, null!);
        if (text == null) return defaultVal;
        // A sign is accepted; "1.5" and "2147483648", one above the int range, both end in the
        // warning and the default.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        EngineLog.Warning($"[IniFile.GetInt] [{section}] {key}={text} is not a whole number!");
        return defaultVal;
    }

    public void SetString(string section, string key, string val) => Put(section, key, val, replace: true);

    public void AddString(string section, string key, string val) => Put(section, key, val, replace: false);

    public void SetInt(string section, string key, int val) => SetString(section, key, val.ToString(CultureInfo.InvariantCulture));

    public void AddInt(string section, string key, int val) => AddString(section, key, val.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Set and Add meet here and differ only when the key exists: Set overwrites, Add keeps the old
    /// value. An empty section, key or value makes the call do nothing, so setting "" does not
    /// clear an entry; RemoveConfig does that.
    /// </summary>
    void Put(string section, string key, string val, bool replace)
    {
        if (string.IsNullOrEmpty(section) || string.IsNullOrEmpty(key) || string.IsNullOrEmpty(val)) return;
        section = Fold(section);
        key = Fold(key);
        if (!IniConfigDic.TryGetValue(section, out var entries))
            IniConfigDic.Add(section, entries = new OrderedDictionary<string, string>());
        if (replace || !entries.ContainsKey(key)) entries[key] = val;
    }

    public bool RemoveSection(string section) => IniConfigDic.Remove(Fold(section));

    /// <summary>
    /// Removing the last key leaves the section in place, and SaveIni still writes its header.
    /// </summary>
    public bool RemoveConfig(string section, string key) =>
        IniConfigDic.TryGetValue(Fold(section), out var entries) && entries.Remove(Fold(key));

    /// <summary>The section's own map: changing it changes the file's content.</summary>
    public OrderedDictionary<string, string>? GetSectionInfo(string section) =>
        IniConfigDic.TryGetValue(Fold(section), out var entries) ? entries : null;

    /// <summary>Writes every section and key in order of addition, UTF-8 without a byte-order mark.</summary>
    public void SaveIni()
    {
        if (string.IsNullOrEmpty(strFilePath))
        {
            EngineLog.Warning("Empty file name for SaveIni.");
            return;
        }
        var folder = Path.GetDirectoryName(strFilePath);
        // A bare name such as "a.ini" has no folder part and is refused; "./a.ini" passes.
        if (string.IsNullOrEmpty(folder))
        {
            EngineLog.Warning(string.Format("Empty directory for SaveIni:{0}.", strFilePath));
            return;
        }
        // The text is rebuilt from the map alone, so comments and dropped lines of the file read
        // earlier do not survive a save.
        var text = new StringBuilder();
        foreach (var (section, entries) in IniConfigDic)
        {
            text.Append('[').Append(section).Append(']').Append(Environment.NewLine);
            foreach (var (key, value) in entries) text.Append(key).Append(DELEMITER).Append(value).Append(Environment.NewLine);
        }
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(strFilePath, text.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[IniFile.SaveIni] cannot write {strFilePath}: {e.Message}");
        }
    }
}
