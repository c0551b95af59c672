/*
 * Runs the battle grid sample in a real window and judges it by what reaches the screen and by
 * what real mouse input does. The first test saves a screenshot, then projects each cell through
 * the main camera to find the pixels where its colour and its label should be. The second drags
 * with the X server's mouse and follows the sample's log until the camera has stopped gliding.
 * Both need a display and first step the window until the skill preview has started.
 */
using System.Numerics;
using Client.Tests.Input;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests.March.Battle;

/// <summary>The battle-grid demo in a window: every cell in the colour of its type and side, its coordinates written over it.</summary>
public sealed class DemoBattleGridWindowTests
{
    /// <summary>
    /// Weighted brightness from 0 for black to 1 for white, since the weights add up to 1. Green
    /// counts most: pure green gives 0.7152, pure blue 0.0722.
    /// </summary>
    static float Lightness(Color32 c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    [Fact]
    public void Each_of_the_sixteen_cells_shows_its_colour_over_the_black_ground_and_its_label_in_a_colour_that_stands_out()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "demo-battlegrid", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "battlegrid");
        SampleDemo.RunUntil(world, "[Demo] skill preview started", () => window.Step(), frames: 600);
        window.Step(5);
        var path = Path.Combine(world.Folder, "battlegrid.png");
        // The file is read back after one more step, not straight after this call.
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;
        var camera = Engine.Camera.Main!;

        var cells = SceneObject.FindByName("BattleGrid")!.GetComponent<BattleGridEditor>()!.ActiveCells().ToList();
        Assert.Equal(16, cells.Count);
        Assert.True(cells.Select(c => c.GetColorByCellType()).Distinct().Count() >= 6, "the demo's cells show several types and sides");
        foreach (var cell in cells)
        {
            // Clear of the coordinates written across the middle; the colour is blended over the black background.
            var c = cell.GetColorByCellType();
            // Over black, blending leaves colour times alpha. Each channel is capped at 1 before
            // that: 1.5 at alpha 0.5 gives 0.5, not 0.75.
            var seen = new Color(MathF.Min(1, c.R) * c.A, MathF.Min(1, c.G) * c.A, MathF.Min(1, c.B) * c.A).ToColor32();
            PixelAssert.At(shot, camera.WorldToScreenPoint(cell.Transform.Position + new Vector3(0, 0, 1.3f)), seen, cell.Name);

            // The label's strokes in its own colour, far from the cell's, across the middle.
            var label = cell.Transform.Find(BattleGridCell.LabelName)!.SceneObject.GetComponent<TextMesh>()!;
            var ink = label.Color.ToColor32();
            // Compares brightness, not hue, so a label in another hue but of similar brightness
            // fails as unreadable.
            Assert.True(Math.Abs(Lightness(ink) - Lightness(seen)) > 0.4f, $"{cell.Name}: label {ink} on {seen}");
            var middle = camera.WorldToScreenPoint(cell.Transform.Position);
            // Counts ink in a box reaching 20 pixels to each side of the cell's centre and 8 above
            // and below. Strokes fill just part of it, so 15 pixels are enough.
            var strokes = PixelAssert.Count(shot, (int)middle.X - 20, (int)middle.Y - 8, (int)middle.X + 20, (int)middle.Y + 8, ink, 60);
            Assert.True(strokes >= 15, $"{cell.Name}: {strokes} pixels of its label show");
        }
        PixelAssert.At(shot, new Vector3(1200, 60, 0), new Color32(0, 0, 0, 255), "the background beside the grid");
    }

    [Fact]
    public void A_real_drag_pans_the_battle_camera_by_its_glide_and_it_stays_inside_its_box()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "demo-battlegrid", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "battlegrid");
        SampleDemo.RunUntil(world, "[Demo] skill preview started", () => window.Step(), frames: 600);
        // Takes the same name as the window settings above; the two must change together.
        var mouse = new XServerInput("demo-battlegrid");
        var camera = Engine.Camera.Main!.Transform;
        var start = camera.Position;
        // Marks the end of the log before the drag, so the lines of the launch are skipped in the
        // checks below.
        var before = SampleDemo.Lines(world).Count;

        mouse.Drag(window, new Vector2(500, 300), new Vector2(900, 300), 12);
        // Keeps stepping after the button is up, because the glide goes on by itself. The limit of
        // 2000 frames ends the wait if the closing line never comes, and the check for that line
        // then fails.
        for (var i = 0; i < 2000 && !SampleDemo.Lines(world).Skip(before).Any(l => l.StartsWith("[Demo] battle glide end ", StringComparison.Ordinal)); i++) window.Step();

        var drag = SampleDemo.Lines(world).Skip(before).ToList();
        Assert.Equal("[Demo] battle drag begin", drag[0]);
        Assert.Contains(drag, l => l.StartsWith("[Demo] battle view ", StringComparison.Ordinal));
        Assert.Contains(drag, l => l.StartsWith("[Demo] battle glide end ", StringComparison.Ordinal));
        // The view follows the finger to the right: the camera goes left, as far as its box lets it.
        Assert.True(camera.Position.X < start.X - 1, $"the camera moved from {start} to {camera.Position}");
        // The left limit is 5.5 - 7 = -1.5, with 0.01 allowed for rounding. The drag pushes the
        // camera left, so this is the side it could leave by.
        Assert.True(camera.Position.X >= 5.5f - 7 - 0.01f, $"the camera {camera.Position} stays inside its box");
        Assert.Empty(world.Errors());
    }
}
