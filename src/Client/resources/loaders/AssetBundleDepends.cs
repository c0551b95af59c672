using System.Text;
using Engine;

namespace ZORizadizav;

/// <summary>The dependency manifest of all bundles: which bundles must be open before a given one.</summary>
public static class AssetBundleDepends
{
    public static AssetBundleManifest? m_assetBundleManifest;

    /// <summary>Reads the manifest bundle; false (with its error line) when the bundle or its manifest is missing.</summary>
    public static bool InitManifest()
    {
        // A manifest belongs to one start-up: a failed read leaves none behind from an earlier one.
        m_assetBundleManifest = null;
        var path = PathUtil.GetManifestBundlePath(eLoadAPIType.AssetBundleLoadFromFile);
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle == null)
        {
            ResModule.LogError("[InitManifest]Load Error!path={0}", path);
            return false;
        }
        var manifest = bundle.LoadAsset<AssetBundleManifest>(ManifestDocument.AssetName);
        if (manifest == null)
        {
            ResModule.LogError("[InitManifest]LoadAsset Error!path={0}", path);
            return false;
        }
        m_assetBundleManifest = manifest;
        bundle.Unload(false);
        ResModule.LogInfo("InitManifest From {0} Success!", path);
        return true;
    }

    /// <summary>Every bundle the named one needs, directly or through others, deepest first; null before the manifest is read.</summary>
    public static string[]? GetAllDepends(string assetbundleName)
    {
        if (m_assetBundleManifest == null)
        {
            ResModule.LogError("GetAllDepends  m_assetBundleManifest is null!");
            return null;
        }
        return m_assetBundleManifest.GetAllDependencies(assetbundleName);
    }

    /// <summary>For tools: false at the first dependency cycle of the manifest, which goes to the engine's error log.</summary>
    public static bool CheckDeadLockDepends()
    {
        if (m_assetBundleManifest == null) return true;
        foreach (var name in m_assetBundleManifest.GetAllAssetBundles())
            if (!CheckDeadLock(name, new Stack<string>())) return false;
        return true;
    }

    public static bool CheckDeadLock(string bundleName, Stack<string> stack)
    {
        if (stack.Contains(bundleName))
        {
            var text = new StringBuilder("Find DeadLock Depends:").Append(bundleName);
            while (stack.Count > 0) text.Append("<-").Append(stack.Pop());
            EngineLog.Error(text.ToString());
            return false;
        }
        stack.Push(bundleName);
        foreach (var d in m_assetBundleManifest?.GetDirectDependencies(bundleName) ?? [])
            if (!CheckDeadLock(d, stack)) return false;
        stack.Pop();
        return true;
    }
}
