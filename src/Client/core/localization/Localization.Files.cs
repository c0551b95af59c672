/*
 * Parses the three line-based texts behind the language data. Init runs LoadLocalFile and
 * LoadLocalizeFontSize while their lists are empty, and both append to the shared static lists;
 * RefreshLocalStaticTab swaps in the table that ReadTextTable returns. A malformed line is skipped
 * by itself, so the remaining lines still load.
 */
using System.Globalization;
using Engine;

public static partial class Localization
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so two enum members sharing one value, and thus one
    /// name, would make the type's initialisation fail.
    /// </summary>
    static readonly Dictionary<string, int> LanguageIds =
        Enum.GetValues<SystemLanguage>().ToDictionary(l => l.ToString(), l => (int)l, StringComparer.Ordinal);

    /// <summary>The language id of a language name, spelled exactly; 42 for an empty or unknown name.</summary>
    public static int GetLanguageEnumFromName(string langName) =>
        !string.IsNullOrEmpty(langName) && LanguageIds.TryGetValue(langName, out var id) ? id : UnknownLanguage;

    /// <summary>The text form of a language id: the name files and columns use.</summary>
    internal static string LanguageName(int languageId) => ((SystemLanguage)languageId).ToString();

    // "name;font;icon;id;display name" per line; "#" starts a comment line.
    static void LoadLocalFile()
    {
        // Without this text the list stays empty, and Init then returns with no language chosen.
        var text = BuiltinTexts.LoadText("Localization");
        if (text == null)
        {
            EngineLog.Error("[Localization.LoadLocalFile] Load Localization Failed!");
            return;
        }
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var fields = line.Split(';');
            // The length test comes first because it guards fields[3]. Fields are not trimmed one
            // by one, so "English ;" counts as unknown. Fields after the fifth are ignored.
            if (fields.Length < 5 || !int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                || GetLanguageEnumFromName(fields[0]) == UnknownLanguage)
            {
                EngineLog.Error($"[Localization.LoadLocalFile] line {n + 1} is not \"language;font;icon;id;name\" with a known language, skipped: {line}");
                continue;
            }
            // The count is taken before the row is added, so skipped lines leave no gap in
            // arrayIndex.
            localInfos.Add(new LocalizeInfo
            {
                arrayIndex = localInfos.Count,
                languageName = fields[0],
                fontName = fields[1],
                languageIconId = fields[2],
                sysLanguageID = id,
                uiShowName = fields[4],
            });
        }
    }

    // "language;size;size;..." per line, every line the same number of sizes.
    static void LoadLocalizeFontSize()
    {
        var text = BuiltinTexts.LoadText("LocalizeFontSize");
        if (text == null)
        {
            EngineLog.Error("[Localization.LoadLocalizeFontSize] Load LocalizeFontSize Failed!");
            return;
        }
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0) continue;
            var fields = line.Split(';');
            var lang = GetLanguageEnumFromName(fields[0]);
            // Skipped without an error line, unlike a bad size.
            if (lang == UnknownLanguage) continue;
            // The name takes one field: "English;20;24" gives the sizes 20 and 24. A trailing ";"
            // adds an empty field, which fails to parse and drops the line.
            var sizes = new int[fields.Length - 1];
            var ok = true;
            for (var i = 1; i < fields.Length && ok; i++)
                ok = int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out sizes[i - 1]);
            if (!ok)
            {
                EngineLog.Error($"[Localization.LoadLocalizeFontSize] line {n + 1} has a size that is not a whole number, skipped: {line}");
                continue;
            }
            mFontSizeInfos.Add(new LocalizeFontSizeInfo { lang = lang, fontSizeList = sizes });
        }
        // The first row sets the expected length. Rows that differ are reported but stay in the
        // list.
        if (mFontSizeInfos.Count < 2) return;
        var expected = mFontSizeInfos[0].fontSizeList.Length;
        foreach (var row in mFontSizeInfos)
            if (row.fontSizeList.Length != expected) EngineLog.Error("LocalizeFontSize文件配置错误！");
    }

    /// <summary>
    /// "key = value" lines; "//" starts a comment, a later key wins, and "\n" in a value is a line feed.
    /// Characters below U+0020 before a line are skipped, so blank lines and leading tabs vanish.
    /// </summary>
    internal static Dictionary<string, string> ReadTextTable(string text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var at = 0;
        while (at < text.Length)
        {
            while (at < text.Length && text[at] < ' ') at++;
            var end = text.IndexOfAny(LineEnds, at);
            if (end < 0) end = text.Length;
            var line = text.AsSpan(at, end - at);
            // Stops on the line end, not past it; the skip at the top of the next pass consumes
            // it, so "\r\n" yields no extra line.
            at = end;
            // Only a "//" at the start makes a comment; further along it belongs to the value.
            if (line.Length == 0 || line.StartsWith("//")) continue;
            // The first "=" splits the line: "a = b = c" gives key "a" and value "b = c".
            var eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            // A later line with an empty value therefore does not erase an earlier text for that
            // key.
            if (key.IsEmpty || value.IsEmpty) continue;
            // Replaced after the trim, so a line feed written at either end of a value survives.
            table[key.ToString()] = value.ToString().Replace("\\n", "\n");
        }
        return table;
    }

    /// <summary>
    /// Both lie below U+0020, which the skipping loop in ReadTextTable needs in order to move past
    /// them.
    /// </summary>
    static readonly char[] LineEnds = ['\n', '\r'];
}
