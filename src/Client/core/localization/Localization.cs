using Engine;

/// <summary>
/// The current language and what follows it: the offered languages with their fonts, per-language font sizes,
/// the saved choice, and the current language's text table once resources are ready.
/// </summary>
public static partial class Localization
{
    public const int UnknownLanguage = (int)SystemLanguage.Unknown;
    const string LanguageIdKey = "languageid";

    static readonly List<LocalizeInfo> localInfos = new();
    static Dictionary<string, string> localStaticTab = new(StringComparer.Ordinal);
    static bool init;
    static int curLanguage = UnknownLanguage;
    static LocalizeInfo? curLocalizeInfo;
    static bool isResourceInit;
    static int heldFontId = -1;
    static readonly List<LocalizeFontSizeInfo> mFontSizeInfos = new();

    public static int CurrentLanguage
    {
        get
        {
            EnsureInit();
            return curLanguage;
        }
    }

    static void EnsureInit()
    {
        if (!init) Init();
    }

    /// <summary>Once per run: reads the built-in language list and font sizes and picks the start language.</summary>
    public static void Init()
    {
        if (init) return;
        // Set first: a failure is not retried.
        init = true;
        if (localInfos.Count == 0) LoadLocalFile();
        if (mFontSizeInfos.Count == 0) LoadLocalizeFontSize();
        if (localInfos.Count == 0) return;

        var saved = Preferences.GetInt(LanguageIdKey, -1);
        var device = (int)DeviceInfo.SystemLanguage;
        if (device == (int)SystemLanguage.Chinese) device = (int)SystemLanguage.ChineseSimplified;
        var deviceName = LanguageName(device);
        var savedFound = false;
        int? deviceMatch = null;
        foreach (var info in localInfos)
        {
            if (info.sysLanguageID == saved) savedFound = true;
            if (string.Equals(info.languageName, deviceName, StringComparison.Ordinal)) deviceMatch = info.sysLanguageID;
        }
        var chosen = saved == -1 || !savedFound ? deviceMatch ?? localInfos[0].sysLanguageID : saved;
        DoSetLanguage(localInfos.First(i => i.sysLanguageID == chosen));
    }

    /// <summary>Resources are ready: the current language's text table can load now.</summary>
    public static void OnResourceInit()
    {
        isResourceInit = true;
        if (init) RefreshLocalStaticTab();
        else Init();
    }

    public static void SetLanguageByIndex(int languageIndex)
    {
        EnsureInit();
        if (languageIndex < 0 || languageIndex >= localInfos.Count)
        {
            EngineLog.Error("[Localization.SetLanguageByIndex] invalid param: languageIndex=" + languageIndex);
            return;
        }
        DoSetLanguage(localInfos[languageIndex]);
        // The scripts hear of it even when the row was current already.
        Core.Instance.GameMgr?.OnLanguageChanged();
    }

    static void DoSetLanguage(LocalizeInfo info)
    {
        if (info == curLocalizeInfo) return;
        curLocalizeInfo = info;
        Preferences.SetInt(LanguageIdKey, info.sysLanguageID);
        curLanguage = info.sysLanguageID;
        if (isResourceInit) RefreshLocalStaticTab();
        Core.Instance.SDKMgr?.QJSetLanguage(info.sysLanguageID);
        AndroidUtil.SetLanguage(info.sysLanguageID);
    }

    /// <summary>The current row's position in the list now; -1 when there is none or it was removed.</summary>
    public static int GetLanguageIndex()
    {
        EnsureInit();
        return curLocalizeInfo == null ? -1 : localInfos.IndexOf(curLocalizeInfo);
    }

    public static LocalizeInfo? GetLanguageInfoByIndex(int languageIndex)
    {
        EnsureInit();
        if (languageIndex >= 0 && languageIndex < localInfos.Count) return localInfos[languageIndex];
        EngineLog.Error($"[Localization.GetLanguageInfoByIndex] invalid languageIndex = {languageIndex}");
        return null;
    }

    public static LocalizeInfo? GetCurLanguageInfo()
    {
        EnsureInit();
        return curLocalizeInfo;
    }

    public static List<LocalizeInfo> GetLanguageInfos()
    {
        EnsureInit();
        return localInfos;
    }

    public static Dictionary<string, string> GetLocalStaticTab()
    {
        EnsureInit();
        return localStaticTab;
    }

    /// <summary>The current language's text for the key; empty when it has none.</summary>
    public static string GetLocalStaticStrById(string id)
    {
        EnsureInit();
        return id != null && localStaticTab.TryGetValue(id, out var text) ? text : "";
    }

    /// <summary>Reloads the current language's text table; on any failure the previous table stays.</summary>
    public static void RefreshLocalStaticTab()
    {
        EnsureInit();
        if (!isResourceInit)
        {
            EngineLog.Error("RefreshLocalStaticTab must after Resource Init!");
            return;
        }
        var info = GetCurLanguageInfo();
        if (info == null)
        {
            EngineLog.Error("[RefreshLocalStaticTab] GetCurLanguageInfo return null!");
            return;
        }
        if (string.IsNullOrEmpty(info.languageName))
        {
            EngineLog.Error("[RefreshLocalStaticTab] locInfo.languageName is null or empty!");
            return;
        }
        try
        {
            var res = Core.Instance.ResMgr ?? throw new InvalidOperationException("the resource facade does not exist");
            res.SyncLoadText($"Language_{info.languageName}.txt", null, asset =>
            {
                if (asset != null) localStaticTab = ReadTextTable(asset.Text);
            });
        }
        catch (Exception e)
        {
            EngineLog.Error("[RefreshLocalStaticTab] ex=" + e);
        }
    }

    /// <summary>Loads the font of the row at that position and hands it to the action; nothing for a row without a font.</summary>
    public static void LoadFontByLangaugeIndex(int languageIndex, Action<Font?>? action)
    {
        EnsureInit();
        if (!isResourceInit)
        {
            EngineLog.Error("[Localization]LoadFontByLangaugeIndex must after Resource Init!");
            return;
        }
        var info = GetLanguageInfoByIndex(languageIndex);
        if (info == null || string.IsNullOrEmpty(info.fontName)) return;
        var res = Core.Instance.ResMgr;
        if (res == null)
        {
            EngineLog.Error("[Localization.LoadFontByLangaugeIndex] the resource facade does not exist");
            return;
        }
        // The font in use stays held; the one it replaces is given back only after the new one is held,
        // so a font two languages share is never unloaded in between.
        var previous = heldFontId;
        heldFontId = res.SyncLoadFont(info.fontName, font =>
        {
            info.fontFile = font;
            action?.Invoke(font);
        });
        if (previous >= 0) res.ReleaseRes(previous);
    }

    /// <summary>True when some language's font name contains the text: the font is one of the language fonts.</summary>
    public static bool CheckFontName(string fontName)
    {
        EnsureInit();
        if (fontName == null) return false;
        foreach (var info in localInfos)
            if (info.fontName.Contains(fontName, StringComparison.Ordinal)) return true;
        return false;
    }

    public static void AddLocalizeInfo(string lanName, string fontName, string iconId, int systemLanId, string uiShowName)
    {
        EnsureInit();
        if (localInfos.Exists(i => i.sysLanguageID == systemLanId)) return;
        localInfos.Add(new LocalizeInfo
        {
            arrayIndex = localInfos.Count,
            languageName = lanName ?? "",
            fontName = fontName ?? "",
            languageIconId = iconId ?? "",
            sysLanguageID = systemLanId,
            uiShowName = uiShowName ?? "",
        });
    }

    /// <summary>Removes the first row of that id; a removed current row stays current, at index -1.</summary>
    public static void RemoveLocalizeInfo(int systemLanId)
    {
        EnsureInit();
        var at = localInfos.FindIndex(i => i.sysLanguageID == systemLanId);
        if (at >= 0) localInfos.RemoveAt(at);
    }

    public static void ResetCurrentLocalize(int systemLanId)
    {
        EnsureInit();
        if (curLocalizeInfo != null && curLocalizeInfo.sysLanguageID == systemLanId) return;
        var at = localInfos.FindIndex(i => i.sysLanguageID == systemLanId);
        if (at >= 0) SetLanguageByIndex(at);
    }

    public static LocalizeFontSizeInfo? GetFontSizeInfo(int lang) => mFontSizeInfos.Find(i => i.lang == lang);

    public static void AddLocalizeFontSizeInfo(string langName, int[]? fontSizeList)
    {
        if (string.IsNullOrEmpty(langName) || fontSizeList == null || fontSizeList.Length == 0) return;
        if (mFontSizeInfos.Count > 0 && mFontSizeInfos[0].fontSizeList.Length != fontSizeList.Length)
        {
            EngineLog.Error($"AddLocalizeFontSizeInfo 参数错误! langName={langName}, fontSizeList.Length={fontSizeList.Length}");
            return;
        }
        var lang = GetLanguageEnumFromName(langName);
        if (lang == UnknownLanguage) return;
        var existing = GetFontSizeInfo(lang);
        if (existing != null) existing.fontSizeList = fontSizeList;
        else mFontSizeInfos.Add(new LocalizeFontSizeInfo { lang = lang, fontSizeList = fontSizeList });
    }

    public static void RemoveLocalizeFontSizeInfo(string langName)
    {
        if (string.IsNullOrEmpty(langName)) return;
        var lang = GetLanguageEnumFromName(langName);
        if (lang == UnknownLanguage) return;
        var at = mFontSizeInfos.FindIndex(i => i.lang == lang);
        if (at >= 0) mFontSizeInfos.RemoveAt(at);
    }

    /// <summary>A fresh run in the same process.</summary>
    internal static void Reset()
    {
        localInfos.Clear();
        localStaticTab = new Dictionary<string, string>(StringComparer.Ordinal);
        init = false;
        curLanguage = UnknownLanguage;
        curLocalizeInfo = null;
        isResourceInit = false;
        heldFontId = -1;
        mFontSizeInfos.Clear();
    }
}
