using System.Numerics;

namespace Engine;

/// <summary>
/// The renderers one camera sees, in drawing order: render queue, then sorting layer, then sorting order, then (up
/// to the geometry queues) by material so state changes are few, and above them back to front; a see-through
/// renderer in a sorting group takes the group's place in that order and sorts among the group by its own order and
/// distance. Buffers are kept between frames, so building it allocates nothing once they are large enough.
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
            var queue = material.RenderQueue;
            keys[count] = queue <= RenderQueues.GeometryLast
                ? SortKey(queue, r.SortingLayerValue, r.SortingOrder, (uint)material.InstanceId, 0, 0)
                : r.SortingGroup is { } group
                    ? SortKey(queue, 0, 0, Farthest(Vector3.Dot(group.Transform.Position - position, forward)), r.SortingOrder, Farthest(distance))
                    : SortKey(queue, r.SortingLayerValue, r.SortingOrder, Farthest(distance), 0, 0);
            items[count++] = new DrawItem(r, material, distance);
        }
        Array.Sort(keys, items, 0, count);
    }

    /// <summary>
    /// From the top: queue (13 bits), sorting layer and order (16 each), the material id or reversed distance (32),
    /// then within a sorting group the renderer's own order (16) and reversed distance (32).
    /// </summary>
    static UInt128 SortKey(int queue, int layer, int sortingOrder, uint place, int innerOrder, uint innerPlace) =>
        ((UInt128)(uint)Math.Clamp(queue, 0, 8191) << 112) | ((UInt128)(uint)Math.Clamp(layer, 0, ushort.MaxValue) << 96)
        | ((UInt128)Order(sortingOrder) << 80) | ((UInt128)place << 48) | ((UInt128)Order(innerOrder) << 32) | innerPlace;

    static uint Order(int sortingOrder) => (uint)(Math.Clamp(sortingOrder, short.MinValue, short.MaxValue) - short.MinValue);

    /// <summary>Positive floats order as their bits do; reversing the bits puts the farthest first.</summary>
    static uint Farthest(float distance) => ~BitConverter.SingleToUInt32Bits(Math.Max(distance, 0f));
}
