/*
 * Checks what a canvas puts into its draw list: positions, colours, order, clips, materials and
 * the number of rebuilds. Each test places elements in an 800 by 600 UIWorld, runs ui.Frame() so
 * that layout and drawing happen, and then reads commands, indices and vertices back. Positions
 * are offsets from the centre of the parent, so an unscaled element at zero is centred on (400,
 * 300). Changes show up only after another frame, which is why each edit is followed by one.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasDrawingTests : IDisposable
{
    readonly UIWorld ui = new(800, 600);

    public void Dispose() => ui.Dispose();

    ScreenDrawList List => ui.Canvas.DrawList!;

    /// <summary>
    /// Follows the command's index range to its vertices and widens a box around them. The command
    /// must have at least one index, otherwise the starting extremes come back as an inside-out
    /// rectangle.
    /// </summary>
    Rect QuadBounds(int command)
    {
        var cmd = List.Commands[command];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = cmd.IndexStart; i < cmd.IndexStart + cmd.IndexCount; i++)
        {
            var p = List.Vertices[List.Indices[i]].Position;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    [Fact]
    public void The_scaler_fits_the_reference_resolution_and_graphics_draw_at_their_screen_rectangles()
    {
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(400, 300);
        var image = ui.Add<Image>("Bag", new Vector2(50, 0), new Vector2(100, 50));
        image.Color = Color.Red;
        ui.Frame();

        Assert.Equal(2f, ui.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(400, 300), ui.Canvas.RectTransform.Size);
        // The 400 by 300 reference fits 800 by 600 at a factor of 2. The offset 50 puts the centre
        // at 400 + 100 = 500, and the size doubles to 200 by 100, giving 400 to 600 across and 250
        // to 350 in height.
        Assert.Equal(Rect.MinMax(400, 250, 600, 350), QuadBounds(0));
        Assert.Equal(new Color32(255, 0, 0, 255), List.Vertices[0].Color);
    }

    [Fact]
    public void Nothing_is_refilled_when_nothing_changed_and_a_change_refills_once()
    {
        var image = ui.Add<Image>("Icon", Vector2.Zero, new Vector2(10, 10));
        ui.Frame();
        var builds = ui.Canvas.BuildCount;
        ui.Frame();
        ui.Frame();
        Assert.Equal(builds, ui.Canvas.BuildCount);

        image.Color = Color.Green;
        ui.Frame();
        ui.Frame();
        // Two frames follow the colour change but only one build is added, so the first of them
        // must clear the dirty state.
        Assert.Equal(builds + 1, ui.Canvas.BuildCount);

        image.RectTransform.AnchoredPosition = new Vector2(5, 0);
        ui.Frame();
        Assert.Equal(builds + 2, ui.Canvas.BuildCount);
    }

    /// <summary>
    /// Drawing goes depth first: an element, then its children, then its next sibling. Moving Back
    /// to the end takes Child along, and hiding Back hides Child.
    /// </summary>
    [Fact]
    public void Children_draw_above_parents_in_sibling_order_and_hidden_objects_are_left_out()
    {
        var back = ui.Add<Image>("Back", Vector2.Zero, new Vector2(100, 100));
        var front = ui.Add<Image>("Front", Vector2.Zero, new Vector2(50, 50));
        var child = ui.Add<RawImage>("Child", Vector2.Zero, new Vector2(10, 10), back.RectTransform);
        ui.Frame();
        Assert.Equal([back, child, front], Drawn());

        back.Transform.SetAsLastSibling();
        ui.Frame();
        Assert.Equal([front, back, child], Drawn());

        back.SceneObject.SetActive(false);
        ui.Frame();
        Assert.Equal([front], Drawn());
    }

    Graphic[] Drawn() => Enumerable.Range(0, ui.Canvas.DrawnGraphicCount).Select(ui.Canvas.GetDrawnGraphic).ToArray();

    [Fact]
    public void A_group_fades_what_is_below_it_and_a_mask_clips_it()
    {
        var viewport = ui.Rect("Viewport", Vector2.Zero, new Vector2(100, 100));
        viewport.SceneObject.AddComponent<RectMask>();
        viewport.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Item reaches from 60 to 100 off the centre while the mask ends at 50, so it lies wholly
        // outside. Its command and vertices are still expected in the list, and the command's clip
        // does the cutting.
        var item = ui.Add<Image>("Item", new Vector2(0, 80), new Vector2(40, 40), viewport);
        var material = new Material("UI/Grey");
        material.EnableKeyword("GREY");
        item.Material = material;
        ui.Frame();

        var cmd = List.Commands[0];
        Assert.Equal(Rect.MinMax(350, 250, 450, 350), cmd.Clip);
        Assert.Same(material, cmd.Material);
        // Half of the full alpha is 127.5, which rounds up to 128.
        Assert.Equal(128, List.Vertices[0].Color.A);
    }

    [Fact]
    public void Sliced_images_keep_their_border_and_stretch_the_middle()
    {
        var texture = new Texture2D(30, 30);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f), 100, new Vector4(10, 10, 10, 10))!;
        var image = ui.Add<Image>("Frame", Vector2.Zero, new Vector2(100, 60));
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        ui.Frame();

        var xs = List.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        var us = List.Vertices.ToArray().Select(v => MathF.Round(v.UV.X, 3)).Distinct().Order().ToArray();
        // The image spans 350 to 450, and its 10-unit borders put the inner edges at 360 and 440.
        // The texture is cut at 10/30 and 20/30, so only the middle stretches. Nine cells of two
        // triangles make 54 indices.
        Assert.Equal([350f, 360f, 440f, 450f], xs);
        Assert.Equal([0f, 0.333f, 0.667f, 1f], us);
        Assert.Equal(9 * 6, List.Commands[0].IndexCount);
        Assert.Same(texture, List.Commands[0].Texture);

        image.FillCenter = false;
        image.RectTransform.SizeDelta = new Vector2(10, 60);
        ui.Frame();
        // Borders wider than the rectangle share it.
        Assert.Equal([395f, 400f, 405f], List.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray());
        // Two borders of 10 do not fit into a width of 10, so each shrinks to 5 and they meet at
        // 400. The middle column has no width and is left out, which leaves three cells on either
        // side.
        Assert.Equal(6 * 6, List.Commands[0].IndexCount);
    }

    [Fact]
    public void Set_native_size_takes_the_sprite_size_at_its_pixels_per_unit()
    {
        var sprite = Sprite.Create(new Texture2D(64, 32), 50)!;
        var image = ui.Add<Image>("Icon", Vector2.Zero, new Vector2(10, 10));
        image.Sprite = sprite;
        image.SetNativeSize();
        // At 50 pixels per unit the size doubles, 64 × 100 / 50 = 128, since 100 per unit is where
        // one sprite pixel covers one canvas unit.
        Assert.Equal(new Vector2(128, 64), image.RectTransform.SizeDelta);
    }

    [Fact]
    public void Particles_under_a_canvas_draw_in_its_order_within_its_clips_and_cameras_leave_them_to_it()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var panel = ui.Add<Image>("Panel", Vector2.Zero, new Vector2(200, 100));
        panel.SceneObject.AddComponent<RectMask>();
        var fx = new SceneObject("Sparkle");
        fx.Transform.SetParent(panel.Transform, false);
        fx.AddComponent<ParticleSystem>();
        var renderer = fx.AddComponent<ParticleSystemRenderer>();
        ui.Add<Image>("Over", Vector2.Zero, new Vector2(10, 10));
        ui.Frame();

        // The commands follow the hierarchy: Panel, the particles below it, then Over. That makes
        // index 1 the particle command, which takes its clip from Panel's mask.
        Assert.Equal(3, List.CommandCount);
        Assert.Same(renderer, List.Commands[1].Renderer);
        Assert.Equal(Rect.MinMax(300, 250, 500, 350), List.Commands[1].Clip);
        var queue = new DrawQueue();
        queue.Build(camera, RenderWorld.Current);
        Assert.DoesNotContain(queue.Items.ToArray(), i => i.Renderer == renderer);

        fx.Transform.SetParent(null);
        // Once it has no canvas above it the renderer belongs to the cameras. The new position
        // places it ahead of the camera, so that the queue has a reason to include it.
        fx.Transform.Position = new Vector3(0, 0, 10);
        ui.Frame();
        queue.Build(camera, RenderWorld.Current);
        Assert.DoesNotContain(List.Commands.ToArray(), c => c.Renderer != null);
        Assert.Contains(queue.Items.ToArray(), i => i.Renderer == renderer);
    }

    sealed class SizeLog : Component, IRectSizeChangedHandler
    {
        public int Heard;
        public void OnRectSizeChanged() => Heard++;
    }

    [Fact]
    public void A_rectangle_s_components_hear_when_its_size_changes_and_not_when_it_only_moves()
    {
        var rect = ui.Rect("Box", Vector2.Zero, new Vector2(100, 50));
        var log = rect.SceneObject.AddComponent<SizeLog>();
        ui.Frame();
        // The first layout may already have reported a size, so the later checks count from this
        // baseline rather than from zero.
        var first = log.Heard;

        rect.AnchoredPosition = new Vector2(20, 0);
        ui.Frame();
        Assert.Equal(first, log.Heard);
        rect.SizeDelta = new Vector2(120, 50);
        ui.Frame();
        ui.Frame();

        // Two frames ran after the resize, so one extra call also shows that the change is not
        // reported again.
        Assert.Equal(first + 1, log.Heard);
    }
}
