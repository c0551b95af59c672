/*
 * Draws a sprite character in a real window and compares screenshots of two facings pixel by
 * pixel. Every direction clip holds the same red and blue picture, so the mirroring is the only
 * thing that can make the two screenshots differ. Shoot sets a facing, draws it and returns the
 * saved picture; the test needs a display to open its window.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests;

/// <summary>A sprite character on screen: the facing that mirrors it draws the mirror picture.</summary>
public sealed class SpriteAnimationWindowTests
{
    static readonly Color32 Red = new(220, 30, 30, 255), Blue = new(30, 40, 220, 255);

    [Fact]
    public void Facing_100_and_260_degrees_draw_the_same_clip_and_the_second_picture_is_the_mirror_of_the_first()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(320, 240, "sprites", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        camera.BackgroundColor = Color.Black;
        // Red on the left, blue on the right: a mirrored sprite swaps them.
        var image = new Texture2D(2, 1, [Red, Blue]) { FilterMode = FilterMode.Point };
        var data = new SpriteAnimationData();
        for (var angle = 0; angle <= 180; angle += 18) data.AddSprite("dir" + angle, Sprite.Create(image, 1f), 0, angle);
        var soldier = new SceneObject("Soldier");
        soldier.AddComponent<SpriteRenderer>();
        var animation = soldier.AddComponent<SpriteAnimation>();
        animation.AnimationData = data;
        // The steps before SaveScreenshot bring the new facing to the screen. The one after it
        // must run before the file is read.
        Texture2D Shoot(int degrees)
        {
            animation.PlayByAngle(degrees);
            var path = Path.Combine(world.Folder, $"facing{degrees}.png");
            window.Step(2);
            window.SaveScreenshot(path);
            window.Step();
            return Texture2D.LoadImage(File.ReadAllBytes(path))!;
        }

        // The camera's yaw is 0, so 100 rounds down to 90. 260 folds to 360 - 260 = 100 and picks
        // the same clip, this time mirrored.
        var ahead = Shoot(100);
        Assert.Equal("dir90", animation.CurrentClip!.name);
        var turned = Shoot(260);
        Assert.Equal("dir90", animation.CurrentClip!.name);

        // The character stands at the origin, so this pixel is the axis of the mirroring.
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        int cx = (int)centre.X, cy = (int)centre.Y;
        PixelAssert.At(ahead, new Vector3(cx - 20, cy, 0), Red, "left half facing 100");
        PixelAssert.At(ahead, new Vector3(cx + 20, cy, 0), Blue, "right half facing 100");
        // Compares points at equal distances on both sides of the axis. It starts 5 pixels out,
        // because the pixels at the colour border itself may fall on either side.
        for (var dy = -15; dy <= 15; dy += 5)
        for (var dx = 5; dx <= 35; dx += 5)
        {
            PixelAssert.Near(ahead.GetPixel(cx - dx, cy + dy), turned.GetPixel(cx + dx, cy + dy), $"({cx + dx}, {cy + dy}) mirrors ({cx - dx}, {cy + dy})");
            PixelAssert.Near(ahead.GetPixel(cx + dx, cy + dy), turned.GetPixel(cx - dx, cy + dy), $"({cx - dx}, {cy + dy}) mirrors ({cx + dx}, {cy + dy})");
        }
    }
}
