/*
 * Checks where a ray meets box and sphere colliders, which of several colliders it reports, and
 * that later changes to them are seen. The shape cases live in a table of functions keyed by a
 * sentence; the theory runs one function to build the scene and compares the hit with the distance
 * it returns, null meaning a miss. The other tests cast along the z axis at boxes whose front
 * faces give simple distances. No test runs a frame, so changes must count for the very next cast.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class RaycastTests
{
    const int LayerA = 8, LayerB = 9;
    static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Arguments left null keep the engine's defaults; a box without a size is 1 wide, so its front
    /// face lies 0.5 before its centre.
    /// </summary>
    static BoxCollider Box(Vector3 position, Vector3? size = null, Vector3? euler = null, Vector3? scale = null, int layer = 0)
    {
        var o = new SceneObject("Box") { Layer = layer };
        o.Transform.Position = position;
        if (euler is { } e) o.Transform.EulerAngles = e;
        if (scale is { } s) o.Transform.LocalScale = s;
        var box = o.AddComponent<BoxCollider>();
        if (size is { } z) box.Size = z;
        return box;
    }

    /// <summary>Each case builds one shape ahead of the ray (0, 0, 0) + t (0, 0, 1), or the ray it names, and the distance it must report.</summary>
    static readonly Dictionary<string, Func<(Ray ray, float? distance)>> Shapes = new()
    {
        ["a box turned 45 degrees shows its edge"] = () => { Box(new(0, 0, 10), new(2, 2, 2), euler: new(0, 45, 0)); return (AlongZ, 10 - MathF.Sqrt(2)); },
        ["a box stretched along the ray"] = () => { Box(new(0, 0, 10), scale: new(1, 1, 4)); return (AlongZ, 8); },
        ["a box under a scaled parent"] = () =>
        {
            // The parent's scale of 2 puts the centre at 2 * 5 = 10 and makes the box 2 deep, so
            // the face is at 10 - 1 = 9. Passing false keeps the local scale at 1 instead of
            // shrinking it to hold the world size.
            var parent = new SceneObject("Parent");
            parent.Transform.LocalScale = new Vector3(2);
            var box = Box(Vector3.Zero);
            box.Transform.SetParent(parent.Transform, false);
            box.Transform.LocalPosition = new Vector3(0, 0, 5);
            return (AlongZ, 9);
        },
        ["a box with its centre moved, turned half round"] = () =>
        {
            // The half turn points the local offset of +3 back to the ray: the centre is at 10 - 3
            // = 7 and the face at 6.5.
            var box = Box(new(0, 0, 10), euler: new(0, 180, 0));
            box.Center = new Vector3(0, 0, 3);
            return (AlongZ, 6.5f);
        },
        ["a tilted box missed where its bounding box would be hit"] = () =>
        {
            // Turned 45 degrees, the square reaches 0.707 along x and y, so its bounding box
            // contains (0.6, 0.6). The square itself needs |x| + |y| of at most 0.707, and here
            // the sum is 1.2.
            Box(new(0, 0, 10), euler: new(0, 0, 45));
            return (new Ray(new Vector3(0.6f, 0.6f, 0), Vector3.UnitZ), null);
        },
        ["a box scaled to nothing"] = () => { Box(new(0, 0, 10), scale: new(1, 0, 1)); return (AlongZ, null); },
        ["a ray that starts inside a box"] = () => { Box(Vector3.Zero, new(4, 4, 4)); return (AlongZ, null); },
        ["a box behind the ray"] = () => { Box(new(0, 0, -10)); return (AlongZ, null); },
        ["a sphere grows with the largest axis of its scale"] = () =>
        {
            // The default radius of 0.5 times the largest scale, 3, gives 1.5, so the hit is at
            // 8.5 although the scale along the ray is just 1.
            var o = new SceneObject("Ball");
            o.Transform.Position = new Vector3(0, 0, 10);
            o.Transform.LocalScale = new Vector3(1, 3, 1);
            o.AddComponent<SphereCollider>();
            return (AlongZ, 8.5f);
        },
        ["a sphere with its centre moved"] = () =>
        {
            var o = new SceneObject("Ball");
            o.Transform.Position = new Vector3(0, 0, 10);
            var ball = o.AddComponent<SphereCollider>();
            // The centre moves to 10 - 2 = 8, and a radius of 1 brings the surface to 7.
            ball.Center = new Vector3(0, 0, -2);
            ball.Radius = 1;
            return (AlongZ, 7);
        },
        ["a sphere the ray passes by"] = () =>
        {
            // The ray passes 0.6 from the centre, outside the default radius of 0.5.
            new SceneObject("Ball").AddComponent<SphereCollider>().Transform.Position = new Vector3(0.6f, 0, 10);
            return (AlongZ, null);
        },
    };

    [Theory]
    [InlineData("a box turned 45 degrees shows its edge")]
    [InlineData("a box stretched along the ray")]
    [InlineData("a box under a scaled parent")]
    [InlineData("a box with its centre moved, turned half round")]
    [InlineData("a tilted box missed where its bounding box would be hit")]
    [InlineData("a box scaled to nothing")]
    [InlineData("a ray that starts inside a box")]
    [InlineData("a box behind the ray")]
    [InlineData("a sphere grows with the largest axis of its scale")]
    [InlineData("a sphere with its centre moved")]
    [InlineData("a sphere the ray passes by")]
    public void A_ray_meets_each_shape_where_its_turned_and_scaled_surface_is(string shape)
    {
        using var w = new TestWorld();
        var (ray, expected) = Shapes[shape]();
        var hit = Physics.Raycast(ray, out var h);
        Assert.Equal(expected.HasValue, hit);
        // A case that expects a miss ends here, since there is no distance or point to compare.
        if (expected is not { } d) return;
        Assert.Equal(d, h.Distance, 4);
        Assert.Equal(ray.GetPoint(d).Z, h.Point.Z, 4);
    }

    [Fact]
    public void The_nearest_hit_on_the_mask_within_the_distance_counts_and_switched_off_colliders_are_not_seen()
    {
        using var w = new TestWorld();
        var near = Box(new(0, 0, 5), layer: LayerA);
        var middle = Box(new(0, 0, 10), layer: LayerB);
        var far = Box(new(0, 0, 15), layer: LayerA);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(4.5f, hit.Distance);

        Assert.True(Physics.Raycast(AlongZ, out hit, layerMask: 1 << LayerB));
        Assert.Same(middle, hit.Collider);
        // The front face of the nearest box is at 4.5, and the maximum distance is inclusive: 4.5
        // still hits, 4.49 misses and leaves the collider null.
        Assert.True(Physics.Raycast(AlongZ, out hit, 4.5f));
        Assert.False(Physics.Raycast(AlongZ, out hit, 4.49f));
        Assert.Null(hit.Collider);
        Assert.False(Physics.Raycast(AlongZ, out _, layerMask: 1 << 3));

        near.Enabled = false;
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(middle, hit.Collider);
        middle.SceneObject.SetActive(false);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(far, hit.Collider);
        near.Enabled = true;
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(near, hit.Collider);

        // The middle box is still inactive, so once the near one is gone the ray reaches the far
        // one.
        EngineObject.DestroyImmediate(near.SceneObject);
        Physics.Raycast(AlongZ, out hit);
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void A_collider_is_met_where_it_is_now_after_its_object_its_parent_or_its_size_changed()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("Parent");
        var box = Box(new(0, 0, 10));
        box.Transform.SetParent(parent.Transform);
        Physics.Raycast(AlongZ, out var hit);
        Assert.Equal(9.5f, hit.Distance);

        box.Transform.Position = new Vector3(0, 0, 20);
        Physics.Raycast(AlongZ, out hit);
        Assert.Equal(19.5f, hit.Distance, 4);
        // Moving the parent by -5 carries the child from 20 to 15, with its face at 14.5; a depth
        // of 3 then brings the face to 15 - 1.5 = 13.5.
        parent.Transform.Position = new Vector3(0, 0, -5);
        Physics.Raycast(AlongZ, out hit);
        Assert.Equal(14.5f, hit.Distance, 4);
        box.Size = new Vector3(1, 1, 3);
        Physics.Raycast(AlongZ, out hit);
        Assert.Equal(13.5f, hit.Distance, 4);
    }
}
