namespace Engine;

/// <summary>Assets being loaded from a bundle over frames: one for a single load, a few per frame for a whole bundle.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    const int AssetsPerFrame = 16;

    readonly AssetBundle bundle;
    readonly string[] names;
    readonly Type type;
    readonly List<EngineObject> loaded = new();
    int next;

    internal AssetBundleRequest(AssetBundle bundle, string[] names, Type type)
    {
        this.bundle = bundle;
        this.names = names;
        this.type = type;
        ContentOperations.Run(Step);
    }

    /// <summary>The first asset loaded, or null.</summary>
    public EngineObject? Asset => loaded.Count > 0 ? loaded[0] : null;

    public EngineObject[] AllAssets => loaded.ToArray();

    bool Step()
    {
        for (var n = 0; n < AssetsPerFrame && next < names.Length; n++, next++)
            if (bundle.TakeByName(names[next], type) is { } o) loaded.Add(o);
        if (next < names.Length)
        {
            Progress = (float)next / names.Length;
            return false;
        }
        Finish();
        return true;
    }
}
