/*
 * Checks which map entities the culling pass shows and hides as the camera and the entities move.
 * A test builds a MapWorld, places a camera and entities, then either calls the culler directly
 * through Pass or runs frames and reads map.Shown. A pass reports only changes since the pass
 * before it, so a test that needs the standing set has to add up the results itself. Positions are
 * mostly given as distances along the camera's heading, because the culling limits are measured on
 * that line.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.WorldMap.Core;

public sealed class CullingTests
{
    /// <summary>
    /// Unit vector on the ground at yaw 45, about 0.707 on X and Z, so Ahead(10) is about (107.07,
    /// 107.07). A step along (1, -1) is at right angles to it and leaves the distance ahead
    /// unchanged.
    /// </summary>
    static readonly Vector3 Heading = Vector3.Normalize(new Vector3(1, 0, 1));

    /// <summary>A point this far along the camera's 45-degree heading from the ground point under (100, 100).</summary>
    static Vector2 Ahead(float d) => new Vector2(100, 100) + new Vector2(Heading.X, Heading.Z) * d;

    /// <summary>
    /// Runs one pass and copies both results into new lists, so a result that a test keeps does not
    /// depend on what the culler does with its collections in the next pass. Each call is a real
    /// pass and uses up the pending changes.
    /// </summary>
    static (List<BigMapEntity> show, List<BigMapEntity> hide) Pass(MapWorld map)
    {
        map.Culling.Culling(out var show, out var hide);
        return (show.ToList(), hide.ToList());
    }

    static MapWorld Map()
    {
        var map = new MapWorld();
        map.InitMap(MapWorld.Env(400, 400, 80));
        return map;
    }

    /// <summary>Over (100, 100) with a narrow view: it sees the ground 7 to 17 ahead, inside the built-in culling distances, which then decide.</summary>
    static Camera Narrow(MapWorld map) => map.AddCamera(100, 100, fieldOfView: 20);

    /// <summary>
    /// The army starts 60 ahead and marches about 113 units straight back past the camera in 8
    /// seconds, roughly 14.1 units a second.
    /// </summary>
    [Fact]
    public void With_the_camera_at_rest_later_passes_change_nothing_while_a_marching_army_enters_and_leaves_by_itself()
    {
        using var map = Map();
        map.AddCamera(100, 100);
        var building = map.Registry.CreateBuildingsEntity(1, 1, 100, Ahead(5).X, Ahead(5).Y)!;
        var away = Ahead(60);
        var army = map.March(1, away, away + new Vector2(-80, -80), 8);

        var first = Pass(map);
        Assert.Contains(building, first.show);
        Assert.Contains(map.Registry.GetEntityByEntityId(1), first.show);
        Assert.Empty(first.hide);
        // Two further passes run here: the show list comes from the first and the hide list from
        // the second, and both must be empty.
        Assert.Equal((0, 0), (Pass(map).show.Count, Pass(map).hide.Count));

        // After 4 seconds the army has covered about 56.6 units and is 3.4 ahead, so it enters.
        // After 7 it has covered 99 and is 39 behind, so it leaves. Registry.Update must follow
        // each clock step, as it brings the army's position up to the clock before the pass reads
        // it.
        map.World.Clock.Advance(4);
        map.Registry.Update(0);
        Assert.Equal([army], Pass(map).show);
        map.World.Clock.Advance(3);
        map.Registry.Update(0);
        var left = Pass(map);
        Assert.Empty(left.show);
        Assert.Equal([army], left.hide);
    }

    /// <summary>
    /// The rows bracket both limits from either side: the far one lies between 19 and 21, the near
    /// one between 4 and 6 behind the camera.
    /// </summary>
    [Theory]
    [InlineData(19f, true)]
    [InlineData(21f, false)]
    [InlineData(-4f, true)]
    [InlineData(-6f, false)]
    public void Armies_are_shown_only_between_the_near_and_far_distances_along_the_heading(float distance, bool shown)
    {
        using var map = Map();
        Narrow(map);
        // The march runs across the heading, so the army's distance ahead stays the same wherever
        // it is on its way.
        var at = Ahead(distance);
        var army = map.March(1, at, at + new Vector2(1, -1), 60);
        map.Registry.Update(0);

        Assert.Equal(shown, Pass(map).show.Contains(army));
        // The signed distance is stored for hidden armies too, since the rows that expect false
        // also check it.
        Assert.Equal(distance, army.CullingDist, 3);
    }

    /// <summary>
    /// The radius moves only the near limit. With radius 8 a tree 7 behind is still shown, where an
    /// army 6 behind is not, and 9 behind is too far. At the far end the centre decides, so 21
    /// ahead fails.
    /// </summary>
    [Theory]
    [InlineData(8f, -7f, true)]
    [InlineData(8f, -9f, false)]
    [InlineData(1f, 19f, true)]
    [InlineData(1f, 21f, false)]
    public void Seen_scenery_is_shown_from_minus_its_radius_to_the_far_distance(float radius, float distance, bool shown)
    {
        using var map = Map();
        Narrow(map);
        var at = Ahead(distance);
        var tree = new StaticObjEntity { mPos = new Vector3(at.X, 10, at.Y), mRad = radius };
        // Reports the tree as seen directly, so the distance rule is tested without a tile, its
        // culling group or any frames.
        map.Culling.OnStaticEntityCullingEvent(tree, true);

        Assert.Equal(shown, Pass(map).show.Contains(tree));
    }

    /// <summary>
    /// All three distances lie inside the view rectangle, which is widened by 20 or more on each
    /// side, so a refusal can come only from the culling distance.
    /// </summary>
    [Theory]
    [InlineData(19f, true)]
    [InlineData(21f, false)]
    [InlineData(-6f, false)]
    public void Placed_objects_in_the_view_rectangle_also_need_the_culling_distance(float distance, bool shown)
    {
        using var map = Map();
        Narrow(map);
        var at = Ahead(distance);
        var npc = map.Registry.CreateNPCEntity(1, 1, 100, at.X, at.Y)!;
        // The offset (1, -1) runs across the heading, so both objects are equally far ahead and
        // share one expected value.
        var point = map.Registry.GetEntityByEntityId(map.Registry.CreateTransPointEntity(1, new Vector3(at.X + 1, 10, at.Y - 1), "gate.prefab"))!;

        var show = Pass(map).show;
        Assert.Equal((shown, shown), (show.Contains(npc), show.Contains(point)));
    }

    /// <summary>Views the camera takes after the first one over (100, 100), 20 above the ground: pitch, yaw, field of view, far clip plane.</summary>
    public static TheoryData<string, float, float, float, float> Views => new()
    {
        { "turned round where it stands", 60, 225, 60, 1000 },
        { "turned a quarter", 60, 135, 60, 1000 },
        { "zoomed in", 60, 45, 25, 1000 },
        { "zoomed out", 60, 45, 90, 1000 },
        { "looking straight down", 90, 300, 60, 1000 },
        { "looking over the horizon", 12, 80, 60, 150 },
    };

    /// <summary>
    /// The first pass fills the shown set and the second has to correct it after the camera
    /// changes, so stale entries left from the old view fail as surely as missing ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void Whatever_the_camera_turns_or_zooms_to_what_is_on_screen_is_shown_and_what_it_no_longer_sees_goes(string view, float pitch, float yaw, float fov, float farClip)
    {
        using var map = Map();
        var camera = map.AddCamera(100, 100);
        var buildings = new List<BuildingsEntity>();
        // X and Z each run 2, 6, ... 298, which gives 75 x 75 = 5625 buildings, dense enough for
        // every view to have some on screen and some out of sight.
        for (var x = 2; x < 300; x += 4)
            for (var z = 2; z < 300; z += 4)
                buildings.Add((BuildingsEntity)map.Registry.CreateBuildingsEntity(1, (uint)buildings.Count + 1, 100, x, z)!);
        var shown = new HashSet<BigMapEntity>();
        void PassAndCheck(string name)
        {
            // The second pass lists only differences, so they are applied to a running set that
            // the check then reads.
            var (show, hide) = Pass(map);
            shown.UnionWith(show);
            shown.ExceptWith(hide);
            CameraSight.Check(camera, buildings.Select(b => (b.mPos, shown.Contains(b))), name);
        }

        PassAndCheck("first view");
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        camera.FieldOfView = fov;
        camera.FarClipPlane = farClip;
        PassAndCheck(view);
    }

    /// <summary>
    /// At pitch 10 and 20 above the ground, the buildings 100 and 200 ahead lie at view depths of
    /// about 102 and 200, on either side of the far clip plane at 150. The far limit follows the
    /// view here: 100 is shown although the narrow view stops near 20.
    /// </summary>
    [Fact]
    public void A_camera_looking_over_the_horizon_sees_the_ground_to_its_far_clip_plane_and_one_that_sees_no_ground_keeps_what_was_shown()
    {
        using var map = Map();
        var camera = map.AddCamera(100, 100, pitch: 10);
        camera.FarClipPlane = 150;
        var near = map.Registry.CreateBuildingsEntity(1, 1, 100, Ahead(100).X, Ahead(100).Y)!;
        var far = map.Registry.CreateBuildingsEntity(1, 2, 100, Ahead(200).X, Ahead(200).Y)!;
        map.Launch();
        map.Frame(0.2);
        Assert.Contains(near.EntityID, map.Shown.Keys);
        Assert.DoesNotContain(far.EntityID, map.Shown.Keys);

        // A negative pitch looks up, so no ground is in view. The pass must then report nothing at
        // all, rather than hide everything.
        camera.Transform.EulerAngles = new Vector3(-30, 45, 0);
        var skyward = Pass(map);
        Assert.Empty(skyward.show.Concat(skyward.hide));
        map.Frame(0.2);
        Assert.Contains(near.EntityID, map.Shown.Keys);
    }

    /// <summary>
    /// A camera at the origin has the same position as an unset vector, so a culler that looks only
    /// for a change from a zero start would skip its first measurement. The rectangle differing
    /// from default shows that it was taken.
    /// </summary>
    [Fact]
    public void A_camera_standing_at_the_world_origin_is_measured_on_the_first_pass()
    {
        using var map = Map();
        // Exactly at (0, 0, 0), under the ground at height 10, looking up at it.
        map.AddCamera(0, 0, 0, -60);
        var building = map.Registry.CreateBuildingsEntity(1, 1, 100, 8, 8)!;

        Assert.Contains(building, Pass(map).show);
        Assert.NotEqual(default, map.Culling.CurrectCullingRect);
    }

    /// <summary>
    /// The ground footprint is 200 - 20 = 180 to 200 + 20 = 220 on both axes. Widening gives 180 -
    /// 25 = 155 and 220 + 20 = 240.
    /// </summary>
    [Fact]
    public void The_view_rectangle_is_the_ground_footprint_widened_by_25_at_the_minimum_and_20_at_the_maximum()
    {
        using var map = Map();
        // Looking straight down from 20 above the ground along a square screen with a 90-degree view: 20 each way.
        Screen.Width = Screen.Height = 500;
        // The square screen makes the 90-degree view equally wide both ways, and the tag makes
        // this the main camera.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 90;
        camera.Transform.Position = new Vector3(200, 30, 200);
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        Pass(map);

        var rect = map.Culling.CurrectCullingRect;
        Assert.Equal((155f, 155f, 240f, 240f), (rect.XMin, rect.YMin, rect.XMax, rect.YMax), new ApproxRect());
    }

    /// <summary>
    /// Compares the four edges within 0.01, because the footprint comes from float trigonometry.
    /// </summary>
    sealed class ApproxRect : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f && MathF.Abs(a.Item4 - b.Item4) < 0.01f;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    /// <summary>
    /// The near building is in view and forced to show, yet one forced hide outweighs both. The far
    /// one stands about 410 away and is shown only because it is forced.
    /// </summary>
    [Fact]
    public void Forced_hiding_wins_over_forced_showing_and_forced_showing_reaches_beyond_the_view()
    {
        using var map = Map();
        map.AddCamera(100, 100);
        var near = map.Registry.CreateBuildingsEntity(1, 1, 100, Ahead(5).X, Ahead(5).Y)!;
        var far = map.Registry.CreateBuildingsEntity(1, 2, 100, 390, 390)!;
        map.Culling.AddForceShowEntity(near);
        map.Culling.AddForceShowEntity(far);
        map.Culling.AddForceShowEntity(far);
        map.Culling.AddForceHideEntity(near);

        var show = Pass(map).show;
        Assert.Contains(far, show);
        Assert.DoesNotContain(near, show);

        // The far building was added twice, yet a single removal must be enough to let it go.
        map.Culling.RemoveForceShowEntity(far);
        map.Culling.ClearForceHideEntity();
        var after = Pass(map);
        Assert.Equal([near], after.show);
        Assert.Equal([far], after.hide);
    }

    /// <summary>
    /// Scenery follows its tile one frame late in both directions: the tile is shown first, and
    /// only then does its culling group see the children. The two pieces stand 6 ahead and 24
    /// behind the camera.
    /// </summary>
    [Fact]
    public void Scenery_is_shown_once_its_shown_tile_sees_it_and_withdrawn_with_the_tile()
    {
        using var map = new MapWorld();
        var front = Ahead(6);
        map.InitMap(MapWorld.Env(400, 400, 80, (1, new Vector3(front.X, 10, front.Y), 1), (1, new Vector3(front.X, 10, front.Y) - Heading * 30, 1)));
        var tile = (TerrainEntity)map.Registry.GetEntityByEntityId(2)!;
        var (seen, behind) = (tile.mChilds[0], tile.mChilds[1]);
        var camera = map.AddCamera(100, 100);
        map.Launch();

        map.Frame(0.2);
        Assert.Contains(tile.EntityID, map.Shown.Keys);
        Assert.DoesNotContain(seen.EntityID, map.Shown.Keys);
        map.Frame(0.2);
        Assert.Contains(seen.EntityID, map.Shown.Keys);
        Assert.DoesNotContain(behind.EntityID, map.Shown.Keys);

        camera.Transform.Position = new Vector3(390, 30, 390);
        map.Frame(0.2);
        Assert.DoesNotContain(tile.EntityID, map.Shown.Keys);
        map.Frame(0.2);
        Assert.DoesNotContain(seen.EntityID, map.Shown.Keys);
        Assert.False(tile.mChildCullingGroup!.Enabled);
    }

    /// <summary>
    /// The tree's near edge is at 25 - 10 = 15, inside the 7 to 17 the camera sees, while its
    /// centre at 25 is past the far limit.
    /// </summary>
    [Fact]
    public void Scenery_seen_but_not_shown_leaves_with_its_tile()
    {
        using var map = new MapWorld();
        // A big tree 25 ahead: it reaches into the camera's view, but stands beyond the far distance, so it is seen and not shown.
        var far = Ahead(25);
        map.InitMap(MapWorld.Env(400, 400, 80, (6, new Vector3(far.X, 10, far.Y), 10)));
        var tile = (TerrainEntity)map.Registry.GetEntityByEntityId(7)!;
        var tree = tile.mChilds[0];
        var camera = Narrow(map);
        map.Launch();
        map.Frame(0.2);
        map.Frame(0.2);
        Assert.True(tile.mChildCullingGroup!.IsVisible(0));
        Assert.DoesNotContain(tree.EntityID, map.Shown.Keys);

        // Far to the side, the tile leaves the view; then 15 further along the heading the tree would be 10 ahead.
        var side = Vector3.Normalize(new Vector3(1, 0, -1)) * 300;
        camera.Transform.Position += side;
        map.Frame(0.2);
        Assert.DoesNotContain(tile.EntityID, map.Shown.Keys);
        camera.Transform.Position += Heading * 15;
        map.Frame(0.2);

        // The sideways move ran across the heading and kept the distance at 25, so the tree is now
        // at 25 - 15 = 10 and would pass the distance rule. It stays hidden only if being seen was
        // forgotten when its tile left.
        Assert.DoesNotContain(tree.EntityID, map.Shown.Keys);
    }

    /// <summary>
    /// The 240 map has three 80-wide tiles to a row, numbered from 1. Tiles 1, 2, 4 and 5 meet at
    /// (80, 80), while the square centred in tile 1 must not pick up its neighbours. Before a map
    /// is loaded the answer is null.
    /// </summary>
    [Fact]
    public void Terrains_near_a_point_are_those_overlapping_its_square_in_file_order()
    {
        using var map = new MapWorld();
        Assert.Null(map.Culling.GetTerrainFromPos(0, 0, 1));
        map.InitMap(MapWorld.Env(240, 240, 80));

        Assert.Equal([1, 2, 4, 5], map.Culling.GetTerrainFromPos(80, 80, 10)!.Select(t => t.EntityID));
        Assert.Equal([1], map.Culling.GetTerrainFromPos(40, 40, 40)!.Select(t => t.EntityID));
    }
}
