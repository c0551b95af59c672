using Engine;
using ZORizadizav;

namespace ResGroupSystem;

/// <summary>
/// What a resource context asks of the resource facade. The game's contexts reach <see cref="Core.ResMgr"/>.
/// </summary>
internal interface IResFacade
{
    /// <summary>The resource id, or -1 when the load could not start; the callback runs once for every load that started.</summary>
    int CommonLoad(string resName, eResLoadRequetType resType, Action<EngineObject?, int, string?> action, eResLoadMode mode, int queueIndex);

    /// <summary>True when the facade already holds a successful load of the name.</summary>
    bool CheckResLoaded(string resName);

    float QueryResLoadingProgress(int resGUID);

    void ReleaseRes(int resGUID);

    SceneObject? TryGetGameObjectFromPreloadPool(int resGUID);
}
