/*
 * Checks that meshes keep their derived data consistent: normals with winding, triangles with
 * vertex count, bounds with positions. The refusal cases compare contents and Version against the
 * values from before, and read the error from the TestWorld log.
 */
using System.Numerics;

namespace Engine.Tests.Render;

public class MeshTests
{
    [Fact]
    public void The_cube_winds_its_faces_so_that_normals_from_the_triangles_point_outwards()
    {
        var cube = Mesh.CreateCube(2);
        var given = cube.Normals;

        cube.RecalculateNormals();

        Assert.Equal(given, cube.Normals);
        var vertices = cube.Vertices;
        // The cube is centred on the origin, so a normal pointing outwards has a positive dot
        // product with its own vertex position.
        for (var i = 0; i < vertices.Length; i++) Assert.True(Vector3.Dot(vertices[i], given[i]) > 0);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.One), cube.Bounds);
    }

    /// <summary>
    /// The quad has vertices 0 to 3: the rows give an incomplete triple, an index past the end and
    /// a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_that_do_not_fit_the_vertices_are_refused(int[] triangles)
    {
        using var world = new TestWorld();
        var quad = Mesh.CreateQuad();
        var version = quad.Version;

        quad.Triangles = triangles;

        Assert.Equal([0, 1, 2, 0, 2, 3], quad.Triangles);
        Assert.Equal(version, quad.Version);
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.StartsWith("[Mesh.Triangles]"));
    }

    [Fact]
    public void Fewer_vertices_drop_the_triangles_that_reach_past_them_and_the_same_count_keeps_them()
    {
        using var world = new TestWorld();
        var mesh = Mesh.CreateQuad();
        var version = mesh.Version;

        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One]);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, Vector3.One), mesh.Bounds);
        Assert.True(mesh.Version > version);

        // Triangle 0, 1, 2 would still fit three vertices, yet index 3 in the other one empties
        // the whole list.
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY]);
        Assert.Empty(mesh.Triangles);
    }
}
