using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    /// <summary>
    /// Draws a list in pixels of a target of the given size. With a rectangle (a camera's, or the part of a picture
    /// drawn again) the list stays inside it, and what lies wholly outside is not sent at all. A camera's list laid out
    /// for a rectangle of another size (a camera rendered into a texture) is stretched onto it.
    /// </summary>
    void DrawScreenList(ScreenDrawList list, ScreenListState state, int width, int height, Rect? within)
    {
        Flush();
        var space = new Rect(0, 0, width, height);
        var port = space;
        if (within is { } camera && list.LaidOutFor is { } laid && laid != camera && laid.Width > 0 && laid.Height > 0) (space, port) = (laid, camera);
        var pixels = PixelProjection(space);
        Rlgl.Viewport((int)port.X, (int)port.Y, (int)port.Width, (int)port.Height);
        SetMatrices(Matrix4x4.Identity, pixels);
        // Culling compares the list's own coordinates: only where they are the target's pixels.
        var cull = space == port ? within : null;
        Rlgl.DisableDepthTest();
        Rect? scissor = null;
        var first = true;
        var vertices = list.Vertices;
        var indices = list.Indices;
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            var text = cmd.IsText ? GlyphsOf(state, i, cmd) : null;
            if (text != null && cull is { } w && !text.Bounds.Overlaps(w)) continue;
            var clip = Intersect(Map(cmd.Clip, space, port), within);
            if (first || clip != scissor)
            {
                Flush();
                if (clip is { } c)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)c.X, (int)c.Y, (int)MathF.Max(0, c.Width), (int)MathF.Max(0, c.Height));
                }
                else Rlgl.DisableScissorTest();
                scissor = clip;
                first = false;
            }
            if (cmd.Renderer is { } renderer)
            {
                DrawListRenderer(list.Camera, renderer, within, port, pixels);
                continue;
            }
            var material = cmd.Material ?? Material.DefaultSprite;
            UseMaterial(material);
            if (text != null)
            {
                if (text.Face is { } face) EmitGlyphs(face, CollectionsMarshal.AsSpan(text.Quads), Matrix4x4.Identity, Tint(material.Color, cmd.Color));
            }
            else EmitGeometry(cmd, vertices, indices, material, cull);
        }
        Flush();
        Rlgl.Viewport(0, 0, width, height);
        if (within is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        else Rlgl.DisableScissorTest();
    }

    /// <summary>Pixels of a space with y up, as screen lists place their geometry, onto the viewport.</summary>
    static Matrix4x4 PixelProjection(Rect space) => new(
        2f / space.Width, 0, 0, 0,
        0, 2f / space.Height, 0, 0,
        0, 0, -1, 0,
        -1 - 2f * space.X / space.Width, -1 - 2f * space.Y / space.Height, 0, 1);

    /// <summary>A text command's glyphs: the kept ones while the key holds, else laid out again (its characters baked first).</summary>
    TextGlyphs GlyphsOf(ScreenListState state, int index, in ScreenDrawCommand cmd)
    {
        var glyphs = state.Glyphs(index);
        if (glyphs.Matches(cmd)) return glyphs;
        glyphs.Quads.Clear();
        var face = resources.Face(cmd.Font, cmd.Text!, cmd.FontSize);
        if (face != null)
            LayOut(face, cmd.Text!, cmd.FontSize / face.BaseSize, 1f, AnchorPoint(cmd.Rect, cmd.Anchor), cmd.Anchor,
                (TextAlignment)((int)cmd.Anchor % 3), glyphs.Quads);
        glyphs.Keep(cmd, face);
        return glyphs;
    }

    /// <summary>
    /// Sends triangles as raylib quads: a pair that splits a quad along its first diagonal, as raylib splits quads,
    /// goes as that quad's four corners; a lone triangle goes with its last corner twice (the second half is empty).
    /// </summary>
    void EmitGeometry(in ScreenDrawCommand cmd, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material material, Rect? within)
    {
        var tint = material.Color;
        var tinted = tint != Color.White;
        BeginPrimitives(MainTextureId(material, cmd.Texture), DrawMode.Quads);
        var end = cmd.IndexStart + cmd.IndexCount;
        for (var i = cmd.IndexStart; i + 2 < end;)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var d = i + 5 < end ? FourthCorner(a, c, indices[i + 3], indices[i + 4], indices[i + 5]) : -1;
            i += d < 0 ? 3 : 6;
            if (d < 0) d = c;
            if (within is { } w && !Bounds(vertices, a, b, c, d).Overlaps(w)) continue;
            Corner(vertices[a], material, tinted, tint);
            Corner(vertices[b], material, tinted, tint);
            Corner(vertices[c], material, tinted, tint);
            Corner(vertices[d], material, tinted, tint);
        }
        EndPrimitives();
    }

    void Corner(in UIVertex v, Material material, bool tinted, Color tint) =>
        Vertex(new Vector3(v.Position, 0), PlaceUV(material, v.UV), tinted ? Tint(tint, v.Color.ToColor()) : v.Color);

    /// <summary>The fourth corner when the triangle (x, y, z) is (a, c, d) in some rotation; -1 otherwise.</summary>
    static int FourthCorner(int a, int c, int x, int y, int z)
    {
        if (x == a && y == c) return z;
        if (y == a && z == c) return x;
        if (z == a && x == c) return y;
        return -1;
    }

    static Rect Bounds(ReadOnlySpan<UIVertex> vertices, int a, int b, int c, int d)
    {
        Vector2 pa = vertices[a].Position, pb = vertices[b].Position, pc = vertices[c].Position, pd = vertices[d].Position;
        var min = Vector2.Min(Vector2.Min(pa, pb), Vector2.Min(pc, pd));
        var max = Vector2.Max(Vector2.Max(pa, pb), Vector2.Max(pc, pd));
        // Closed on the far side, so a line of no width still counts where it lies.
        return Rect.MinMax(min.X, min.Y, max.X + 1e-3f, max.Y + 1e-3f);
    }

    /// <summary>
    /// A renderer inside a list, through the list's camera in its rectangle; without a camera the UI's world is the
    /// screen's pixels, so the list's own matrices serve. The list's matrices are put back after.
    /// </summary>
    void DrawListRenderer(Camera? camera, Renderer renderer, Rect? cameraRect, Rect port, in Matrix4x4 pixels)
    {
        if (renderer is not ParticleSystemRenderer particles || !renderer.IsActiveAndEnabled) return;
        var material = renderer.DrawMaterial;
        if (camera == null)
        {
            DrawParticles(particles, material, Vector3.UnitX, Vector3.UnitY);
            return;
        }
        Flush();
        var r = cameraRect ?? camera.PixelRect;
        Rlgl.Viewport((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        SetMatrices(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
        DrawParticles(particles, material, camera.Transform.Right, camera.Transform.Up);
        Flush();
        Rlgl.Viewport((int)port.X, (int)port.Y, (int)port.Width, (int)port.Height);
        SetMatrices(Matrix4x4.Identity, pixels);
    }

    static Vector2 AnchorPoint(Rect r, TextAnchor anchor)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        return new Vector2(r.XMin + column * 0.5f * r.Width, r.YMax - row * 0.5f * r.Height);
    }

    /// <summary>A rectangle of the list's space in the target's pixels.</summary>
    static Rect? Map(Rect? rect, Rect space, Rect port)
    {
        if (rect is not { } c || space == port) return rect;
        float sx = port.Width / space.Width, sy = port.Height / space.Height;
        return new Rect(port.X + (c.X - space.X) * sx, port.Y + (c.Y - space.Y) * sy, c.Width * sx, c.Height * sy);
    }

    static Rect? Intersect(Rect? a, Rect? b)
    {
        if (a is not { } x) return b;
        if (b is not { } y) return a;
        return Rect.MinMax(MathF.Max(x.XMin, y.XMin), MathF.Max(x.YMin, y.YMin), MathF.Min(x.XMax, y.XMax), MathF.Min(x.YMax, y.YMax));
    }
}
