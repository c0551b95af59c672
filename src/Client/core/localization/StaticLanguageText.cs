using System.Globalization;
using Engine;
using ZORizadizav;

/// <summary>
/// Built-in texts by integer key for the screens shown before content is available: a table in the package
/// with the key in column 0 and one column per language; the "English" column is the fallback.
/// </summary>
public static class StaticLanguageText
{
    const string FallbackColumn = "English";

    static bool isLoad;
    static TabFile? mTableData;
    static Dictionary<int, int>? stringKey2TableIndexMap;

    /// <summary>Reads the table once per run; rows with a malformed or repeated key are skipped with an error line.</summary>
    public static void Load()
    {
        if (isLoad) return;
        isLoad = true;
        var text = BuiltinTexts.LoadText("StaticLanguageText");
        if (text == null)
        {
            EngineLog.Error("Load StaticLanguageText Failed!");
            return;
        }
        var table = TabFile.LoadFromString(text);
        if (table == null) return;
        var map = new Dictionary<int, int>();
        foreach (var row in table.TabInfo.Keys)
        {
            var cell = table.GetString(row, 0);
            if (!int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var key))
                EngineLog.Error($"[StaticLanguageText.Load] row {row} has no whole-number key, skipped: {cell}");
            else if (!map.TryAdd(key, row))
                EngineLog.Error($"[StaticLanguageText.Load] key {key} repeated in row {row}, skipped");
        }
        mTableData = table;
        stringKey2TableIndexMap = map;
    }

    /// <summary>The text of the key in the language named (empty: the current one), else in English; empty when missing.</summary>
    public static string GetString(int key, string? lanName = null)
    {
        Load();
        if (mTableData == null || stringKey2TableIndexMap == null) return "";
        if (!stringKey2TableIndexMap.TryGetValue(key, out var row))
        {
            EngineLog.Error($"[StaticLanguageText] GetString not found! key={key}");
            return "";
        }
        if (string.IsNullOrEmpty(lanName)) lanName = Localization.LanguageName(Localization.CurrentLanguage);
        var column = mTableData.HasColumn(lanName) ? lanName : FallbackColumn;
        var text = mTableData.GetString(row, column);
        if (text.Length == 0) EngineLog.Error($"[StaticLanguageText] GetString is Empty! key={key}, lan={column}");
        return text;
    }

    internal static void Reset()
    {
        isLoad = false;
        mTableData = null;
        stringKey2TableIndexMap = null;
    }
}
