using System.Collections;
using Engine;

namespace ZORizadizav;

public sealed partial class AssetBundleLoader
{
    /// <summary>
    /// Enciphered bundles are fetched as URLs: plain file reading cannot reach the shipped folder on every platform.
    /// The shipped copy's URL for a shipped path, else the persistent copy's.
    /// </summary>
    static string FetchUrlOf(string path)
    {
        var name = Path.GetFileName(path);
        return PathUtil.IsStreamingAssetPath(path)
            ? PathUtil.GetStreamingAssetBundleFilePath(name, eLoadAPIType.WWW)
            : PathUtil.GetPersistantAssetBundleFilePath(name, eLoadAPIType.WWW);
    }

    /// <summary>The deciphering load a Sync request falls back to; it ends in a later frame.</summary>
    public IEnumerator DecryptAssetBundle(string wwwBundlePath) => LoadDeciphered("DecryptAssetBundle", wwwBundlePath, wwwBundlePath);

    /// <summary>Fetches the whole file, deciphers it in memory and opens the bundle from the plain bytes.</summary>
    IEnumerator LoadDeciphered(string operation, string path, string wwwPath)
    {
        var request = WebRequest.Get(wwwPath);
        AssetBundle? bundle = null;
        // Released however the routine ends, also when it is stopped while the fetch runs.
        try
        {
            yield return request;
            if (request.Error != null)
            {
                if (operation == "CoFileLoad") ResModule.LogError("[AssetBundleLoader.CoFileLoad] www error:{0} path:{1}, wwwpath:{2}", request.Error, path, wwwPath);
                else ResModule.LogError("[AssetBundleLoader.DecryptAssetBundle] error:{0} path:{1}", request.Error, wwwPath);
            }
            else
            {
                byte[]? plain = null;
                try { plain = AETXX.Decrypt(request.Bytes, PathUtil.EnLuaKey); }
                catch (Exception e) { EngineLog.Error($"[AssetBundleLoader.DecryptAssetBundle] Decrypt Failed, path={wwwPath}, ex={e}"); }
                if (plain == null) ResModule.LogError("[AssetBundleLoader.{0}] decryptData is null, path={1}", operation, wwwPath);
                else
                {
                    bundle = AssetBundle.LoadFromMemory(plain);
                    if (bundle == null) ResModule.LogError("[AssetBundleLoader.{0}] AssetBundle.LoadFromMemory Failed! path={1}", operation, wwwPath);
                }
            }
        }
        finally { request.Dispose(); }
        OnFinish(bundle);
    }
}
