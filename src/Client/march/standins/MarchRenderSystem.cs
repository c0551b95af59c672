using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>
/// Stand-in until the march views come: it hands out the army views registered with it, in order, and tells a view's
/// owner when that view reports it has loaded. Without a registered view it has none to give.
/// </summary>
public sealed class MarchRenderSystem
{
    readonly Queue<IArmyView> spareViews = new();
    readonly Dictionary<IArmyView, Action<IArmyView>?> loadedCallbacks = new();

    public void RegisterArmyView(IArmyView view) => spareViews.Enqueue(view);

    public IArmyView? CreateMarchArmyObject(Transform? parent, Vector3 initPos, bool enableClick, Action<IArmyView>? loadedCallback)
    {
        if (!spareViews.TryDequeue(out var view))
        {
            EngineLog.Error("[MarchRenderSystem.CreateMarchArmyObject] no army view to hand out!");
            return null;
        }
        loadedCallbacks[view] = loadedCallback;
        return view;
    }

    /// <summary>Called by a handed-out view once its content has loaded.</summary>
    public void OnViewLoaded(IArmyView view)
    {
        if (loadedCallbacks.TryGetValue(view, out var callback)) callback?.Invoke(view);
    }

    /// <summary>Called by a handed-out view when it is released; its owner hears no more loads.</summary>
    public void OnViewReleased(IArmyView view) => loadedCallbacks.Remove(view);
}
