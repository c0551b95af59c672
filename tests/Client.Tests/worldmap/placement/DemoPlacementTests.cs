/*
 * Runs the world-map demo without a window and follows one placement from start to end. The demo's
 * log lines tell where the avatar stands, and the scene objects show its colour, the camera and
 * the debug grid. The steps build on each other: the key C must place an avatar before the drag,
 * the tap then ends the placement, and only after that does the key O open and close the grid. The
 * static helpers also serve the window test of the same demo.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Client.Tests.Input;
using Client.Tests.WorldMap.Core;
using Engine;

namespace Client.Tests.WorldMap.Placement;

/// <summary>The castle placement of "--demo worldmap", headless, on the map the sample ships.</summary>
public sealed class DemoPlacementTests
{
    public const string AvatarName = "castle_avatar";

    /// <summary>
    /// Keeps the log order, so a caller can note the count before an action and skip that many
    /// lines to see only the new ones.
    /// </summary>
    internal static List<string> StateLines(ClientWorld world) =>
        SampleDemo.Lines(world).Where(l => l.StartsWith("[Demo] castle blocked=", StringComparison.Ordinal)).ToList();

    internal static DragableCastle Avatar() => (DragableCastle)BigMapSystem.Get().GetDragObjManager().GetDragObject(AvatarName)!;

    /// <summary>
    /// Projects with the main camera as it stands now and drops the depth, so a result goes stale
    /// once the camera moves.
    /// </summary>
    internal static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void Once_drawn_an_avatar_stands_at_the_view_centre_and_a_drag_moves_it_not_the_map()
    {
        // The map system is reached through a static getter, so it is reset before the run and
        // again in the finally block, even when an assertion fails.
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            SampleDemo.RunUntilStart(world, "[Demo] avatar at", () => world.Host.Step(), frames: 900);
            var first = Regex.Match(StateLines(world)[0], @"^\[Demo\] castle blocked=(true|false) x=(-?\d+) z=(-?\d+)$");
            Assert.True(first.Success, StateLines(world)[0]);
            var at = SampleDemo.Lines(world).Single(l => l.StartsWith("[Demo] avatar at", StringComparison.Ordinal));
            // The same values in another order: "castle blocked=true x=570 z=566" must go with
            // "avatar at x=570 z=566 blocked=true".
            Assert.Equal($"[Demo] avatar at x={first.Groups[2]} z={first.Groups[3]} blocked={first.Groups[1]}", at);
            // It stands over the player's own castle, whose footprint blocks the cells.
            Assert.InRange(int.Parse(first.Groups[2].Value), 565, 575);
            Assert.Equal("true", first.Groups[1].Value);
            // The first avatar went once it had said where it stands; the key C puts one there again.
            Assert.Empty(BigMapSystem.Get().GetDragObjManager().Objects);
            // The full name is needed because Input alone would mean the namespace
            // Client.Tests.Input here. The key is held for one step and released for the next.
            Engine.Input.SetKey(KeyCode.C, true);
            world.Host.Step();
            Engine.Input.SetKey(KeyCode.C, false);
            world.Host.Step();
            var avatar = Avatar();
            Assert.Equal(DragableCastle.InvalidColor, PlacementMap.PlatformColor(avatar));
            Assert.NotNull(avatar.RangeEffect?.Object);

            var camera = Camera.Main!.Transform.Position;
            var states = StateLines(world).Count;
            var model = avatar.GetMainObject()!.Transform.Position;
            world.Host.SetPointer(ScreenOf(model), true);
            world.Host.Step(2);
            // Twenty moves of 0.6 add up to 12 cells on both axes, which is where the pointer is
            // released below.
            for (var i = 1; i <= 20; i++)
            {
                world.Host.SetPointer(ScreenOf(model + new Vector3(-i * 0.6f, 0, -i * 0.6f)), true);
                world.Host.Step();
            }
            world.Host.SetPointer(ScreenOf(model + new Vector3(-12, 0, -12)), false);
            world.Host.Step(30);

            // Two different cells in the new lines prove that the avatar moved; repeated reports
            // of one cell would not.
            var cells = StateLines(world).Skip(states).Select(l => Regex.Match(l, @"x=(-?\d+) z=(-?\d+)").Value).Distinct().ToList();
            Assert.True(cells.Count >= 2, string.Join(", ", cells));
            Assert.Equal(camera, Camera.Main!.Transform.Position);
            Assert.Empty(world.Errors());

            // A tap ends the placement.
            world.Host.Click(ScreenOf(model + new Vector3(5, 0, -5)));
            Assert.Contains("[Demo] placement cancelled", SampleDemo.Lines(world));
            Assert.Empty(BigMapSystem.Get().GetDragObjManager().Objects);

            // The key O shows the debug grid over the view with the camera brought down to read its labels, and again
            // hides it and takes the camera back.
            var grid = SceneObject.FindByName("DebugGrid");
            Assert.Null(grid);
            // The 60 steps after the release give the camera time to arrive before anything is
            // measured.
            void PressO()
            {
                Engine.Input.SetKey(KeyCode.O, true);
                world.Host.Step();
                Engine.Input.SetKey(KeyCode.O, false);
                world.Host.Step(60);
            }
            PressO();
            var overlay = SceneObject.FindByName("DebugGrid")!.GetComponent<BigMapGrid>()!;
            Assert.Equal(280, overlay.Lines.Count);
            Assert.True(overlay.BlockCount > 0);
            Assert.NotEmpty(overlay.Labels);
            var view = Camera.Main!;
            var middle = new Vector2(Screen.Width, Screen.Height) / 2;
            var label = overlay.Labels.MinBy(l => (ScreenOf(l.Transform.Position) - middle).Length())!;
            var line = label.CharacterSize * label.Transform.LossyScale.Y;
            // Projects the label's position and a point one text line further along the camera's
            // up. The difference is the height in pixels: 360 and 371 would give 11, which passes
            // the minimum of 9.
            var high = view.WorldToScreenPoint(label.Transform.Position + view.Transform.Up * line).Y - view.WorldToScreenPoint(label.Transform.Position).Y;
            Assert.True(high >= 9, $"the label {label.Text} by the view centre is {high:0.0} pixels high");
            PressO();
            Assert.False(overlay.SceneObject.ActiveSelf);
            // The camera travels back, so its position is compared with a tolerance of 0.5 and not
            // exactly as after the drag.
            Assert.True(Vector3.Distance(camera, view.Transform.Position) < 0.5f, $"the camera went back to {view.Transform.Position}, not {camera}");
        }
        finally { BigMapSystem.Reset(); }
    }
}
