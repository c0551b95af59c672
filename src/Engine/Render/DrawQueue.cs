using System.Numerics;

namespace Engine;

/// <summary>
/// The renderers one camera sees, in drawing order: render queue, then sorting layer, then sorting order, then (up
/// to the geometry queues) by material so state changes are few, and above them back to front.
/// Buffers are kept between frames, so building it allocates nothing once they are large enough.
/// </summary>
public sealed class DrawQueue
{
    DrawItem[] items = new DrawItem[256];
    UInt128[] keys = new UInt128[256];
    int count;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, count);

    /// <summary>The camera's renderers; for a shadow casters' draw, only those that cast shadows.</summary>
    public void Build(Camera camera, RenderWorld world, bool castersOnly = false)
    {
        Array.Clear(items, 0, count);
        count = 0;
        var mask = camera.CullingMask;
        var worldToClip = camera.WorldToClipMatrix;
        var position = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var r in world.Renderers)
        {
            if ((mask & (1 << r.SceneObject.Layer)) == 0 || r.CanvasList != null || (castersOnly && r.ShadowCastingMode == ShadowCastingMode.Off)) continue;
            var bounds = r.Bounds;
            if (bounds is { } b && !Camera.MayBeVisible(worldToClip, b)) continue;
            var centre = bounds?.Center ?? r.Transform.Position;
            var distance = Vector3.Dot(centre - position, forward);
            var material = r.DrawMaterial;
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
                Array.Resize(ref keys, count * 2);
            }
            keys[count] = SortKey(material.RenderQueue, r.SortingLayerValue, r.SortingOrder, material, distance);
            items[count++] = new DrawItem(r, material, distance);
        }
        Array.Sort(keys, items, 0, count);
    }

    /// <summary>Queue, sorting layer and sorting order in the high half; material id or reversed distance in the low 32 bits.</summary>
    static UInt128 SortKey(int queue, int layer, int sortingOrder, Material material, float distance)
    {
        var q = (ulong)Math.Clamp(queue, 0, 8191);
        var order = (ulong)(Math.Clamp(sortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
        var high = (q << 48) | ((ulong)Math.Clamp(layer, 0, ushort.MaxValue) << 16) | order;
        // Positive floats order as their bits do; reversing the bits puts the farthest first.
        var last = queue > RenderQueues.GeometryLast
            ? ~BitConverter.SingleToUInt32Bits(Math.Max(distance, 0f))
            : (uint)material.InstanceId;
        return ((UInt128)high << 32) | last;
    }
}
