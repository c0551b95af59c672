using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What a runtime has to draw: its live cameras, renderers and screen-space draw lists.
/// Components join while enabled; the backend reads it on the Render event.
/// </summary>
public sealed class RenderWorld
{
    static readonly ConditionalWeakTable<EngineRuntime, RenderWorld> Worlds = new();

    readonly List<Camera> cameras = new();
    readonly List<ScreenDrawList> screenLists = new();
    readonly List<VisibilityGroup> visibilityGroups = new();
    Renderer[] renderers = new Renderer[256];
    int rendererCount;

    public static RenderWorld Of(EngineRuntime runtime) => Worlds.GetValue(runtime, _ => new RenderWorld());

    public static RenderWorld Current => Of(EngineRuntime.Current);

    /// <summary>Whether the scene is drawn with fog; switched off with the world camera while a full-screen panel covers it.</summary>
    public bool Fog { get; set; }

    /// <summary>Cameras in drawing order: those with a target texture first, then by depth (ties keep joining order).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortStable(cameras, static (a, b) => (a.TargetTexture is null).CompareTo(b.TargetTexture is null) is var t and not 0 ? t : a.Depth.CompareTo(b.Depth));
            return cameras;
        }
    }

    /// <summary>Screen-space lists by sort order.</summary>
    public IReadOnlyList<ScreenDrawList> ScreenLists
    {
        get
        {
            SortStable(screenLists, static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
            return screenLists;
        }
    }

    internal ReadOnlySpan<Renderer> Renderers => renderers.AsSpan(0, rendererCount);

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(ScreenDrawList list)
    {
        if (!screenLists.Contains(list)) screenLists.Add(list);
    }

    internal void Remove(ScreenDrawList list) => screenLists.Remove(list);

    internal void Add(VisibilityGroup group) => visibilityGroups.Add(group);

    /// <summary>Each live group once; groups a report makes count from the next frame on, disposed ones leave here.</summary>
    internal void UpdateVisibilityGroups()
    {
        visibilityGroups.RemoveAll(static g => g.IsDisposed);
        var n = visibilityGroups.Count;
        for (var i = 0; i < n; i++) visibilityGroups[i].Evaluate();
    }

    internal void Add(Renderer r)
    {
        if (r.WorldSlot >= 0) return;
        if (rendererCount == renderers.Length) Array.Resize(ref renderers, rendererCount * 2);
        r.WorldSlot = rendererCount;
        renderers[rendererCount++] = r;
    }

    /// <summary>Swap-remove: drawing order comes from sorting, not from this list.</summary>
    internal void Remove(Renderer r)
    {
        var slot = r.WorldSlot;
        if (slot < 0 || slot >= rendererCount || !ReferenceEquals(renderers[slot], r)) return;
        var last = renderers[--rendererCount];
        renderers[slot] = last;
        last.WorldSlot = slot;
        renderers[rendererCount] = null!;
        r.WorldSlot = -1;
    }

    /// <summary>Insertion sort on every read: a handful of items, nearly always in order already, and equal ones keep their order.</summary>
    static void SortStable<T>(List<T> list, Comparison<T> compare)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }
}
