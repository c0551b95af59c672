using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// The canvases, ray casters and running colour fades of one runtime. Before each picture it steps the fades and
/// brings every outermost canvas up to date.
/// </summary>
internal sealed class CanvasRegistry
{
    static readonly ConditionalWeakTable<EngineRuntime, CanvasRegistry> Registries = new();

    readonly List<Canvas> canvases = new();
    readonly List<GraphicRaycaster> raycasters = new();
    readonly List<Graphic> fading = new();
    readonly EngineRuntime runtime;

    CanvasRegistry(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.PreRender += RunFrame;
    }

    public static CanvasRegistry Current => Registries.GetValue(EngineRuntime.Current, r => new CanvasRegistry(r));

    public IReadOnlyList<GraphicRaycaster> Raycasters => raycasters;

    /// <summary>The most recently enabled event system.</summary>
    public EventSystem? EventSystem { get; set; }

    public void Add(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    public void Remove(Canvas c) => canvases.Remove(c);

    public void Add(GraphicRaycaster r)
    {
        if (!raycasters.Contains(r)) raycasters.Add(r);
    }

    public void Remove(GraphicRaycaster r) => raycasters.Remove(r);

    public void AddFade(Graphic g)
    {
        if (!fading.Contains(g)) fading.Add(g);
    }

    public void RemoveFade(Graphic g) => fading.Remove(g);

    void RunFrame()
    {
        var clock = runtime.Clock;
        for (var i = fading.Count - 1; i >= 0; i--)
            if (!fading[i].StepFade((float)clock.GameTime, (float)clock.UnscaledTime)) fading.RemoveAt(i);
        var generation = FontAtlas.Generation;
        RefreshCanvases();
        // Texts of one canvas baked glyphs that others had drawn from: those draw again now.
        if (FontAtlas.Generation != generation) RefreshCanvases();
    }

    void RefreshCanvases()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            try { canvases[i].Refresh(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
