using Engine;
using ResGroupSystem;
using ScriptFramework;

/// <summary>
/// Sits on the UI canvas root: the registry of enabled roots, the panel backgrounds by name (those the start-up
/// configuration names are made when the panel manager starts), and the language refresh of every text under every
/// root.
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

    /// <summary>
    /// Makes each named background from its template, hidden under this root, and keeps it under that name; a name the
    /// list holds already keeps its object. A template that does not load is logged and left out.
    /// </summary>
    public void AddBackgrounds(IReadOnlyDictionary<string, string>? backgrounds)
    {
        if (backgrounds == null || Core.Instance.ResMgr is not { } res) return;
        foreach (var (name, template) in backgrounds)
        {
            if (mUIBgList.Exists(b => b.mBgName == name && b.mBgObj)) continue;
            SceneObject? made = null;
            res.SyncLoadGameObject(ResNames.WithDefaultExtension(template, ".prefab"), (o, _, _) => made = o, IsInstantiate: true);
            if (made == null)
            {
                EngineLog.Error($"[UIRoot.AddBackgrounds] background {name}: template {template} did not load");
                continue;
            }
            made.SetActive(false);
            made.Name = name;
            made.Transform.SetParent(Transform, false);
            mUIBgList.Add(new UIBg { mBgName = name, mBgObj = made });
        }
    }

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
