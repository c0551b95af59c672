using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Offers the scenes of open scene bundles to the scene manager of each runtime: a scene is found by its file name
/// without extension while its bundle is open.
/// </summary>
internal static class BundleScenes
{
    static readonly ConditionalWeakTable<SceneManager, object> Served = new();

    /// <summary>Makes sure the current runtime's scene manager asks the open scene bundles.</summary>
    public static void Offer()
    {
        if (!EngineRuntime.HasCurrent) return;
        var scenes = EngineRuntime.Current.Scenes;
        if (Served.TryGetValue(scenes, out _)) return;
        Served.Add(scenes, new object());
        scenes.AddProvider(Find);
    }

    static Action<Scene>? Find(string sceneName)
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            // The bytes are read now: the bundle may be unloaded before the scene is built at the end of a frame.
            if (bundle.SceneSource(sceneName) is not { } source) continue;
            return scene =>
            {
                foreach (var root in TemplateReader.ReadSceneRoots(source) ?? []) scene.AddRoot(root);
            };
        }
        return null;
    }
}
