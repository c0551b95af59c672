using Engine;
using Lua;

public sealed partial class Util
{
    /// <summary>The child path under the root, else the same search under each child in order, depth first.</summary>
    [ScriptVisible]
    public static Transform? FindInAllChild(Transform? root, string childName)
    {
        if (root == null || string.IsNullOrEmpty(childName)) return null;
        var hit = root.Find(childName);
        if (hit != null) return hit;
        foreach (var child in root.Children)
        {
            hit = FindInAllChild(child, childName);
            if (hit != null) return hit;
        }
        return null;
    }

    [ScriptVisible]
    public static SceneObject? FindInAllChild(SceneObject? root, string childName) => FindInAllChild(root?.Transform, childName)?.SceneObject;

    [ScriptVisible]
    public static SceneObject? Child(SceneObject? go, string subnode) => Child(go?.Transform, subnode)?.SceneObject;

    [ScriptVisible]
    public static Transform? Child(Transform? go, string subnode) => go == null || subnode == null ? null : go.Find(subnode);

    [ScriptVisible]
    public static SceneObject? Peer(SceneObject? go, string subnode) => Peer(go?.Transform, subnode)?.SceneObject;

    [ScriptVisible]
    public static Transform? Peer(Transform? go, string subnode) => Child(go?.Parent, subnode);

    /// <summary>Destroys every child, last first.</summary>
    [ScriptVisible]
    public static void ClearChild(Transform? go)
    {
        if (go == null) return;
        for (var i = go.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(go.GetChild(i).SceneObject);
    }

    /// <summary>Names from the scene root down to the object, joined by "/".</summary>
    [ScriptVisible]
    public static string GetGameObjectPath(SceneObject? obj) => obj == null ? "" : GetNodePath(obj.Transform, obj.Name);

    static string GetNodePath(Transform trans, string path) =>
        trans.Parent == null ? path : GetNodePath(trans.Parent, trans.Parent.SceneObject.Name + "/" + path);

    [ScriptVisible]
    public static void SetLayer(SceneObject? go, int layer) => go?.SetLayerRecursively(layer);

    /// <summary>One bit per named layer; an unknown name sets bit 31.</summary>
    [ScriptVisible]
    public static int GetLayerMask(params string[]? layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames ?? [])
            mask |= 1 << (((Layers.NameToLayer(name) % 32) + 32) % 32);
        return mask;
    }

    /// <summary>
    /// Adds the script-visible component type named namespace + "." + class; any other type is refused, so a
    /// script cannot attach native-only behaviour to an object.
    /// </summary>
    [ScriptVisible]
    public static Component? AddComponent(SceneObject? go, string assembly, string classname)
    {
        if (go == null) return null;
        var fullName = string.IsNullOrEmpty(assembly) ? classname : assembly + "." + classname;
        var type = Core.Instance.LuaMgr?.FindScriptType(fullName);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            EngineLog.Error($"[Util.AddComponent] {fullName} is not a component type the scripts can see");
            return null;
        }
        return go.AddComponent(type);
    }

    /// <summary>A template from the application's built-in resources (".prefab" added to a bare name), or null.</summary>
    [ScriptVisible]
    public static SceneObject? LoadPrefab(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var path = Path.HasExtension(name) ? name : name + ".prefab";
        var bytes = AssetKinds.OfFile(path) == AssetKinds.Template ? BuiltinTexts.LoadBytes(path) : null;
        if (bytes == null)
        {
            EngineLog.Warning($"[Util.LoadPrefab] the package has no template {path}");
            return null;
        }
        // Built-in templates stand alone: there are no bundles their references could point into.
        return AssetImporters.Import(new AssetImportContext(path, AssetKinds.Template, bytes, typeof(SceneObject), (_, _) => null)) as SceneObject;
    }

    /// <summary>The engine's main camera, else the camera of "MainCamera", else of "Main Camera"; looked up anew each call.</summary>
    [ScriptVisible]
    public static Camera? GetMainCamera() =>
        Camera.Main ?? SceneObject.FindByName("MainCamera")?.GetComponent<Camera>() ?? SceneObject.FindByName("Main Camera")?.GetComponent<Camera>();

    public static T? Get<T>(SceneObject? go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    public static T? Get<T>(Transform? go, string subnode) where T : class => Child(go, subnode)?.SceneObject.GetComponent<T>();

    public static T? Get<T>(Component? go, string subnode) where T : class => Get<T>(go?.Transform, subnode);

    /// <summary>Replaces every component of the type on the object with one new one.</summary>
    public static T? Add<T>(SceneObject? go) where T : Component, new()
    {
        if (go == null) return null;
        foreach (var old in go.GetComponents<T>()) EngineObject.DestroyImmediate(old);
        return go.AddComponent<T>();
    }

    public static T? Add<T>(Transform? go) where T : Component, new() => Add<T>(go?.SceneObject);
}
