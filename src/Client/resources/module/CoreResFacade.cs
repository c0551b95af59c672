/*
 * Passes a context's loads, queries and releases straight to the registry's resource manager, and
 * answers with a neutral value while there is none.
 */
using Engine;
using ZORizadizav;

namespace ResGroupSystem;

/// <summary>The registry's resource facade, looked up on each call: contexts outlive the launch stage that makes it.</summary>
internal sealed class CoreResFacade : IResFacade
{
    public static readonly CoreResFacade Instance = new();

    static ResModuleInterface? Res => Core.Instance.ResMgr;

    /// <summary>
    /// Without a manager the -1 reads as a load that could not start, and the action is never
    /// called.
    /// </summary>
    public int CommonLoad(string resName, eResLoadRequetType resType, Action<EngineObject?, int, string?> action, eResLoadMode mode, int queueIndex) =>
        Res?.CommonLoad(resName, resType, action, mode, queueIndex) ?? -1;

    public bool CheckResLoaded(string resName) => Res?.IsResLoaded(resName) ?? false;

    public float QueryResLoadingProgress(int resGUID) => Res?.QueryResLoadingProgress(resGUID) ?? 0f;

    public void ReleaseRes(int resGUID) => Res?.ReleaseRes(resGUID);

    public SceneObject? TryGetGameObjectFromPreloadPool(int resGUID) => Res?.TryGetGameObjectFromPreloadPool(resGUID);
}
