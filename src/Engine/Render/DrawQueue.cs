using System.Numerics;

namespace Engine;

/// <summary>
/// The renderers one camera sees, in drawing order: render queue, then sorting order, then (up to the
/// geometry queues) by material so state changes are few, and above them back to front.
/// Buffers are kept between frames, so building it allocates nothing once they are large enough.
/// </summary>
public sealed class DrawQueue
{
    DrawItem[] items = new DrawItem[256];
    ulong[] keys = new ulong[256];
    int count;

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, count);

    public void Build(Camera camera, RenderWorld world)
    {
        Array.Clear(items, 0, count);
        count = 0;
        var mask = camera.CullingMask;
        var worldToClip = camera.WorldToClipMatrix;
        var position = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var r in world.Renderers)
        {
            if ((mask & (1 << r.SceneObject.Layer)) == 0 || r.CanvasList != null) continue;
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
            keys[count] = SortKey(material.RenderQueue, r.SortingOrder, material, distance);
            items[count++] = new DrawItem(r, material, distance);
        }
        Array.Sort(keys, items, 0, count);
    }

    /// <summary>Queue in the top 13 bits, sorting order in the next 16, then material id or reversed distance.</summary>
    static ulong SortKey(int queue, int sortingOrder, Material material, float distance)
    {
        var q = (ulong)Math.Clamp(queue, 0, 8191);
        var order = (ulong)(Math.Clamp(sortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
        // Positive floats order as their bits do; reversing the bits puts the farthest first.
        var last = queue > RenderQueues.GeometryLast
            ? ~BitConverter.SingleToUInt32Bits(Math.Max(distance, 0f))
            : (uint)material.InstanceId;
        return (q << 51) | (order << 35) | last;
    }
}
