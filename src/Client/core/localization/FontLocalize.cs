using Engine;
using Engine.UI;

/// <summary>
/// Gives a template's texts, on the UI canvas or in the scene, the current language's font whenever it is
/// enabled or the language changes.
/// </summary>
public sealed class FontLocalize : Component
{
    protected override void OnEnable() => SetFont();

    public void SetFont()
    {
        // Active beneath this object, judged by the objects' own switches: while a template comes up, this object is
        // enabled before its children count as active in the hierarchy.
        var first = SceneObject.GetComponentsInChildren<Component>(includeInactive: true).FirstOrDefault(c => IsText(c) && SwitchedOnBelow(c.SceneObject));
        if (first == null) return;
        var font = FontOf(first);
        var current = Localization.GetCurLanguageInfo();
        // The template already uses the language's font.
        if (font != null && current != null && font.Name + ".ttf" == current.fontName) return;
        Localization.LoadFontByLangaugeIndex(Localization.GetLanguageIndex(), OnFontLoaded);
    }

    /// <summary>Texts in one of the language fonts take the new font; texts in other fonts, or in none, keep theirs.</summary>
    public void OnFontLoaded(Font? newFont)
    {
        if (newFont == null) return;
        foreach (var text in SceneObject.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (!IsText(text)) continue;
            var font = FontOf(text);
            if (font == null || !Localization.CheckFontName(font.Name)) continue;
            if (text is Text ui) ui.Font = newFont;
            else ((TextMesh)text).Font = newFont;
        }
    }

    static bool IsText(Component c) => c is Text or TextMesh;

    bool SwitchedOnBelow(SceneObject o)
    {
        for (var at = o; at != SceneObject; at = at.Transform.Parent!.SceneObject)
            if (!at.ActiveSelf) return false;
        return true;
    }

    static Font? FontOf(Component text) => text is Text ui ? ui.Font : ((TextMesh)text).Font;
}
