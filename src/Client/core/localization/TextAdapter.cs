using Engine;
using Engine.UI;

/// <summary>Gives one text its font size for the current language, from the template's list or the language family's default.</summary>
public sealed class TextAdapter : Component
{
    [Serializable]
    public sealed class TextSizeInfo
    {
        public int language;
        /// <summary>0 selects the default size of the language's family.</summary>
        public int fontSize;
    }

    /// <summary>0 or less: the text's size at the first adaptation becomes the default.</summary>
    public int DefaultChineseSize;
    /// <summary>The same, for every language outside the Chinese family.</summary>
    public int DefaultEnglishSize;
    public List<TextSizeInfo> mDetailSizeList = new();

    protected override void Awake() => doAdapter();

    public void OnLanguageChanged() => doAdapter();

    public void doAdapter()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        if (DefaultChineseSize <= 0) DefaultChineseSize = text.FontSize;
        if (DefaultEnglishSize <= 0) DefaultEnglishSize = text.FontSize;

        var lang = Localization.CurrentLanguage;
        var entry = mDetailSizeList.Find(e => e != null && LangaugeEqual(e.language, lang));
        if (entry != null && entry.fontSize != 0)
        {
            // A negative size in the list leaves the text as it is.
            Apply(text, entry.fontSize);
            return;
        }
        Apply(text, IsChinese(lang) ? DefaultChineseSize : DefaultEnglishSize);
    }

    /// <summary>Equal, or both of the Chinese family.</summary>
    public static bool LangaugeEqual(int a, int b) => a == b || (IsChinese(a) && IsChinese(b));

    static bool IsChinese(int lang) => lang is (int)SystemLanguage.Chinese or (int)SystemLanguage.ChineseSimplified or (int)SystemLanguage.ChineseTraditional;

    static void Apply(Text text, int size)
    {
        if (size >= 1 && size != text.FontSize) text.FontSize = size;
    }
}
