/*
 * Draws meshes, lines, blinking materials, text and instanced objects in a real window and judges
 * them by the pixels. Each test makes its own WindowWorld, sets a camera at z = -10 over a plain
 * grey background, builds a scene and calls Shoot, then turns world points into screen points to
 * know where to look. Tests that depend on time set the clock's frame step before the frames that
 * should use it. The instancing tests share a shader whose output can tell which way a mesh was
 * drawn.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>The drawables the world map builds at run time: rebuilt meshes, flowing lines, measured text, instanced scenery.</summary>
public class WorldDrawableTests
{
    static readonly Color32 Background = new(30, 30, 30, 255);
    static readonly Color32 Green = new(30, 200, 60, 255), Red = new(230, 30, 30, 255), Blue = new(30, 60, 230, 255);
    const string LatinFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Corners run from the lower left up and round to the lower right, clockwise as the camera
    /// sees them. Triangles 0, 1, 2 and 0, 2, 3 therefore face the camera. Square(-4, -1, 2) covers
    /// x from -4 to -2 and y from -1 to 1, so its middle is (-3, 0).
    /// </summary>
    static Vector3[] Square(float x0, float y0, float side) =>
        [new(x0, y0, 0), new(x0, y0 + side, 0), new(x0 + side, y0 + side, 0), new(x0 + side, y0, 0)];

    [Fact]
    public void A_runtime_mesh_rebuilt_with_the_same_counts_is_drawn_anew_from_the_same_buffers()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var mesh = new Mesh { Name = "Cells" };
        mesh.SetVertices(Square(-4, -1, 2));
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        var o = new SceneObject("Cells");
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.UnlitColorName) { Color = Green.ToColor() };

        var first = w.Shoot();
        PixelAssert.At(first, camera.WorldToScreenPoint(new Vector3(-3, 0, 0)), Green, "the first square");

        // Two squares drawn from the same four corners: only the order of the triangle's corners changes.
        mesh.SetVertices(Square(1, -1, 2));
        // Swapping the last two corners of each triangle reverses its winding, while the counts
        // stay at 4 vertices and 6 indices.
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        var second = w.Shoot();
        PixelAssert.At(second, camera.WorldToScreenPoint(new Vector3(2, 0, 0)), Background, "wound the other way, the square faces away");
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        var third = w.Shoot();
        PixelAssert.At(third, camera.WorldToScreenPoint(new Vector3(-3, 0, 0)), Background, "where the square was");
        PixelAssert.At(third, camera.WorldToScreenPoint(new Vector3(2, 0, 0)), Green, "where the square moved");
        // Two rebuilds with unchanged counts have gone by and the upload count is still 1, so the
        // new data went into the buffers already there.
        Assert.Equal(1, ((NativeMesh)mesh.Native!).Uploads);

        mesh.SetVertices([.. Square(-4, -1, 2), .. Square(1, -1, 2)]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7]);
        var both = w.Shoot();
        PixelAssert.At(both, camera.WorldToScreenPoint(new Vector3(-3, 0, 0)), Green, "a larger mesh, left");
        PixelAssert.At(both, camera.WorldToScreenPoint(new Vector3(2, 0, 0)), Green, "a larger mesh, right");
        // The mesh now has 8 vertices and 12 indices, which no longer match the old buffers, so
        // one more upload is expected.
        Assert.Equal(2, ((NativeMesh)mesh.Native!).Uploads);
    }

    [Fact]
    public void A_line_with_the_scrolling_material_moves_its_texture_with_time_by_its_speed()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        // Four texels across make each a quarter of u: below 0.5 is red, above it blue. Point
        // filtering keeps the colours unmixed, so the pixels can be compared with them directly.
        var texture = new Texture2D(4, 1, [Red, Red, Blue, Blue]) { FilterMode = FilterMode.Point };
        Line(new Vector3(-4, 1, 0), 0.25f);
        Line(new Vector3(-4, -1, 0), 0f);

        void Line(Vector3 from, float speed)
        {
            var line = new SceneObject("Line").AddComponent<LineRenderer>();
            line.SetPositions([from, from + new Vector3(8, 0, 0)]);
            line.WidthMultiplier = 0.6f;
            // Each line gets a material of its own, because the speed is stored on the material
            // and a shared one would move both lines alike.
            var material = new Material(Shader.ScrollTextureName) { MainTexture = texture };
            material.SetFloat(Shader.ScrollSpeedProperty, speed);
            line.SharedMaterial = material;
        }

        // A quarter of the way along, u = 0.125 at time 0: the red half; 2 s at 0.25 a second later, u = 0.625: blue.
        var before = w.Shoot();
        w.Clock.FrameStep = 0.1;
        // 20 frames of 0.1 s make the 2 s. The line is 8 units long and x = -3 lies 1 unit in, so
        // u starts at 1/8 = 0.125 and a shift of 2 * 0.25 = 0.5 brings it to 0.625.
        var after = w.Shoot(20);
        PixelAssert.At(before, camera.WorldToScreenPoint(new Vector3(-3, 1, 0)), Red, "the flowing line at first");
        PixelAssert.At(after, camera.WorldToScreenPoint(new Vector3(-3, 1, 0)), Blue, "the flowing line 2 s on");
        PixelAssert.At(after, camera.WorldToScreenPoint(new Vector3(-3, -1, 0)), Red, "the line at speed 0");
    }

    [Fact]
    public void A_blinking_copy_fades_with_time_while_the_steady_one_and_the_original_hold()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var original = new Material(Shader.AlphaBlinkName) { Color = Red.ToColor() };
        original.SetFloat(Shader.BlinkSpeedProperty, 1);
        // A copy takes over the colour, the blink speed and the keywords. The steady material is
        // copied from this one after its keywords are switched, so it has to switch both back,
        // which also tests that a copy can leave the blinking state.
        var blinking = new Material(original);
        blinking.EnableKeyword(Shader.BlinkOnKeyword);
        blinking.DisableKeyword(Shader.BlinkOffKeyword);
        var steady = new Material(blinking);
        steady.DisableKeyword(Shader.BlinkOnKeyword);
        steady.EnableKeyword(Shader.BlinkOffKeyword);
        WindowWorld.AddQuad(new Vector3(-3, 0, 0), 1.5f, original);
        WindowWorld.AddQuad(new Vector3(0, 0, 0), 1.5f, blinking);
        WindowWorld.AddQuad(new Vector3(3, 0, 0), 1.5f, steady);

        // Half a blink in: the blinking copy has faded out.
        w.Clock.FrameStep = 0.1;
        var shot = w.Shoot(5);
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(-3, 0, 0)), Red, "the original");
        PixelAssert.At(shot, camera.WorldToScreenPoint(Vector3.Zero), Background, "the blinking copy, faded");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(3, 0, 0)), Red, "the steady copy");
        Assert.False(original.IsKeywordEnabled(Shader.BlinkOnKeyword), "the original keeps its keywords");
    }

    [Fact]
    public void A_text_is_as_wide_as_its_glyph_advances_measure_and_a_sprite_drawn_at_that_width_spans_it()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var font = Font.FromBytes(File.ReadAllBytes(LatinFont), "DejaVuSans-Bold")!;
        Assert.False(font.GetCharacterInfo('M', out _), "a character not asked for has no record");
        // A glyph has metrics only once it has been requested, so this must come before the lookup
        // that the measuring rests on.
        font.RequestCharactersInTexture("M");
        Assert.True(font.GetCharacterInfo('M', out var m));
        const float size = 1.2f;
        // Turns the font's pixel metrics into world units: a glyph record of size 24, say, would
        // give 1.2 / 24 = 0.05 units a pixel.
        var perPixel = size / m.Size;

        TextMesh Text(string s, float y)
        {
            var text = new SceneObject(s).AddComponent<TextMesh>();
            text.Transform.Position = new Vector3(-5, y, 0);
            text.Font = font;
            text.Text = s;
            text.CharacterSize = size;
            text.Anchor = TextAnchor.MiddleLeft;
            text.Color = Green.ToColor();
            return text;
        }
        Text("MM", 2);
        Text("MMMMMM", 0.5f);

        var measured = 6 * m.Advance * perPixel;
        var bar = new SceneObject("Bar").AddComponent<SpriteRenderer>();
        // The pivot at the middle of the left edge puts the bar's start at its position, x = -5,
        // the same x the left-anchored texts use. Its width can then be read from its right end
        // alone.
        bar.Sprite = Sprite.Create(WindowWorld.Solid(8, 8, Red), new Rect(0, 0, 8, 8), new Vector2(0, 0.5f), 8);
        bar.Transform.Position = new Vector3(-5, -1.5f, 0);
        bar.Size = new Vector2(measured, 0.5f);

        var shot = w.Shoot();
        // Screen pixels per world unit across, used to turn the expected widths into pixels.
        var unit = camera.WorldToScreenPoint(Vector3.UnitX).X - camera.WorldToScreenPoint(Vector3.Zero).X;
        // Finds the rightmost pixel of exactly this colour in the 13 rows around height y, or -1
        // if there is none. Searching a band rather than one row means that a glyph edge missing
        // from the middle row is still found.
        int Right(float y, Color32 colour)
        {
            var row = (int)camera.WorldToScreenPoint(new Vector3(0, y, 0)).Y;
            var right = -1;
            for (var dy = -6; dy <= 6; dy++)
                for (var x = 0; x < WindowWorld.Width; x++)
                    if (PixelAssert.Count(shot, x, row + dy, x, row + dy, colour) == 1) right = Math.Max(right, x);
            return right;
        }
        var twoRight = Right(2, Green);
        var sixRight = Right(0.5f, Green);
        // Four more glyphs of one advance each: the drawn ends lie that far apart, whatever the glyph's own margins.
        Assert.InRange(sixRight - twoRight, 4 * m.Advance * perPixel * unit - 1.5f, 4 * m.Advance * perPixel * unit + 1.5f);
        var barLeft = camera.WorldToScreenPoint(new Vector3(-5, 0, 0)).X;
        // The bar has no side margins as a glyph has, so its full width is compared, from its
        // known left end, within 1.5 pixels.
        Assert.InRange(Right(-1.5f, Red) - barLeft, measured * unit - 1.5f, measured * unit + 1.5f);
    }

    /// <summary>
    /// A vertex stage with two switches. INSTANCING_ON takes the object's matrix from a
    /// per-instance attribute and multiplies mvp by it, so there mvp must not contain the object's
    /// own transform; without it mvp already does. MARK replaces the lighting with a flat colour,
    /// red for instanced and green for single draws, so a pixel shows which path was taken.
    /// </summary>
    const string MarkedLit = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef INSTANCING_ON
        in mat4 instanceTransform;
        #define OBJECT_TO_WORLD instanceTransform
        #define OBJECT_TO_CLIP (mvp * instanceTransform)
        #else
        uniform mat4 _Object2World;
        #define OBJECT_TO_WORLD _Object2World
        #define OBJECT_TO_CLIP mvp
        #endif
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 normal = normalize(mat3(OBJECT_TO_WORLD) * vertexNormal);
            float light = 0.3 + 0.7 * max(dot(normal, normalize(vec3(0.3, 0.5, -1.0))), 0.0);
            fragTexCoord = vec2(0.0);
        #ifdef MARK
        #ifdef INSTANCING_ON
            fragColor = vec4(1.0, 0.0, 0.0, 1.0);
        #else
            fragColor = vec4(0.0, 1.0, 0.0, 1.0);
        #endif
        #else
            fragColor = vec4(vec3(light), 1.0) * vertexColor;
        #endif
            gl_Position = OBJECT_TO_CLIP * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Multiplies by the material's tint, so the marking colours come out pure only while that tint
    /// is white.
    /// </summary>
    const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    /// <summary>Rows of turned and scaled cubes and trunks: half lit through a vertex stage of their own, half on the default one.</summary>
    static (Material lit, Material unlit) Scenery()
    {
        var lit = new Material(Shader.Register("Test/InstancedLit", MarkedLit, PlainFragment)!) { Color = new Color(0.9f, 0.8f, 0.5f) };
        var texture = new Texture2D(2, 2, [Green, Blue, Blue, Green]) { FilterMode = FilterMode.Point };
        var unlit = new Material(Shader.UnlitTextureName) { MainTexture = texture };
        var cube = Mesh.CreateCube(0.8f);
        var trunk = Mesh.CreateCube(0.4f);
        // Ten columns by four rows, with depth, turn and width varied by index. For i = 23 the
        // position is (-2.3, 0.6, 2), the angles are 31 and 353 degrees and the x scale is 1.6.
        // Even and odd pick the mesh and the lower two rows take the lit material, so each pairing
        // of mesh and material has ten objects to batch.
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("Tree" + i);
            o.Transform.Position = new Vector3(-6.5f + i % 10 * 1.4f, -3 + i / 10 * 1.8f, i % 3);
            o.Transform.EulerAngles = new Vector3(i * 17 % 90, i * 31 % 360, 0);
            o.Transform.LocalScale = new Vector3(1 + i % 4 * 0.2f, 1, 1);
            o.AddComponent<MeshFilter>().Mesh = i % 2 == 0 ? cube : trunk;
            o.AddComponent<MeshRenderer>().SharedMaterial = i < 20 ? lit : unlit;
        }
        return (lit, unlit);
    }

    [Fact]
    public void Instanced_scenery_matches_the_same_scenery_drawn_one_by_one()
    {
        using var w = new WindowWorld();
        WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var (lit, unlit) = Scenery();
        var single = w.Shoot();
        // The objects hold these same materials, so switching the flag changes how the scene is
        // drawn and nothing else in it.
        lit.EnableInstancing = unlit.EnableInstancing = true;
        var instanced = w.Shoot();

        var lit_ = 0;
        var differ = 0;
        for (var y = 0; y < WindowWorld.Height; y++)
            for (var x = 0; x < WindowWorld.Width; x++)
            {
                var (a, b) = (single.GetPixel(x, y), instanced.GetPixel(x, y));
                // Counts covered pixels in the single draws, since two empty pictures would also
                // match each other.
                if (a != Background) lit_++;
                // The three channel differences are summed: 2 + 2 + 2 = 6 still passes, 3 + 2 + 2
                // = 7 counts as different. At most 40 of the 76800 pixels may do so.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 6) differ++;
            }
        Assert.True(lit_ > 8000, $"the scenery covers much of the picture ({lit_} pixels)");
        Assert.True(differ <= 40, $"{differ} pixels differ between the instanced and the single draws");
    }

    [Fact]
    public void Meshes_are_drawn_instanced_only_where_the_material_asks_for_it_and_the_queue_is_opaque()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), Background.ToColor());
        var marked = new Material(Shader.Register("Test/Marked", MarkedLit, PlainFragment)!);
        marked.EnableKeyword("MARK");
        var instanced = new Material(marked) { EnableInstancing = true };
        // Copied from the instanced material, so it keeps MARK and the instancing flag and differs
        // in its queue alone.
        var transparent = new Material(instanced) { RenderQueue = RenderQueues.Transparent };
        var quad = Mesh.CreateQuad(1.5f);
        // The instanced and the transparent material each get two quads of one mesh, so a lack of
        // partners cannot be why the transparent ones are drawn singly. Quads 1.5 wide set 2 apart
        // leave gaps, so each sampled centre belongs to one quad.
        foreach (var (x, material) in new[] { (-4f, marked), (-2f, instanced), (0f, instanced), (2f, transparent), (4f, transparent) })
        {
            var o = new SceneObject("Quad");
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent<MeshFilter>().Mesh = quad;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        var shot = w.Shoot();
        var green = new Color32(0, 255, 0, 255);
        var red = new Color32(255, 0, 0, 255);
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(-4, 0, 0)), green, "instancing off");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(-2, 0, 0)), red, "instancing on, first");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(0, 0, 0)), red, "instancing on, second");
        PixelAssert.At(shot, camera.WorldToScreenPoint(new Vector3(2, 0, 0)), green, "instancing on in a transparent queue");
    }
}
