using Engine;

/// <summary>Gives a template's texts the current language's font whenever it is enabled or the language changes.</summary>
public sealed class FontLocalize : Component
{
    protected override void OnEnable() => SetFont();

    public void SetFont()
    {
        var text = SceneObject.GetComponentInChildren<TextMesh>();
        if (text == null) return;
        var current = Localization.GetCurLanguageInfo();
        // The template already uses the language's font.
        if (text.Font != null && current != null && text.Font.Name + ".ttf" == current.fontName) return;
        Localization.LoadFontByLangaugeIndex(Localization.GetLanguageIndex(), OnFontLoaded);
    }

    /// <summary>Texts in one of the language fonts, or in none, take the new font; texts in other fonts keep theirs.</summary>
    public void OnFontLoaded(Font? newFont)
    {
        if (newFont == null) return;
        foreach (var text in SceneObject.GetComponentsInChildren<TextMesh>(includeInactive: true))
            if (text.Font == null || Localization.CheckFontName(text.Font.Name)) text.Font = newFont;
    }
}
