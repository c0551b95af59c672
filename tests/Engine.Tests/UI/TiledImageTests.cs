using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TiledImageTests : IDisposable
{
    readonly UIWorld ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_tiled_image_repeats_its_sprite_from_the_lower_left_corner_and_cuts_the_last_row_and_column()
    {
        // 100 x 50 sprite pixels at 100 per unit: one canvas unit per pixel.
        var image = ui.Add<Image>("Tiles", Vector2.Zero, new Vector2(250, 100));
        image.Sprite = Sprite.Create(new Texture2D(100, 50), 100);
        image.Type = ImageType.Tiled;
        ui.Frame();

        var v = ui.Canvas.DrawList!.Vertices.ToArray();
        Assert.Equal(6 * 4, v.Length);
        // The image spans screen x 75..325, y 100..200; quads go row by row, each bottom-left corner first.
        var corners = Enumerable.Range(0, 6).Select(q => v[q * 4].Position).ToArray();
        Assert.Equal([new(75, 100), new(175, 100), new(275, 100), new(75, 150), new(175, 150), new(275, 150)], corners);
        var last = v[(5 * 4)..];
        Assert.Equal(325f, last.Max(c => c.Position.X));
        Assert.Equal(0.5f, last.Max(c => c.UV.X));
        Assert.Equal(1f, last.Max(c => c.UV.Y));
    }
}
