/*
 * Checks the geometry derived from a sprite's rectangle, pivot, scale and border, and how a
 * renderer's bounds follow it. Sprite.Create computes or refuses the values, and SpriteRenderer
 * uses the sprite's size until its own Size is set.
 */
using System.Numerics;

namespace Engine.Tests.Render;

public class SpriteTests
{
    [Fact]
    public void A_sprite_knows_its_size_bounds_and_texture_coordinates()
    {
        // At 10 pixels per unit, 40 by 20 pixels become 4 by 2 units. The pivot at the top left
        // puts the centre at (2, -1). The border moves the left edge from 10 / 100 to 15 / 100.
        var sprite = Sprite.Create(new Texture2D(100, 50), new Rect(10, 10, 40, 20), new Vector2(0, 1), 10, new Vector4(5, 2, 5, 2))!;

        Assert.Equal(new Vector2(4, 2), sprite.Size);
        Assert.Equal(new Bounds(new Vector3(2, -1, 0), new Vector3(2, 1, 0)), sprite.Bounds);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.5f, 0.6f), sprite.OuterUV);
        Assert.Equal(new Vector4(0.15f, 0.24f, 0.45f, 0.56f), sprite.InnerUV);
    }

    [Fact]
    public void A_sprite_renderer_draws_at_the_sprite_s_size_until_given_one_and_its_bounds_follow()
    {
        using var world = new TestWorld();
        var renderer = new SceneObject("plate").AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(new Texture2D(100, 50), new Rect(0, 0, 100, 50), new Vector2(0, 0.5f), 100)!;
        Assert.Equal(new Vector2(1, 0.5f), renderer.Size);

        // The pivot lies on the left edge, so the centre moves to half the new width, 0.49.
        renderer.Size = new Vector2(0.98f, 0.5f);

        Assert.Equal(new Bounds(new Vector3(0.49f, 0, 0), new Vector3(0.49f, 0.25f, 0)), renderer.Bounds);
    }

    /// <summary>
    /// The rows give zero width, a right edge at 110 of 100 pixels, zero scale, and borders of 6 +
    /// 6 in a width of 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10, 100, 0)]
    [InlineData(90, 0, 20, 10, 100, 0)]
    [InlineData(0, 0, 10, 10, 0, 0)]
    [InlineData(0, 0, 10, 10, 100, 6)]
    public void Bad_rectangles_scales_and_borders_give_null_and_an_error(float x, float y, float w, float h, float ppu, float border)
    {
        using var world = new TestWorld();

        Assert.Null(Sprite.Create(new Texture2D(100, 50), new Rect(x, y, w, h), Vector2.Zero, ppu, new Vector4(border)));
        Assert.Null(Sprite.Create(null, new Rect(0, 0, 1, 1), Vector2.Zero));
        Assert.Equal(2, world.Logs.Count(l => l.type == LogType.Error && l.message.StartsWith("[Sprite.Create]")));
    }
}
