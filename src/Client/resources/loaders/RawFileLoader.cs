/*
 * Reads one loose file and imports it as the requested asset type. Load asks the loader pool for a
 * loader, Init starts CoLoad, and CoLoad ends in OnFinish with the asset or null.
 */
using System.Collections;
using Engine;

namespace ZORizadizav;

/// <summary>Loads a loose content file; only editor builds index loose files.</summary>
public sealed class RawFileLoader : ResLoaderBase
{
    public static RawFileLoader? Load<T>(string url, LoaderDelgate? callback, eResLoadMode loadMode) where T : EngineObject =>
        ResLoaderMgr.Instance.AutoNew<RawFileLoader, T>(url, callback, false, loadMode, null, false);

    protected internal override void Init<T>(string url, eResLoadMode loadMode, string? bundleUrl, bool needDecrypt)
    {
        base.Init<T>(url, loadMode, bundleUrl, needDecrypt);
        // Sync and async requests both go through the routine; loadMode is not looked at here.
        ResModule.Instance.StartRoutine(CoLoad<T>(url));
    }

    IEnumerator CoLoad<T>(string path) where T : EngineObject
    {
        if (!EditorContext.IsEditor)
        {
            EngineLog.Error("RawFileLoader Only Support Editor Mode!");
            // Finished all the same, so that no asker waits for ever.
            OnFinish<T>(null);
            yield break;
        }
        // No wait comes before this, so reading and importing happen in one blocking step.
        OnFinish(Import<T>(path));
    }

    static T? Import<T>(string path) where T : EngineObject
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ResModule.LogError("[RawFileLoader.CoLoad] cannot read {0}: {1}", path, e.Message);
            return null;
        }
        var kind = AssetKinds.OfFile(Path.GetFileName(path));
        // An import that is not a T becomes null, so the load ends as it does for an unreadable
        // file.
        return AssetImporters.Import(new AssetImportContext(path, kind, bytes, typeof(T), (_, _) => null)) as T;
    }
}
