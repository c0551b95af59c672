using Engine;
using ScriptFramework;

/// <summary>
/// Sits on the UI canvas root: the registry of enabled roots, the panel backgrounds by name, and the language refresh
/// of every text under every root.
/// </summary>
public class UIRoot : Component
{
    /// <summary>A panel background the root keeps by name.</summary>
    [Serializable]
    public sealed class UIBg
    {
        public string mBgName = "";
        public SceneObject? mBgObj;
    }

    /// <summary>Every enabled root, in order of enabling.</summary>
    public static readonly List<UIRoot> list = new();

    public List<UIBg> mUIBgList = new();

    protected override void OnEnable() => list.Add(this);

    protected override void OnDisable() => list.Remove(this);

    /// <summary>The background of that name, or null after an error line.</summary>
    public SceneObject? GetBg(string bgName)
    {
        foreach (var bg in mUIBgList)
            if (bg.mBgName == bgName) return bg.mBgObj;
        EngineLog.Error("Find Bg Error: Bg=" + bgName);
        return null;
    }

    /// <summary>Under every root, inactive objects included: fonts, then localised texts, then text sizes, then the panels.</summary>
    public static void RefreshLanguage()
    {
        foreach (var root in Live())
        {
            var o = root.SceneObject;
            foreach (var font in o.GetComponentsInChildren<FontLocalize>(includeInactive: true)) font.SetFont();
            foreach (var label in o.GetComponentsInChildren<UILocalize>(includeInactive: true)) label.OnLocalize();
            foreach (var adapter in o.GetComponentsInChildren<TextAdapter>(includeInactive: true)) adapter.OnLanguageChanged();
            foreach (var panel in o.GetComponentsInChildren<LuaBehaviour>(includeInactive: true)) panel.OnLanguageChanged();
        }
    }

    /// <summary>Localises every active localised text under every root; the name is not used.</summary>
    public static void Broadcast(string funcName)
    {
        foreach (var root in Live())
            foreach (var label in root.SceneObject.GetComponentsInChildren<UILocalize>()) label.OnLocalize();
    }

    /// <summary>Sends the named message with the parameter to every root and all below it; nobody has to take it.</summary>
    public static void Broadcast(string funcName, object? param)
    {
        if (param == null)
        {
            EngineLog.Error("SendMessage is bugged when you try to pass 'null' in the parameter field. It behaves as if no parameter was specified.");
            return;
        }
        foreach (var root in Live()) root.SceneObject.BroadcastMessage(funcName, param);
    }

    // A refresh may enable or disable roots: walk a copy.
    static UIRoot[] Live() => list.Where(r => r).ToArray();
}
