using System.Collections;
using Engine;

/// <summary>
/// A cache of bundles by URL apart from the loader pool, with four ways to load one. A load of a URL already cached
/// ends at once and calls nothing. Of two overlapping loads of one URL the first to end is kept; the other closes
/// its own copy and reports success.
/// </summary>
public static class AssetBundleManager
{
    public sealed class AssetBundleRef
    {
        public AssetBundle? assetBundle;
        public Hash128 hash;
        public string url;

        public AssetBundleRef(string strUrlIn, Hash128 bundleHash)
        {
            url = strUrlIn;
            hash = bundleHash;
        }
    }

    public static readonly Dictionary<string, AssetBundleRef> dictAssetBundleRefs = new();

    public static AssetBundle? GetAssetBundle(string url) =>
        url != null && dictAssetBundleRefs.TryGetValue(url, out var r) ? r.assetBundle : null;

    /// <summary>Cached download: a copy cached with the same hash serves instead of fetching again.</summary>
    public static IEnumerator LoadAssetBundleFromStream(string url, Hash128 hash, Action? start, Action<float>? progress, Action<bool, string>? over)
    {
        if (dictAssetBundleRefs.ContainsKey(url)) yield break;
        var download = BundleDownload.Get(url, hash);
        try
        {
            start?.Invoke();
            while (!download.IsDone)
            {
                progress?.Invoke(download.Progress);
                yield return null;
            }
            if (download.Error != null) over?.Invoke(false, download.Error);
            else
            {
                Record(url, hash, download.AssetBundle!);
                over?.Invoke(true, download.Url);
            }
        }
        finally { download.Dispose(); }
    }

    public static IEnumerator LoadAssetBundleFromFileAsync(string url, Hash128 hash, Action? start, Action<float>? progress, Action<bool, string>? over)
    {
        if (dictAssetBundleRefs.ContainsKey(url)) yield break;
        var request = AssetBundle.LoadFromFileAsync(url);
        start?.Invoke();
        while (!request.IsDone)
        {
            progress?.Invoke(request.Progress);
            yield return null;
        }
        Finish(url, hash, request.AssetBundle, "Load Bundle From File Error,  url=", over);
    }

    public static bool LoadAssetBundleFromFileSync(string url, Hash128 hash, Action? start, Action<bool, string>? over)
    {
        if (dictAssetBundleRefs.ContainsKey(url)) return true;
        start?.Invoke();
        return Finish(url, hash, AssetBundle.LoadFromFile(url), "Load Bundle From File Is Null, url=", over);
    }

    /// <summary>Fetches the URL's bytes, then opens the bundle from them, over frames when <paramref name="bAnsy"/>.</summary>
    public static IEnumerator LoadAssetBundleFromMemory(bool bAnsy, string url, Hash128 hash, Action? start, Action<float>? progress, Action<bool, string>? over)
    {
        if (dictAssetBundleRefs.ContainsKey(url)) yield break;
        start?.Invoke();
        var request = WebRequest.Get(url);
        try
        {
            while (!request.IsDone)
            {
                progress?.Invoke(request.Progress);
                yield return null;
            }
            if (!string.IsNullOrEmpty(request.Error))
            {
                over?.Invoke(false, request.Error);
                yield break;
            }
            AssetBundle? bundle;
            if (bAnsy)
            {
                var opening = AssetBundle.LoadFromMemoryAsync(request.Bytes);
                yield return opening;
                bundle = opening.AssetBundle;
            }
            else bundle = AssetBundle.LoadFromMemory(request.Bytes);
            Finish(url, hash, bundle, "Load Bundle From Memory Error,  url=", over);
        }
        finally { request.Dispose(); }
    }

    static bool Finish(string url, Hash128 hash, AssetBundle? bundle, string failure, Action<bool, string>? over)
    {
        if (bundle == null)
        {
            over?.Invoke(false, failure + url);
            return false;
        }
        Record(url, hash, bundle);
        over?.Invoke(true, "ok");
        return true;
    }

    static void Record(string url, Hash128 hash, AssetBundle bundle)
    {
        if (dictAssetBundleRefs.TryAdd(url, new AssetBundleRef(url, hash) { assetBundle = bundle })) return;
        if (dictAssetBundleRefs[url].assetBundle != bundle) bundle.Unload(true);
    }

    /// <summary>Closes the URL's bundle, with <paramref name="bFourceAll"/> also every object taken from it, and forgets it.</summary>
    public static void Unload(string url, bool bFourceAll)
    {
        if (!dictAssetBundleRefs.Remove(url, out var r)) return;
        r.assetBundle?.Unload(bFourceAll);
    }

    public static void UnLoadBundle(bool bAll)
    {
        foreach (var url in dictAssetBundleRefs.Keys.ToArray()) Unload(url, bAll);
    }

    public static void UnLoadAllBundleAllObj() => UnLoadBundle(true);

    public static void UnLoadAllBundleAllObjUnUsed() => UnLoadBundle(false);
}
