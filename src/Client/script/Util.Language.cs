/*
 * Lets scripts read and change the language settings by forwarding to Localization; it keeps no
 * state itself and adds only the answers for a missing language.
 */
using Engine;
using Lua;

public sealed partial class Util
{
    [ScriptVisible]
    public static string GetLanguage()
    {
        var info = Localization.GetCurLanguageInfo();
        if (info != null) return info.languageName;
        // No current language is logged here as an error, whereas GetSystemLanguageID answers the
        // same case silently with -1.
        EngineLog.Error("[Util.GetLanguage] Localization.GetCurLanguageInfo return null!");
        return "";
    }

    [ScriptVisible]
    public static int GetLanguageIndex() => Localization.GetLanguageIndex();

    [ScriptVisible]
    public static int GetLanguageCount() => Localization.GetLanguageInfos().Count;

    [ScriptVisible]
    public static int GetSystemLanguageID() => Localization.GetCurLanguageInfo()?.sysLanguageID ?? -1;

    /// <summary>Calls back with name, system language id, icon id, font and display name when the language exists.</summary>
    [ScriptVisible]
    public static void GetLanguageInfoByIndex(int index, Action<string, int, string, string, string>? luaFunc)
    {
        var info = Localization.GetLanguageInfoByIndex(index);
        // An unknown index returns without calling back, so a script must not wait on the
        // callback; otherwise it runs before this method returns.
        if (info == null || luaFunc == null) return;
        luaFunc(info.languageName, info.sysLanguageID, info.languageIconId, info.fontName, info.uiShowName);
    }

    /// <summary>
    /// Takes a language index, not the system language id that RemoveLocalizeInfo and
    /// ResetCurrentLocalize take; both are ints, so a mix-up compiles.
    /// </summary>
    [ScriptVisible]
    public static void SetLanguage(int index) => Localization.SetLanguageByIndex(index);

    /// <summary>
    /// The order differs from GetLanguageInfoByIndex's callback: font comes second and the system
    /// id fourth.
    /// </summary>
    [ScriptVisible]
    public static void AddLocalizeInfo(string lanName, string fontName, string iconId, int systemLanId, string uiShowName) =>
        Localization.AddLocalizeInfo(lanName, fontName, iconId, systemLanId, uiShowName);

    [ScriptVisible]
    public static void RemoveLocalizeInfo(int systemLanId) => Localization.RemoveLocalizeInfo(systemLanId);

    [ScriptVisible]
    public static void ResetCurrentLocalize(int systemLanId) => Localization.ResetCurrentLocalize(systemLanId);

    /// <summary>
    /// Font sizes go by language name, not by id or index.
    /// </summary>
    [ScriptVisible]
    public static void AddLocalizeFontSizeInfo(string langName, int[] fontSizeList) => Localization.AddLocalizeFontSizeInfo(langName, fontSizeList);

    [ScriptVisible]
    public static void RemoveLocalizeFontSizeInfo(string langName) => Localization.RemoveLocalizeFontSizeInfo(langName);
}
