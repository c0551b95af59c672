using Engine;
using ScriptFramework;

/// <summary>
/// Stand-in for the UI root registry until the widget framework comes: roots register while enabled, keep the
/// shared panel backgrounds, and a language refresh re-applies the language font and font sizes to every localised
/// text below each of them and tells every panel below them, shown or cached, that the language changed.
/// </summary>
public sealed class UIRoot : Component
{
    static readonly List<UIRoot> Roots = new();

    /// <summary>The shared panel backgrounds, found by their object names.</summary>
    [SerializeField] List<SceneObject?> mBgList = new();

    protected override void OnEnable() => Roots.Add(this);

    protected override void OnDisable() => Roots.Remove(this);

    /// <summary>The background registered under that name, or null after an error line.</summary>
    public SceneObject? GetBg(string bgName)
    {
        foreach (var bg in mBgList)
            if (bg && bg!.Name == bgName) return bg;
        EngineLog.Error("Find Bg Error: Bg=" + bgName);
        return null;
    }

    public static void RefreshLanguage()
    {
        foreach (var root in Roots.ToArray())
        {
            foreach (var localize in root.SceneObject.GetComponentsInChildren<FontLocalize>(includeInactive: true))
                localize.SetFont();
            foreach (var adapter in root.SceneObject.GetComponentsInChildren<TextAdapter>(includeInactive: true))
                adapter.OnLanguageChanged();
            foreach (var panel in root.SceneObject.GetComponentsInChildren<LuaBehaviour>(includeInactive: true))
                panel.OnLanguageChanged();
        }
    }
}
