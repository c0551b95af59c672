using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The colliders a runtime's ray casts see: those enabled on active objects. A few are tested one by one; from
/// <see cref="BroadPhaseMinColliders"/> on, a uniform grid picks the ones along the ray. The grid follows colliders
/// that move (their transforms report it) and is rebuilt only when the number of colliders has doubled.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Measured: below this many colliders the grid saves nothing, and moving colliders would cost it upkeep.</summary>
    public const int DefaultBroadPhaseMinColliders = 8;

    static readonly ConditionalWeakTable<EngineRuntime, PhysicsWorld> Worlds = new();

    Collider[] colliders = new Collider[64];
    int count;
    readonly List<Collider> moved = new();
    BroadPhaseGrid? grid;
    int broadPhaseMinColliders = DefaultBroadPhaseMinColliders;
    int stamp;

    public static PhysicsWorld Of(EngineRuntime runtime) => Worlds.GetValue(runtime, _ => new PhysicsWorld());

    public static PhysicsWorld Current => Of(EngineRuntime.Current);

    /// <summary>Whether casts go through the grid now.</summary>
    public bool UsesBroadPhase => grid != null;

    /// <summary>From this many colliders on, casts go through the grid; 0 always uses it, int.MaxValue never.</summary>
    public int BroadPhaseMinColliders
    {
        get => broadPhaseMinColliders;
        set
        {
            broadPhaseMinColliders = Math.Max(0, value);
            DropGrid();
        }
    }

    /// <summary>The nearest collider on the mask's layers that the ray enters within the distance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        if (!(maxDistance >= 0f) || count == 0) return false;
        var query = NextStamp();
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        if (count >= broadPhaseMinColliders)
        {
            PrepareGrid();
            grid!.Raycast(ray, maxDistance, layerMask, query, ref best, ref bestDistance);
        }
        else
        {
            for (var i = 0; i < count; i++) Test(colliders[i], ray, maxDistance, layerMask, query, ref best, ref bestDistance);
        }
        if (best == null) return false;
        hit = new RaycastHit(ray.Origin + ray.Direction * bestDistance, bestDistance, best);
        return true;
    }

    /// <summary>One candidate of a cast: each collider is tested at most once per query.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Test(Collider c, in Ray ray, float maxDistance, int layerMask, int query, ref Collider? best, ref float bestDistance)
    {
        if (c.QueryStamp == query) return;
        c.QueryStamp = query;
        if (((1 << c.SceneObject.Layer) & layerMask) == 0) return;
        if (c.Raycast(ray, MathF.Min(maxDistance, bestDistance), out var d) && d < bestDistance)
        {
            best = c;
            bestDistance = d;
        }
    }

    int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            for (var i = 0; i < count; i++) colliders[i].QueryStamp = 0;
            stamp = 1;
        }
        return stamp;
    }

    void PrepareGrid()
    {
        if (grid == null || count > 2 * grid.BuiltCount)
        {
            DropGrid();
            grid = new BroadPhaseGrid(colliders.AsSpan(0, count));
            return;
        }
        foreach (var c in moved)
        {
            c.Moved = false;
            if (c.WorldSlot >= 0) grid.Update(c);
        }
        moved.Clear();
    }

    void DropGrid()
    {
        grid = null;
        foreach (var c in moved) c.Moved = false;
        moved.Clear();
        for (var i = 0; i < count; i++) colliders[i].GridPlacement = BroadPhaseGrid.Placement.None;
    }

    internal void Add(Collider c)
    {
        if (c.WorldSlot >= 0) return;
        if (count == colliders.Length) Array.Resize(ref colliders, count * 2);
        c.WorldSlot = count;
        colliders[count++] = c;
        grid?.Insert(c);
    }

    internal void Remove(Collider c)
    {
        var slot = c.WorldSlot;
        if (slot < 0 || slot >= count || !ReferenceEquals(colliders[slot], c)) return;
        grid?.Remove(c);
        var last = colliders[--count];
        colliders[slot] = last;
        last.WorldSlot = slot;
        colliders[count] = null!;
        c.WorldSlot = -1;
    }

    /// <summary>A collider's shape or transform changed; the grid places it again before the next cast.</summary>
    internal void MarkMoved(Collider c)
    {
        if (grid == null || c.Moved || c.WorldSlot < 0) return;
        c.Moved = true;
        moved.Add(c);
    }

    /// <summary>Called by a transform that carries colliders whenever it or an ancestor moves.</summary>
    internal static void TransformMoved(Transform t)
    {
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { WorldSlot: >= 0, World: { } w } c) w.MarkMoved(c);
    }
}
