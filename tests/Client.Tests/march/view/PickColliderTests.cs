/*
 * Exercises the pool of box colliders that makes route segments clickable. A collider is created
 * from two end points and a tag, addressed by the id it returns, refitted or released through that
 * id, and found again by casting a ray on the march-line layer. The tests reach the box behind an
 * id through the manager's list of used colliders. They expect ids to count from 1, so each needs
 * a manager in which nothing was created before.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.March.View;

/// <summary>Pick colliders of route segments: ids, pooling, fitting, tags, and ray casts on "MarchLine".</summary>
public sealed class PickColliderTests : IDisposable
{
    readonly ClientWorld world = new();
    readonly VirtualColliderManager colliders = VirtualColliderManager.GetInstance();

    public void Dispose() => world.Dispose();

    static int MarchLineMask => Layers.GetMask(ConstDefine.Layer_MarchLine);

    /// <summary>
    /// The lookup covers colliders in use and throws for a released or unknown id, so objects
    /// needed after a release must be fetched beforehand.
    /// </summary>
    VirtualColliderManager.BoxColliderInfo Info(int id) => colliders.Used.Single(c => c.mId == id);

    [Fact]
    public void The_first_collider_is_Box1_under_the_root_and_a_released_one_comes_back_with_its_id()
    {
        var first = colliders.CreateColliderForMarchLine(Vector3.Zero, Vector3.UnitX, 5, 1);
        var box = Info(first).mGO;
        colliders.ReleaseCollider(first);
        var released = box.ActiveSelf;
        // Id 1 is reused together with its object, so the collider after it gets 2, not 3.
        var again = colliders.CreateColliderForMarchLine(Vector3.Zero, Vector3.UnitZ, 5, 2);
        var second = colliders.CreateColliderForMarchLine(Vector3.Zero, Vector3.UnitZ, 5, 3);
        // No collider has id 99: releasing or updating it must log an error and carry on instead
        // of throwing.
        colliders.ReleaseCollider(99);
        colliders.UpdateLineCollider(99, Vector3.Zero, Vector3.One);

        Assert.Equal((1, "Box1", "VirtualCollider"), (first, box.Name, box.Parent!.Name));
        Assert.False(released);
        Assert.Equal((1, 2), (again, second));
        Assert.Same(box, Info(again).mGO);
        Assert.Equal(("MarchLine", true), (Layers.LayerToName(box.Layer), box.ActiveSelf));
        Assert.Equal(["[ReleaseCollider]Not Find Collider, id=99", "[UpdateLineCollider]Not Find Collider, id=99"], world.Errors());
    }

    [Fact]
    public void A_segment_is_spanned_by_a_box_along_the_object_s_x_axis_from_its_start()
    {
        var id = colliders.CreateColliderForMarchLine(Vector3.Zero, new Vector3(4, 0, 0), 5, 1);
        var info = Info(id);
        var straight = (info.mBoxCollider.Size, info.mBoxCollider.Center);

        // Width becomes the box's z size and height its y size. The refitted segment from z 1 to z
        // 4 is 3 long, so the box measures 3 by 0.2 by 1 with its centre at 1.5, half way along
        // its own x axis; the object itself sits at the segment's start.
        colliders.SetLineColliderWidthHeight(1, 0.2f);
        colliders.UpdateLineCollider(id, new Vector3(1, 0, 1), new Vector3(1, 0, 4));

        Assert.Equal((new Vector3(4, 0.1f, 0.5f), new Vector3(2, 0, 0)), straight);
        Assert.Equal((new Vector3(3, 0.2f, 1), new Vector3(1.5f, 0, 0)), (info.mBoxCollider.Size, info.mBoxCollider.Center));
        Assert.Equal(new Vector3(1, 0, 1), info.mGO.Transform.Position);
        // The segment runs along world z, so the object's right axis must have turned to z. The
        // tolerance allows for rounding in the rotation.
        Assert.True(Vector3.Distance(Vector3.UnitZ, info.mGO.Transform.Right) < 1e-5f);
    }

    [Fact]
    public void A_ray_on_MarchLine_hits_a_diagonal_segment_s_box_among_thousands_and_finds_its_tag()
    {
        for (var i = 0; i < 3000; i++)
        {
            // The crowd fills a grid of 60 columns and 50 rows, 10 units apart and starting at
            // 100, far from the diagonal segment near the origin that the rays aim at.
            var start = new Vector3(100 + i % 60 * 10, 0, 100 + i / 60 * 10);
            colliders.CreateColliderForMarchLine(start, start + new Vector3(6, 0, 2), 6, (uint)(1000 + i));
        }
        colliders.CreateColliderForMarchLine(Vector3.Zero, new Vector3(10, 0, 10), 6, 42);
        var down = new Vector3(0, -1, 0);

        var onLine = Physics.Raycast(new Ray(new Vector3(5, 10, 5), down), out var hit, 100, MarchLineMask);
        // The point (5, 1) lies within the square the diagonal spans but about 2.8 units from the
        // line itself. A test against the segment's axis-aligned bounds would wrongly hit here;
        // the turned box must not.
        var beside = Physics.Raycast(new Ray(new Vector3(5, 10, 1), down), out _, 100, MarchLineMask);
        var otherLayers = Physics.Raycast(new Ray(new Vector3(5, 10, 5), down), out _, 100, ~MarchLineMask);

        Assert.True(onLine);
        var tag = hit.SceneObject.GetComponent<MapObjectBindData>()!;
        Assert.Equal((6, 42u), (tag.objectType, tag.id));
        // The ray starts at height 10 and the box is 0.1 high around 0, so it is met at 0.05,
        // after 9.95 units.
        Assert.Equal(10f - 0.05f, hit.Distance, 3);
        Assert.False(beside);
        Assert.False(otherLayers);
    }

    /// <summary>
    /// Either a negative kind or an id of 0 means no tag, even when the other value looks usable.
    /// </summary>
    [Theory]
    [InlineData(-1, 9u)]
    [InlineData(6, 0u)]
    public void A_collider_reused_without_a_tag_drops_the_tag_it_had(int kind, uint id)
    {
        var tagged = colliders.CreateColliderForMarchLine(Vector3.Zero, new Vector3(0, 0, 4), 6, 7);
        colliders.ReleaseCollider(tagged);

        var reused = colliders.CreateColliderForMarchLine(Vector3.Zero, new Vector3(0, 0, 4), kind, id);
        var fresh = colliders.CreateColliderForMarchLine(new Vector3(9, 0, 0), new Vector3(9, 0, 4), kind, id);

        // The reused object keeps its tag component, disabled and reset to -1 and 0, so a click
        // cannot report the former march 7. A new object never receives the component.
        var bind = Info(reused).mBindData!;
        Assert.Equal((tagged, -1, 0u, false), (reused, bind.objectType, bind.id, bind.Enabled));
        Assert.Null(Info(fresh).mBindData);
    }

    [Fact]
    public void A_segment_of_no_length_gets_an_unturned_box_of_no_size()
    {
        // The box starts 7 units long, so the zero size checked below comes from the update and is
        // not left from creation.
        var id = colliders.CreateColliderForMarchLine(new Vector3(3, 0, 3), new Vector3(10, 0, 3), 6, 1);
        colliders.UpdateLineCollider(id, new Vector3(2, 0, 2), new Vector3(2, 0, 2));
        var info = Info(id);
        var t = info.mGO.Transform;

        Assert.Equal((Vector3.Zero, Vector3.Zero), (info.mBoxCollider.Size, info.mBoxCollider.Center));
        Assert.Equal((new Vector3(2, 0, 2), Quaternion.Identity), (t.Position, t.Rotation));
        Assert.False(Physics.Raycast(new Ray(new Vector3(2, 10, 2), -Vector3.UnitY), out _, 100, MarchLineMask));
    }

    [Fact]
    public void Clear_destroys_every_collider_and_ids_go_on_counting()
    {
        var used = colliders.CreateColliderForMarchLine(Vector3.Zero, Vector3.UnitX, 6, 1);
        var spare = colliders.CreateColliderForMarchLine(Vector3.Zero, Vector3.UnitX, 6, 2);
        // Both objects are taken before the release, since the lookup no longer finds the spare
        // one afterwards. Clearing has to destroy pooled objects as well as used ones.
        var objects = (Info(used).mGO, Info(spare).mGO);
        colliders.ReleaseCollider(spare);

        colliders.Clear();
        world.Frame();

        Assert.False(objects.Item1);
        Assert.False(objects.Item2);
        Assert.Equal(0, colliders.UsedCount);
        // Ids 1 and 2 are not handed out again after clearing, so an id still held from before
        // does not name the new box.
        Assert.Equal(3, colliders.CreateColliderForMarchLine(Vector3.Zero, Vector3.UnitX, 6, 3));
    }
}
