using System.Numerics;
using Engine;
using ResGroupSystem;

namespace MarchSystem;

/// <summary>
/// Stand-in for the march render system until march views come: it keeps the resource context its owner gives it and
/// draws nothing, so armies and march lines are shown without views. It hands out the army views registered with it,
/// in order, and tells a view's owner when that view reports it has loaded; without a registered view it has none.
/// </summary>
public sealed class MarchRenderSystem
{
    ResContext? mResContext;
    readonly Queue<IArmyView> spareViews = new();
    readonly Dictionary<IArmyView, Action<IArmyView>?> loadedCallbacks = new();

    /// <summary>The budget has nothing to weigh until views come.</summary>
    public MarchRenderSystem(bool enableRenderPressureAdjust) { }

    public void SetResContext(ResContext? context) => mResContext = context;

    public ResContext? GetResContext() => mResContext;

    public void Update() { }

    public void Clear() { }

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
