/*
 * Checks which renderers DrawQueue.Build takes for a camera and in what order it puts them. Add
 * places a named renderer, Order builds a fresh queue and returns the names in drawing order, and
 * the tests compare these with a list. The camera stays at the origin and looks along +Z, so an
 * object's z is its distance. Objects are mostly added in an order that differs from the expected
 * one, so that keeping the order of adding would fail.
 */
using System.Numerics;

namespace Engine.Tests.Render;

public class DrawQueueTests
{
    static Camera CameraAtOrigin()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        return new SceneObject("Camera").AddComponent<Camera>();
    }

    /// <summary>
    /// Gives each kind of renderer something to draw: a quad in a MeshFilter for meshes, a small
    /// sprite for sprites. Another renderer type would get neither.
    /// </summary>
    static T Add<T>(string name, Vector3 position, int layer = 0) where T : Renderer, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (typeof(T) == typeof(MeshRenderer)) o.AddComponent<MeshFilter>().Mesh = Mesh.CreateQuad();
        var r = o.AddComponent<T>();
        if (r is SpriteRenderer s) s.Sprite = Sprite.Create(new Texture2D(4, 4), 4);
        return r;
    }

    static string[] Order(Camera camera)
    {
        var queue = new DrawQueue();
        queue.Build(camera, RenderWorld.Current);
        return queue.Items.ToArray().Select(i => i.Renderer.SceneObject.Name).ToArray();
    }

    [Fact]
    public void Render_queue_comes_first_then_sorting_order_and_transparent_items_draw_back_to_front()
    {
        using var world = new TestWorld();
        var camera = CameraAtOrigin();
        Add<SpriteRenderer>("near sprite", new Vector3(0, 0, 5));
        Add<SpriteRenderer>("far sprite", new Vector3(0, 0, 15));
        Add<SpriteRenderer>("middle sprite", new Vector3(0, 0, 10));
        // The farthest sprite, so by depth it would be drawn first; its sorting order of 1 moves
        // it behind the others in the queue.
        Add<SpriteRenderer>("ordered sprite", new Vector3(0, 0, 20)).SortingOrder = 1;
        Add<MeshRenderer>("opaque mesh", new Vector3(0, 0, 30));
        Add<MeshRenderer>("background", new Vector3(0, 0, 40)).SharedMaterial =
            new Material(Shader.UnlitColorName) { RenderQueue = RenderQueues.Background };

        // The render queue splits background, opaque mesh and sprites. Among the sprites, order 0
        // goes from z = 15 over 10 to 5, and order 1 follows.
        Assert.Equal(["background", "opaque mesh", "far sprite", "middle sprite", "near sprite", "ordered sprite"], Order(camera));
    }

    [Fact]
    public void Plates_in_sorting_groups_draw_whole_farthest_first_each_in_its_own_order()
    {
        using var world = new TestWorld();
        var camera = CameraAtOrigin();
        // Two plates whose pieces interleave in depth: loose, the far plate's text would draw over the near plate.
        SpriteRenderer Piece(SceneObject plate, string name, float z, int order)
        {
            var piece = Add<SpriteRenderer>(name, new Vector3(0, 0, z));
            // The piece is placed before it gets its parent, and true keeps that place, so z
            // remains a depth in the world and not an offset from the plate.
            piece.Transform.SetParent(plate.Transform, true);
            piece.SortingOrder = order;
            return piece;
        }
        SceneObject Plate(string name, float z)
        {
            var plate = new SceneObject(name);
            plate.Transform.Position = new Vector3(0, 0, z);
            // The group makes the pieces sort as one, at the depth of the plate itself.
            plate.AddComponent<SortingGroup>();
            return plate;
        }
        var far = Plate("far", 10);
        var near = Plate("near", 9.9f);
        Piece(far, "far text", 9.8f, 2);
        Piece(far, "far background", 10.02f, 0);
        Piece(near, "near background", 9.95f, 0);
        Piece(near, "near text", 9.9f, 2);
        // Lies between the plates' own depths of 10 and 9.9, so it must be drawn between the two
        // whole plates.
        Add<SpriteRenderer>("loose sprite", new Vector3(0, 0, 9.97f));

        // The units go back to front by 10, 9.97 and 9.9, and inside a plate the sorting order
        // decides. By depth alone, the far text at 9.8 would come last of all.
        Assert.Equal(["far background", "far text", "loose sprite", "near background", "near text"], Order(camera));
    }

    [Fact]
    public void A_higher_sorting_layer_draws_later_whatever_the_sorting_orders_and_unknown_layers_are_refused()
    {
        using var world = new TestWorld();
        var camera = CameraAtOrigin();
        // A layer added later ranks above the default one.
        SortingLayer.Add("Top");
        var top = Add<SpriteRenderer>("top, order -5", new Vector3(0, 0, 5));
        top.SortingLayerName = "Top";
        // The lowest order of the three, yet drawn last, because the layer is compared before the
        // order.
        top.SortingOrder = -5;
        Add<SpriteRenderer>("default, order 10", new Vector3(0, 0, 20)).SortingOrder = 10;
        Add<SpriteRenderer>("default, order 0", new Vector3(0, 0, 30));

        Assert.Equal(["default, order 0", "default, order 10", "top, order -5"], Order(camera));
        // An unknown name is refused with an error and the renderer keeps the layer it had.
        top.SortingLayerName = "Nowhere";
        Assert.Equal("Top", top.SortingLayerName);
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.Contains("no sorting layer 'Nowhere'"));
    }

    [Fact]
    public void Only_live_renderers_on_the_camera_s_layers_inside_its_view_are_drawn()
    {
        using var world = new TestWorld();
        var camera = CameraAtOrigin();
        // Bits 0 and 3 let through layers 0 and 3; layer 4 is left out.
        camera.CullingMask = (1 << 0) | (1 << 3);
        Add<MeshRenderer>("seen", new Vector3(0, 0, 10));
        Add<MeshRenderer>("seen on layer 3", new Vector3(1, 0, 10), layer: 3);
        // From here on, each renderer fails one condition only, so a name that turns up in the
        // result tells which check was lost.
        Add<MeshRenderer>("other layer", new Vector3(0, 0, 10), layer: 4);
        Add<MeshRenderer>("behind", new Vector3(0, 0, -10));
        Add<MeshRenderer>("far to the side", new Vector3(500, 0, 10));
        Add<MeshRenderer>("beyond the far plane", new Vector3(0, 0, 2000));
        Add<MeshRenderer>("disabled", new Vector3(0, 0, 10)).Enabled = false;
        Add<MeshRenderer>("inactive", new Vector3(0, 0, 10)).SceneObject.SetActive(false);
        // Destroyed at once, because the queue is built without a frame in between.
        EngineObject.DestroyImmediate(Add<MeshRenderer>("destroyed", new Vector3(0, 0, 10)).SceneObject);

        // Both seen meshes are at the same depth, so the names are sorted first and the test does
        // not depend on how ties are drawn.
        Assert.Equal(["seen", "seen on layer 3"], Order(camera).Order());
    }

    [Fact]
    public void Moving_an_object_moves_its_bounds()
    {
        using var world = new TestWorld();
        var camera = CameraAtOrigin();
        var mesh = Add<MeshRenderer>("mesh", new Vector3(0, 0, 10));
        // Building once before the move matters: bounds remembered from this build would show up
        // as a failure below.
        Assert.Single(Order(camera));

        // The mesh moves only through its parent: 10 - 50 puts it at z = -40, behind the camera,
        // though its own position is never set again.
        mesh.SceneObject.Transform.Parent = new SceneObject("parent").Transform;
        mesh.SceneObject.Transform.Parent!.Position = new Vector3(0, 0, -50);

        Assert.Empty(Order(camera));
    }

    [Fact]
    public void The_world_map_queues_from_terrain_to_effects_draw_in_ascending_order()
    {
        using var world = new TestWorld();
        var camera = CameraAtOrigin();
        // Shuffled, and each mesh stands one unit farther than the one before, so neither the
        // order of adding nor the depth gives the expected result.
        int[] queues = [3000, 2010, 1970, 2060, 1990, 2040, 2000, 1980];
        // The queue number doubles as the name, so Order reads the queues back directly.
        for (var i = 0; i < queues.Length; i++)
            Add<MeshRenderer>(queues[i].ToString(), new Vector3(0, 0, 10 + i)).SharedMaterial = new Material(Shader.UnlitColorName) { RenderQueue = queues[i] };

        Assert.Equal(["1970", "1980", "1990", "2000", "2010", "2040", "2060", "3000"], Order(camera));
    }

    [Fact]
    public void A_shadow_casters_draw_leaves_out_renderers_that_cast_no_shadow()
    {
        using var world = new TestWorld();
        var camera = CameraAtOrigin();
        Add<MeshRenderer>("caster", new Vector3(0, 0, 10));
        Add<MeshRenderer>("scenery", new Vector3(0, 0, 12)).ShadowCastingMode = ShadowCastingMode.Off;

        var casters = new DrawQueue();
        // Only this kind of build leaves out the scenery; the ordinary one below still has both.
        casters.Build(camera, RenderWorld.Current, castersOnly: true);
        Assert.Equal(["caster"], casters.Items.ToArray().Select(i => i.Renderer.SceneObject.Name));
        Assert.Equal(["caster", "scenery"], Order(camera));
    }
}
