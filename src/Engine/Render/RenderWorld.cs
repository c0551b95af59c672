using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What a runtime has to draw: its live cameras, renderers, lights, projectors and screen-space draw lists, the pool
/// of temporary render textures, and the device that draws (the headless recorder until a window takes over).
/// Components join while enabled; the backend reads it on the Render event.
/// </summary>
public sealed class RenderWorld
{
    static readonly ConditionalWeakTable<EngineRuntime, RenderWorld> Worlds = new();

    readonly List<Camera> cameras = new();
    readonly List<ScreenDrawList> screenLists = new();
    readonly List<VisibilityGroup> visibilityGroups = new();
    readonly List<Light> lights = new();
    readonly List<Projector> projectors = new();
    readonly List<VideoTexture> videoTextures = new();
    (RenderTexture? target, Rect rect)? imageChain;
    Renderer[] renderers = new Renderer[256];
    int rendererCount;

    public static RenderWorld Of(EngineRuntime runtime) => Worlds.GetValue(runtime, static rt =>
    {
        var world = new RenderWorld();
        rt.EndFrame += () => world.Pool.EndFrame(rt.Clock.FrameCount);
        return world;
    });

    public static RenderWorld Current => Of(EngineRuntime.Current);

    /// <summary>Whether the scene is drawn with fog; switched off with the world camera while a full-screen panel covers it.</summary>
    public bool Fog { get; set; }

    public RenderTexturePool Pool { get; } = new();

    /// <summary>What draws this world's requests; a window host puts its backend here while it is open.</summary>
    internal IRenderDevice Device { get; set; } = new RenderRecorder();

    /// <summary>The headless recorder while it is the device, else null.</summary>
    public RenderRecorder? Recorder => Device as RenderRecorder;

    /// <summary>Enabled lights, in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Live video pictures, which the backend turns into colour before it draws anything.</summary>
    internal IReadOnlyList<VideoTexture> VideoTextures => videoTextures;

    internal void AddVideoTexture(VideoTexture texture) => videoTextures.Add(texture);

    internal void RemoveVideoTexture(VideoTexture texture) => videoTextures.Remove(texture);

    /// <summary>Enabled projectors.</summary>
    public IReadOnlyList<Projector> Projectors => projectors;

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

    /// <summary>Inside a camera's image handlers the last destination is the camera's own rectangle; returns the outer chain's.</summary>
    internal (RenderTexture?, Rect)? BeginImageChain(RenderTexture? target, Rect rect)
    {
        var outer = imageChain;
        imageChain = (target, rect);
        return outer;
    }

    internal void EndImageChain((RenderTexture?, Rect)? outer) => imageChain = outer;

    /// <summary>Where a copy into the destination lands: the whole texture or screen, or the camera's rectangle when it is the chain's last destination.</summary>
    internal Rect DestinationRect(RenderTexture? destination)
    {
        if (imageChain is { } chain && ReferenceEquals(chain.target, destination)) return chain.rect;
        return destination is null ? new Rect(0, 0, Screen.Width, Screen.Height) : new Rect(0, 0, destination.Width, destination.Height);
    }

    internal void Add(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(Projector p)
    {
        if (!projectors.Contains(p)) projectors.Add(p);
    }

    internal void Remove(Projector p) => projectors.Remove(p);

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

    /// <summary>Once a frame after the late updates: the visibility groups, then the renderers whose objects listen.</summary>
    internal void UpdateVisibility()
    {
        UpdateVisibilityGroups();
        UpdateRendererVisibility();
    }

    readonly List<(int mask, Matrix4x4 worldToClip)> cameraViews = new();
    readonly List<(Renderer renderer, bool visible)> visibilityChanges = new();

    /// <summary>
    /// A renderer is visible while some enabled camera that draws its layer has its bounds in view. Changes are told
    /// after the pass, since a handler may switch renderers on or off.
    /// </summary>
    void UpdateRendererVisibility()
    {
        cameraViews.Clear();
        foreach (var c in cameras) cameraViews.Add((c.CullingMask, c.WorldToClipMatrix));
        for (var i = 0; i < rendererCount; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible && !r.HasVisibilityHandlers) continue;
            var seen = SeenByAnyCamera(r);
            if (seen != r.IsVisible) visibilityChanges.Add((r, seen));
        }
        foreach (var (r, visible) in visibilityChanges)
            if (r.WorldSlot >= 0) r.SetVisible(visible);
        visibilityChanges.Clear();
    }

    bool SeenByAnyCamera(Renderer r)
    {
        var layer = 1 << r.SceneObject.Layer;
        var bounds = r.Bounds;
        foreach (var (mask, worldToClip) in cameraViews)
            if ((mask & layer) != 0 && (bounds is not { } b || Camera.MayBeVisible(worldToClip, b))) return true;
        return false;
    }

    /// <summary>Each live group once; groups a report makes count from the next frame on, disposed ones leave here.</summary>
    void UpdateVisibilityGroups()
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
