using System.Numerics;

namespace Engine;

/// <summary>
/// Bounding spheres tested once a frame, after the late updates, against the view volume of a target camera. Each
/// sphere starts out of view; the group reports every change, in sphere order, on the main thread. A disabled group,
/// one without a camera and spheres dropped by a smaller count forget their state without reports, so they are
/// reported again once they count.
/// </summary>
public sealed class VisibilityGroup : IDisposable
{
    BoundingSphere[] spheres = [];
    bool[] visible = [];
    int count;
    bool enabled = true;
    Camera? targetCamera;

    public VisibilityGroup()
    {
        RenderWorld.Current.Add(this);
    }

    /// <summary>Called for each sphere whose visibility changed.</summary>
    public Action<VisibilityChange>? StateChanged { get; set; }

    public bool IsDisposed { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) Forget(0);
        }
    }

    public Camera? TargetCamera
    {
        get => EngineObject.IsNull(targetCamera) ? null : targetCamera;
        set
        {
            targetCamera = value;
            if (value == null) Forget(0);
        }
    }

    /// <summary>The spheres are kept, not copied: the owner may move them in place.</summary>
    public void SetBoundingSpheres(BoundingSphere[] array)
    {
        spheres = array;
        if (visible.Length < array.Length) Array.Resize(ref visible, array.Length);
        count = Math.Min(count, array.Length);
    }

    /// <summary>How many spheres, from the first, are tested.</summary>
    public int BoundingSphereCount => count;

    public void SetBoundingSphereCount(int n)
    {
        n = Math.Clamp(n, 0, spheres.Length);
        if (n < count) Forget(n);
        count = n;
    }

    public bool IsVisible(int index) => index >= 0 && index < count && visible[index];

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        StateChanged = null;
    }

    void Forget(int from) => Array.Clear(visible, from, Math.Max(0, Math.Min(count, visible.Length) - from));

    internal void Evaluate()
    {
        var camera = TargetCamera;
        if (IsDisposed || !enabled || camera == null || !camera.IsActiveAndEnabled) return;
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewPlanes(camera.WorldToClipMatrix, planes);
        // Re-read the count each time round: a report may change the group.
        for (var i = 0; i < count; i++)
        {
            var now = InView(planes, spheres[i]);
            if (now == visible[i]) continue;
            visible[i] = now;
            try { StateChanged?.Invoke(new VisibilityChange(i, now, !now)); }
            catch (Exception e) { EngineLog.Exception(e); }
            if (IsDisposed || !enabled) return;
        }
    }

    /// <summary>The six planes of the view volume from the clip matrix's columns, normalised so distances are world units.</summary>
    static void ViewPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        planes[0] = w + x;
        planes[1] = w - x;
        planes[2] = w + y;
        planes[3] = w - y;
        planes[4] = w + z;
        planes[5] = w - z;
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            var length = new Vector3(p.X, p.Y, p.Z).Length();
            if (length > 0) planes[i] = p / length;
        }
    }

    static bool InView(ReadOnlySpan<Vector4> planes, in BoundingSphere s)
    {
        foreach (var p in planes)
            if (p.X * s.Position.X + p.Y * s.Position.Y + p.Z * s.Position.Z + p.W < -s.Radius) return false;
        return true;
    }
}
