/*
 * Runs mesh effects on small hand-made meshes and compares the vertices they leave with values
 * worked out by hand. A test makes an object with On, builds a mesh with Quads or Spaced, calls
 * ModifyMesh (or BuildMesh for the raw image) directly and reads the result back, so no canvas has
 * to draw. Results are read in two ways that must not be mixed up: the triangle stream holds six
 * vertices a quad, the helper itself four. The effects change the helper in place, so values
 * needed for comparison are taken beforehand.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>The mesh effects on fixed meshes: rectangles centred on their pivot, quads built by hand.</summary>
public sealed class MeshEffectTests : IDisposable
{
    /// <summary>
    /// A new instance is made per test, so the log lines read at the end of the spacing test come
    /// from that test alone.
    /// </summary>
    readonly TweenWorld world = new();

    public void Dispose() => world.Dispose();

    static readonly Color32 White = new(255, 255, 255, 255);

    static T On<T>(Vector2 size, out SceneObject o) where T : Component, new()
    {
        o = new SceneObject(typeof(T).Name);
        RectTransform.Ensure(o).SizeDelta = size;
        return o.AddComponent<T>();
    }

    static VertexHelper Quads(params (Rect rect, Vector4 uv)[] quads)
    {
        var vh = new VertexHelper();
        foreach (var (rect, uv) in quads) vh.AddQuad(rect, uv, White);
        return vh;
    }

    /// <summary>
    /// Expands the indexed quads into triangles: quad n fills entries 6n to 6n + 5, which the tests
    /// rely on when they use Take, Skip or a fixed index.
    /// </summary>
    static List<UIVertex> Stream(VertexHelper vh)
    {
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        return stream;
    }

    static readonly Vector4 WholeUV = new(0, 0, 1, 1);

    [Theory]
    [InlineData(UIMirrorImage.MirrorType.Horizontal, 12)]
    [InlineData(UIMirrorImage.MirrorType.Vertical, 12)]
    [InlineData(UIMirrorImage.MirrorType.Quarter, 24)]
    public void A_simple_image_draws_into_its_lower_left_part_and_mirrors_it_over_the_centre(UIMirrorImage.MirrorType type, int count)
    {
        // The rectangle spans x -100 to 100 and y -50 to 50 with its centre at zero, so mirroring
        // over the centre is a plain change of sign.
        var image = On<Image>(new Vector2(200, 100), out var o);
        var mirror = o.AddComponent<UIMirrorImage>();
        mirror.mirrorType = type;
        var vh = Quads((new Rect(-100, -50, 200, 100), WholeUV));
        mirror.ModifyMesh(vh);

        var stream = Stream(vh);
        // One quad is six stream vertices. Mirroring over one axis doubles them to 12, and over
        // both makes four copies, 24.
        Assert.Equal(count, stream.Count);
        // A horizontal mirror halves only the width and a vertical one only the height; the
        // quarter type halves both. The untouched axis keeps its full range.
        var squeezedX = type != UIMirrorImage.MirrorType.Vertical;
        var squeezedY = type != UIMirrorImage.MirrorType.Horizontal;
        Assert.All(stream.Take(6), v =>
        {
            Assert.InRange(v.Position.X, -100, squeezedX ? 0 : 100);
            Assert.InRange(v.Position.Y, -50, squeezedY ? 0 : 50);
        });
        // Each copy is the original mirrored, texture coordinates unchanged.
        var first = stream[0];
        // Entry 6 is the first vertex of the second copy, and for the quarter type that copy is
        // flipped in x. The fourth copy starts at 18 and is flipped in both axes.
        var copy = stream[6];
        Assert.Equal(first.UV, copy.UV);
        Assert.Equal(type == UIMirrorImage.MirrorType.Vertical ? new Vector2(first.Position.X, -first.Position.Y) : new Vector2(-first.Position.X, first.Position.Y), copy.Position);
        if (type == UIMirrorImage.MirrorType.Quarter) Assert.Equal(-first.Position, stream[18].Position);
    }

    [Fact]
    public void A_sliced_border_wider_than_half_collapses_what_lies_right_of_the_centre_and_its_flat_triangles_go()
    {
        var image = On<Image>(new Vector2(200, 100), out var o);
        // The first component of the border vector is the left border: 120 from the left edge at
        // -100 ends at 20, past the centre at 0.
        image.Sprite = Sprite.Create(new Texture2D(200, 100), new Rect(0, 0, 200, 100), new Vector2(0.5f), 100, new Vector4(120, 0, 0, 0));
        image.Type = ImageType.Sliced;
        var mirror = o.AddComponent<UIMirrorImage>();
        // The border (120 wide) reaches past the centre: the right quad collapses onto it.
        var vh = Quads((Rect.MinMax(-100, -50, 20, 50), WholeUV), (Rect.MinMax(20, -50, 100, 50), WholeUV));
        mirror.ModifyMesh(vh);

        var stream = Stream(vh);
        // Two quads mirrored would give 24 vertices. The right one, squeezed to no width at x = 0,
        // is dropped along with its copy, which leaves 12.
        Assert.Equal(12, stream.Count);
        // The left quad's inner edge has moved from 20 to 0, so it meets its mirrored copy without
        // overlapping it.
        Assert.Equal([-100f, 0f], stream.Take(6).Select(v => v.Position.X).Distinct().Order().ToArray());
        Assert.Equal([0f, 100f], stream.Skip(6).Select(v => v.Position.X).Distinct().Order().ToArray());
    }

    [Fact]
    public void A_tiled_image_turns_the_texture_of_every_other_tile_counted_from_its_left_edge()
    {
        var image = On<Image>(new Vector2(500, 100), out var o);
        image.Sprite = Sprite.Create(new Texture2D(100, 100), 100);
        image.Type = ImageType.Tiled;
        var mirror = o.AddComponent<UIMirrorImage>();
        // The tiles start at x -250, -150, -50, 50 and 150, which fill the 500 wide image exactly.
        var tiles = Enumerable.Range(0, 5).Select(i => (new Rect(-250 + 100 * i, -50, 100, 100), WholeUV)).ToArray();
        var vh = Quads(tiles);
        // Taken before the effect runs, since ModifyMesh rewrites the same helper.
        var before = Stream(vh);
        mirror.ModifyMesh(vh);

        var stream = Stream(vh);
        Assert.Equal(30, stream.Count);
        for (var tile = 0; tile < 5; tile++)
            for (var k = tile * 6; k < tile * 6 + 6; k++)
            {
                Assert.Equal(before[k].Position, stream[k].Position);
                // Tiles 1 and 3 have U turned round, 0 becoming 1 and 1 becoming 0. Positions
                // stay, and the count of 30 shows that a tiled image gets no mirrored copies.
                Assert.Equal(tile % 2 == 1 ? 1 - before[k].UV.X : before[k].UV.X, stream[k].UV.X);
            }
    }

    [Fact]
    public void The_circle_raw_image_builds_one_quad_more_than_its_segments_from_the_left_edge_round()
    {
        var circle = On<CvUIFrameWork.UICircleImage>(new Vector2(100, 100), out _);
        var vh = new VertexHelper();
        circle.BuildMesh(vh);

        // 37 quads of four vertices make 148. The same rule of segments plus one gives no quads at
        // all for the -1 set further down.
        Assert.Equal(37 * 4, vh.CurrentVertCount);
        // The first quad goes from the pivot to the first rim point, on the left edge.
        Assert.Equal(Vector2.Zero, vh.GetUIVertex(0).Position);
        Assert.Equal(new Vector2(-50, 0), vh.GetUIVertex(1).Position);
        Assert.Equal(new Vector2(0, 0.5f), vh.GetUIVertex(1).UV);
        // The second quad opens at the rim point the first one reached, so no gap can appear
        // between them.
        Assert.Equal(vh.GetUIVertex(1).Position, vh.GetUIVertex(4).Position);

        circle.segments = -1;
        circle.BuildMesh(vh);
        // The helper still held 148 vertices from the first build, so zero also proves that
        // BuildMesh empties it before filling.
        Assert.Equal(0, vh.CurrentVertCount);
    }

    [Theory]
    [InlineData(0.5f, false, 16, 14)]
    [InlineData(1f, false, 31, 30)]
    [InlineData(1f, true, 19, 18)]
    public void The_circle_effect_fans_its_rim_points_round_the_centre(float fill, bool topRect, int vertices, int triangles)
    {
        var image = On<Image>(new Vector2(100, 100), out var o);
        var circle = o.AddComponent<UICircleImage>();
        circle.fillPercent = fill;
        circle.IsTopRect = topRect;
        var vh = Quads((new Rect(-50, -50, 100, 100), WholeUV));
        circle.ModifyMesh(vh);

        // One vertex is the centre and the rest are rim points. A full circle closes, with 30 rim
        // points and 30 triangles, or 18 and 18 with the top rectangle. Half a circle stays open,
        // so its 15 rim points make only 14 triangles.
        Assert.Equal((vertices, triangles), (vh.CurrentVertCount, vh.CurrentIndexCount / 3));
        Assert.Equal(Vector2.Zero, vh.GetUIVertex(0).Position);
        Assert.Equal(new Vector2(50, 0), vh.GetUIVertex(1).Position);
        // Clockwise: the second rim point lies below the first.
        Assert.True(vh.GetUIVertex(2).Position.Y < 0);
    }

    [Theory]
    [InlineData(BlendColor.BlendMode.Multiply, 128, 0, 0)]
    [InlineData(BlendColor.BlendMode.Additive, 255, 128, 128)]
    [InlineData(BlendColor.BlendMode.Subtractive, 0, 128, 128)]
    [InlineData(BlendColor.BlendMode.Override, 255, 0, 0)]
    public void Blending_a_half_transparent_red_changes_the_colours_and_keeps_each_vertex_alpha(BlendColor.BlendMode mode, int r, int g, int b)
    {
        var blend = On<BlendColor>(new Vector2(10, 10), out _);
        blend.blendMode = mode;
        blend.color = new Color(1, 0, 0, 0.5f);
        var vh = new VertexHelper();
        // Mid grey 128 with alpha 200 tells the modes apart. Multiplying by red leaves (128, 0,
        // 0), adding caps red at 255, and subtracting stops it at 0. The blend colour's own alpha
        // of 0.5 neither weakens the result nor replaces the 200.
        vh.AddQuad(new Rect(0, 0, 10, 10), WholeUV, new Color32(128, 128, 128, 200));
        blend.ModifyMesh(vh);

        Assert.All(Stream(vh), v => Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, 200), v.Color));
    }

    [Fact]
    public void A_gradient_runs_from_bottom_to_top_and_a_flat_mesh_takes_the_colour_at_its_offset()
    {
        var gradient = On<GradientColor>(new Vector2(10, 10), out _);
        gradient.colorTop = Color.Blue;
        gradient.colorBottom = Color.Red;
        var vh = Quads((new Rect(0, 0, 10, 10), WholeUV));
        gradient.ModifyMesh(vh);
        Assert.All(Stream(vh), v => Assert.Equal(v.Position.Y > 0 ? Color.Blue.ToColor32() : Color.Red.ToColor32(), v.Color));

        // With no height there is no bottom-to-top position to work out, so the offset alone picks
        // the colour: 0 gives the bottom red and 0.5 an even mix of red and blue.
        var flat = Quads((new Rect(0, 0, 10, 0), WholeUV));
        gradient.ModifyMesh(flat);
        Assert.All(Stream(flat), v => Assert.Equal(Color.Red.ToColor32(), v.Color));
        gradient.gradientOffsetVertical = 0.5f;
        // A fresh white quad is needed because the last pass has already recoloured the old one.
        flat = Quads((new Rect(0, 0, 10, 0), WholeUV));
        gradient.ModifyMesh(flat);
        Assert.All(Stream(flat), v => Assert.Equal(new Color(0.5f, 0, 0.5f).ToColor32(), v.Color));
        // The setter limits the offset, so 3 reads back as 1.
        gradient.gradientOffsetVertical = 3;
        Assert.Equal(1f, gradient.gradientOffsetVertical);
    }

    [Fact]
    public void A_split_alpha_gradient_shades_each_character_by_its_own_bounds()
    {
        var gradient = On<GradientAlpha>(new Vector2(10, 10), out _);
        gradient.alphaLeft = 0.5f;
        gradient.alphaRight = 2;
        gradient.splitTextGradient = true;
        var vh = Quads((new Rect(0, 0, 10, 10), WholeUV), (new Rect(10, 0, 10, 10), WholeUV));
        gradient.ModifyMesh(vh);

        var alphas = Stream(vh).Select(v => (v.Position.X, v.Color.A)).Distinct().OrderBy(p => p.X).ThenBy(p => p.A).ToArray();
        // Half of 255 is cut down to 127, and a factor of 2 is capped at 255. At x = 10 both
        // values occur, 255 from the right edge of the first character and 127 from the left edge
        // of the second; one gradient over the whole text would give a single value there.
        Assert.Equal([(0f, (byte)127), (10f, (byte)127), (10f, (byte)255), (20f, (byte)255)], alphas);
    }

    /// <summary>A text of one quad per character, 10 wide each, lines 20 apart.</summary>
    static (TextSpacing spacing, VertexHelper vh) Spaced(string value, TextAnchor alignment)
    {
        var text = On<Text>(new Vector2(300, 100), out var o);
        text.Value = value;
        text.Alignment = alignment;
        var spacing = o.AddComponent<TextSpacing>();
        spacing.Spacing = 2;
        var vh = new VertexHelper();
        var (x, y) = (0, 0);
        foreach (var c in value)
        {
            // A line break gets a quad of no width, so that quad indices keep matching character
            // indices. "ab\ncd" starts its quads at x 0, 10, 20, 0 and 10.
            vh.AddQuad(new Rect(x, y, c == '\n' ? 0 : 10, 10), WholeUV, White);
            (x, y) = c == '\n' ? (0, y - 20) : (x + 10, y);
        }
        return (spacing, vh);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft, new float[] { 0, 2, 4 })]
    [InlineData(TextAnchor.UpperCenter, new float[] { -2, 0, 2 })]
    [InlineData(TextAnchor.LowerRight, new float[] { -4, -2, 0 })]
    public void Letter_spacing_moves_characters_by_their_place_from_the_aligned_end(TextAnchor alignment, float[] moves)
    {
        var (spacing, vh) = Spaced("abc", alignment);
        spacing.ModifyMesh(vh);
        for (var c = 0; c < 3; c++)
            for (var k = 0; k < 4; k++)
                Assert.Equal(moves[c] + 10 * c + (k is 2 or 3 ? 10 : 0), vh.GetUIVertex(c * 4 + k).Position.X);
    }

    [Fact]
    public void A_two_line_text_counts_its_line_break_and_starts_the_next_line_over()
    {
        var (spacing, vh) = Spaced("ab\ncd", TextAnchor.UpperLeft);
        spacing.ModifyMesh(vh);
        // The break is the third character of its line and moves by 2 x 2, from 20 to 24. Counting
        // then restarts, so "c" stays at 0 and "d" goes from 10 to 12.
        Assert.Equal([0f, 12f, 24f, 0f, 12f], Enumerable.Range(0, 5).Select(c => vh.GetUIVertex(c * 4).Position.X).ToArray());

        var bare = On<TextSpacing>(new Vector2(10, 10), out _);
        // Without a text beside it the effect logs an error and returns instead of throwing.
        bare.ModifyMesh(Quads((new Rect(0, 0, 10, 10), WholeUV)));
        Assert.Contains("Missing Text component", world.Lines(LogType.Error));
    }
}
