namespace Engine;

/// <summary>Which bundles each bundle of a set depends on, directly and through others.</summary>
public sealed class AssetBundleManifest : EngineObject
{
    readonly Dictionary<string, ManifestBundleRecord> bundles;
    readonly string[] names;

    public AssetBundleManifest(ManifestDocument document)
    {
        bundles = new Dictionary<string, ManifestBundleRecord>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in document.Bundles) bundles.TryAdd(b.Name, b);
        names = document.Bundles.Select(b => b.Name).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
    }

    public string[] GetAllAssetBundles() => (string[])names.Clone();

    /// <summary>The bundles this one names itself; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        bundles.TryGetValue(bundleName, out var b) ? b.Direct.ToArray() : [];

    /// <summary>Every bundle this one needs, deepest first, so loading in this order meets each dependency before its users.</summary>
    public string[] GetAllDependencies(string bundleName) =>
        bundles.TryGetValue(bundleName, out var b) ? b.All.ToArray() : [];
}
