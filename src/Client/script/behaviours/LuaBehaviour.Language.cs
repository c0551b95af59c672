using Engine;
using Engine.UI;
using Lua;

namespace ScriptFramework;

public sealed partial class LuaBehaviour
{
    /// <summary>The language the panel's text sizes match; Simplified Chinese, in which templates are made, at first.</summary>
    int mUILang = (int)SystemLanguage.ChineseSimplified;

    [ScriptVisible]
    public void OnLanguageChanged() => AdapterFontSizeByLangauge();

    /// <summary>
    /// Each text whose size is in the old language's size list gets the size at the same place in the new one's; only
    /// when both lists exist and are as long. A text with its own size adapter is left to it. The new language is
    /// recorded either way.
    /// </summary>
    void AdapterFontSizeByLangauge()
    {
        var lang = Localization.CurrentLanguage;
        if (lang == mUILang) return;
        var from = Localization.GetFontSizeInfo(mUILang)?.fontSizeList;
        var to = Localization.GetFontSizeInfo(lang)?.fontSizeList;
        if (from != null && to != null && from.Length == to.Length)
            foreach (var text in SceneObject.GetComponentsInChildren<Text>(includeInactive: true))
            {
                if (text.GetComponent<TextAdapter>() != null) continue;
                var i = Array.IndexOf(from, text.FontSize);
                if (i >= 0) text.FontSize = to[i];
            }
        mUILang = lang;
    }
}
