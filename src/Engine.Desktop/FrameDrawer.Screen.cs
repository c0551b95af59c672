/*
 * Draws a screen-space command list (meshes, texts and particle renderers) over the target in list
 * order. DrawScreenList picks the viewport and pixel projection, then walks the commands, changing
 * the scissor only where the clip changes. Map and Intersect turn a command's clip into target
 * pixels inside the camera's rectangle, and AnchorPoint places texts. Particle renderers go
 * through DrawListRenderer, which may switch to the camera's matrices and must restore the list's
 * before the next command.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    /// <summary>
    /// Draws a list in pixels of a target of the given size; a camera's list stays inside its rectangle, stretched onto
    /// it when it was laid out for a rectangle of another size (a camera rendered into a texture).
    /// </summary>
    void DrawScreenList(ScreenDrawList list, int width, int height, Rect? cameraRect)
    {
        Flush();
        var space = new Rect(0, 0, width, height);
        var port = space;
        // Space is where the list's coordinates live, port where they land in the target. Both are
        // the whole target unless the list was laid out for another rectangle; the size checks
        // keep the divisions below from dividing by zero.
        if (cameraRect is { } camera && list.LaidOutFor is { } laid && laid != camera && laid.Width > 0 && laid.Height > 0) (space, port) = (laid, camera);
        // Row-vector projection from space to clip coordinates: x = space.X gives -1 and x =
        // space.X + space.Width gives 1, likewise for y, which counts up. With a width of 800 and
        // X of 0, x = 600 becomes 0.5.
        var pixels = new Matrix4x4(
            2f / space.Width, 0, 0, 0,
            0, 2f / space.Height, 0, 0,
            0, 0, -1, 0,
            -1 - 2f * space.X / space.Width, -1 - 2f * space.Y / space.Height, 0, 1);
        Rlgl.Viewport((int)port.X, (int)port.Y, (int)port.Width, (int)port.Height);
        SetMatrices(Matrix4x4.Identity, pixels);
        Rlgl.DisableDepthTest();
        Rect? scissor = null;
        var first = true;
        var vertices = list.Vertices;
        var indices = list.Indices;
        foreach (ref readonly var cmd in list.Commands)
        {
            var clip = Intersect(Map(cmd.Clip, space, port), cameraRect);
            // The first command must set the scissor even when its clip is null, because null also
            // equals the starting value and a scissor set earlier would stay in force.
            if (first || clip != scissor)
            {
                // Geometry queued under the old scissor has to be drawn before the scissor
                // changes.
                Flush();
                if (clip is { } c)
                {
                    Rlgl.EnableScissorTest();
                    // Clips that do not overlap intersect to a negative size; clamping to zero
                    // makes them hide everything.
                    Rlgl.Scissor((int)c.X, (int)c.Y, (int)MathF.Max(0, c.Width), (int)MathF.Max(0, c.Height));
                }
                else Rlgl.DisableScissorTest();
                scissor = clip;
                first = false;
            }
            if (cmd.Renderer is { } renderer)
            {
                DrawListRenderer(list.Camera, renderer, cameraRect, port, pixels);
                continue;
            }
            var material = cmd.Material ?? Material.DefaultSprite;
            UseMaterial(material);
            if (cmd.IsText)
            {
                var font = resources.Font(cmd.Font, cmd.Text!);
                var at = AnchorPoint(cmd.Rect, cmd.Anchor);
                // Anchors are numbered three to a row, so the remainder is the column, which also
                // serves as the alignment: anchor 5 gives 2.
                var alignment = (TextAlignment)((int)cmd.Anchor % 3);
                EmitText(font, cmd.Text!, cmd.FontSize / font.BaseSize, 1f, at, cmd.Anchor, alignment, Matrix4x4.Identity, Tint(material.Color, cmd.Color));
                continue;
            }
            var tint = material.Color;
            BeginPrimitives(MainTextureId(material, cmd.Texture), DrawMode.Triangles);
            // IndexStart counts in the index list shared by the commands, and the indices point
            // into the shared vertex list.
            for (var i = cmd.IndexStart; i < cmd.IndexStart + cmd.IndexCount; i++)
            {
                ref readonly var v = ref vertices[indices[i]];
                Vertex(new Vector3(v.Position, 0), PlaceUV(material, v.UV), Tint(tint, v.Color.ToColor()));
            }
            EndPrimitives();
        }
        Flush();
        // Puts back the full viewport and the camera's scissor, so the last command's clip does
        // not carry over to later drawing.
        Rlgl.Viewport(0, 0, width, height);
        if (cameraRect is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        else Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// A renderer inside a list, through the list's camera in its rectangle; without a camera the UI's world is the
    /// screen's pixels, so the list's own matrices serve. The list's matrices are put back after.
    /// </summary>
    void DrawListRenderer(Camera? camera, Renderer renderer, Rect? cameraRect, Rect port, in Matrix4x4 pixels)
    {
        // Particle systems are the only renderers drawn inside a list; others, and inactive ones,
        // are skipped.
        if (renderer is not ParticleSystemRenderer particles || !renderer.IsActiveAndEnabled) return;
        var material = renderer.DrawMaterial;
        if (camera == null)
        {
            DrawParticles(particles, material, Vector3.UnitX, Vector3.UnitY);
            return;
        }
        // Queued geometry belongs to the list's matrices, so it is drawn before the camera's are
        // set; the second flush does the same for the particles before the list's return.
        Flush();
        var r = cameraRect ?? camera.PixelRect;
        Rlgl.Viewport((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        SetMatrices(camera.WorldToCameraMatrix, camera.ProjectionMatrix);
        DrawParticles(particles, material, camera.Transform.Right, camera.Transform.Up);
        Flush();
        Rlgl.Viewport((int)port.X, (int)port.Y, (int)port.Width, (int)port.Height);
        SetMatrices(Matrix4x4.Identity, pixels);
    }

    /// <summary>
    /// Column 0 to 2 runs left to right and row 0 to 2 top to bottom, hence down from YMax. Anchor
    /// 4 in a 200 by 100 rectangle at the origin gives (100, 50).
    /// </summary>
    static Vector2 AnchorPoint(Rect r, TextAnchor anchor)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        return new Vector2(r.XMin + column * 0.5f * r.Width, r.YMax - row * 0.5f * r.Height);
    }

    /// <summary>A rectangle of the list's space in the target's pixels.</summary>
    static Rect? Map(Rect? rect, Rect space, Rect port)
    {
        // Null means no clip and stays null. With a space of 400 by 300 at the origin and a port
        // of 200 by 150 at (100, 0), a clip at x = 200 lands at 100 + 200 * 0.5 = 200.
        if (rect is not { } c || space == port) return rect;
        float sx = port.Width / space.Width, sy = port.Height / space.Height;
        return new Rect(port.X + (c.X - space.X) * sx, port.Y + (c.Y - space.Y) * sy, c.Width * sx, c.Height * sy);
    }

    /// <summary>
    /// Null counts as unbounded, so the other rectangle wins, and two nulls give null.
    /// </summary>
    static Rect? Intersect(Rect? a, Rect? b)
    {
        if (a is not { } x) return b;
        if (b is not { } y) return a;
        return Rect.MinMax(MathF.Max(x.XMin, y.XMin), MathF.Max(x.YMin, y.YMin), MathF.Min(x.XMax, y.XMax), MathF.Min(x.YMax, y.YMax));
    }
}
