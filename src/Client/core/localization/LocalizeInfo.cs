using Engine;

/// <summary>One offered language: its names, icon, font and system language id.</summary>
public sealed class LocalizeInfo
{
    /// <summary>Position when the row was made; rows removed later do not renumber it.</summary>
    public int arrayIndex;
    /// <summary>Text form of the language id; names the text file and the built-in text column.</summary>
    public string languageName = "";
    public string languageIconId = "";
    /// <summary>Font resource with extension; empty: templates keep their own fonts.</summary>
    public string fontName = "";
    /// <summary>The key rows are found, saved and compared by.</summary>
    public int sysLanguageID;
    /// <summary>Set once the font has been loaded.</summary>
    public Font? fontFile;
    public string uiShowName = "";
}
