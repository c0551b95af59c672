/*
 * Checks which renderers a projector reaches, and which light counts as first and where it points.
 * Add places renderers that differ in layer, position or kind, so each refusal by
 * Projector.Receives can be traced to one difference. Projectors and lights are found through the
 * current world, which is why a TestWorld is opened before any object is made.
 */
using System.Numerics;

namespace Engine.Tests.Render;

public class ProjectorAndLightTests
{
    static Renderer Add<T>(string name, Vector3 position, int layer) where T : Renderer, new()
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        // A mesh renderer takes its shape from a MeshFilter on the same object, while a sprite
        // renderer is given its sprite directly.
        if (typeof(T) == typeof(MeshRenderer)) o.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube();
        var renderer = o.AddComponent<T>();
        if (renderer is SpriteRenderer s) s.Sprite = Sprite.Create(new Texture2D(4, 4));
        return renderer;
    }

    [Fact]
    public void A_projector_reaches_meshes_of_the_layers_it_does_not_ignore_inside_its_volume()
    {
        using var world = new TestWorld();
        var projector = new SceneObject("p").AddComponent<Projector>();
        projector.Transform.Position = new Vector3(0, 10, 0);
        // A quarter turn about x swings forward from +z to -y. From height 10 with a far plane of
        // 20, the volume ends at y = -10, above the cube at -15.
        projector.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        (projector.Orthographic, projector.OrthographicSize, projector.NearClipPlane, projector.FarClipPlane) = (true, 5, 0.3f, 20);
        // Ignores every layer except 8, which is why the figure on layer 9 is refused.
        projector.IgnoreLayers = ~(1 << 8);

        Assert.True(projector.Receives(Add<MeshRenderer>("ground", Vector3.Zero, 8)));
        Assert.False(projector.Receives(Add<MeshRenderer>("figure", Vector3.Zero, 9)));
        Assert.False(projector.Receives(Add<MeshRenderer>("far off", new Vector3(30, 0, 0), 8)));
        Assert.False(projector.Receives(Add<MeshRenderer>("below its reach", new Vector3(0, -15, 0), 8)));
        Assert.False(projector.Receives(Add<SpriteRenderer>("sprite", Vector3.Zero, 8)));
        var scenery = Add<MeshRenderer>("scenery", Vector3.Zero, 8);
        scenery.ReceiveShadows = false;
        Assert.False(projector.Receives(scenery));
        Assert.Equal([projector], RenderWorld.Current.Projectors);
    }

    [Fact]
    public void The_first_light_is_the_first_enabled_one_and_a_light_travels_along_its_forward()
    {
        using var world = new TestWorld();
        Assert.Null(Light.First);
        var sun = new SceneObject("sun").AddComponent<Light>();
        var lamp = new SceneObject("lamp").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        Assert.Same(sun, Light.First);
        Assert.Equal(-Vector3.UnitY, sun.Direction, new Vector3Comparer());
        sun.Enabled = false;
        Assert.Same(lamp, Light.First);
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// The rotated direction carries float rounding, so exact equality would be too strict.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
