using ResGroupSystem;

namespace MarchSystem;

/// <summary>
/// Stand-in for the march render system until march views come: it keeps the resource context its owner gives it
/// and draws nothing, so armies and march lines are shown without views.
/// </summary>
public sealed class MarchRenderSystem
{
    ResContext? mResContext;

    /// <summary>The budget has nothing to weigh until views come.</summary>
    public MarchRenderSystem(bool enableRenderPressureAdjust) { }

    public void SetResContext(ResContext? context) => mResContext = context;

    public ResContext? GetResContext() => mResContext;

    public void Update() { }

    public void Clear() { }
}
