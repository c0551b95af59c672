/*
 * Runs the worldmap demo headless and judges its marches by the lines they log and by the path an
 * army covers. One test steps through 45 s, then reads the whole log with the patterns below and
 * compares the start, speed-up, draw and arrival lines by march id. The other follows march 1 tick
 * by tick through its speed-up. Both reset the static map system before launching and again in a
 * finally block, so that neither inherits the other's armies.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Client.Tests.Input;
using Client.Tests.WorldMap.Core;

namespace Client.Tests.March.Model;

/// <summary>The marches of "--demo worldmap", headless on a stepped clock: started, drawn, sped up, arrived.</summary>
public sealed partial class DemoMarchesTests
{
    /// <summary>
    /// Groups in order: march id, soldiers, sections, seconds. The anchors make a line with
    /// anything added fail to match, so a changed log format shows up as missing marches.
    /// </summary>
    [GeneratedRegex(@"^\[Demo\] march (\d+) started: (\d+) soldiers, (\d+) sections, ([\d.]+) s$")]
    private static partial Regex Started();

    [GeneratedRegex(@"^\[Demo\] march (\d+) arrived after ([\d.]+) s$")]
    private static partial Regex Arrived();

    [GeneratedRegex(@"^\[Demo\] march (\d+) sped up: rate 150, ([\d.]+) s in all$")]
    private static partial Regex SpedUp();

    [GeneratedRegex(@"^\[Demo\] march (\d+) drawn$")]
    private static partial Regex Drawn();

    [Fact]
    public void Marches_set_out_every_3_s_are_drawn_one_in_five_sped_up_and_arrive_when_their_last_lines_said()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            world.Clock.FrameStep = 0.05;
            SampleDemo.RunUntil(world, "[Demo] world map ready", () => world.Host.Step(), frames: 600);
            // One start every 3 s gives 15 in 45 s; the range of 14 to 16 below leaves room for
            // one at either end.
            var end = world.Clock.Now + 45;
            while (world.Clock.Now < end) world.Host.Step();

            var lines = SampleDemo.Lines(world);
            // ToDictionary throws on a repeated key, so a march that logs its start twice fails
            // here.
            var started = lines.Select(l => Started().Match(l)).Where(m => m.Success)
                .ToDictionary(m => m.Groups[1].Value, m => (soldiers: int.Parse(m.Groups[2].Value), sections: int.Parse(m.Groups[3].Value), seconds: double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
            var spedUp = lines.Select(l => SpedUp().Match(l)).Where(m => m.Success)
                .ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            var drawn = lines.Select(l => Drawn().Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
            var arrived = lines.Select(l => Arrived().Match(l)).Where(m => m.Success)
                .Select(m => (id: m.Groups[1].Value, seconds: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();

            Assert.InRange(started.Count, 14, 16);
            Assert.All(started.Values, s => Assert.True(s.soldiers is >= 6 and <= 12 && s.sections is >= 2 and <= 4 && s.seconds is >= 5 and <= 15, $"{s}"));
            Assert.True(arrived.Count >= 3, $"{arrived.Count} marches arrived");
            // The expected time is the sped-up total where there is one, else the time given at
            // the start. An arrival may be up to 1.5 s late but not early, and one without a start
            // line throws on the lookup.
            Assert.All(arrived, a => Assert.InRange(a.seconds - spedUp.GetValueOrDefault(a.id, started[a.id].seconds), 0, 1.5));
            Assert.Equal([1, 6, 11], spedUp.Keys.Select(int.Parse).Order());
            // A march announced at 10 s must say 4 s in all after the speed-up, give or take 0.1.
            Assert.All(spedUp, s => Assert.InRange(s.Value, started[s.Key].seconds / 2.5 - 0.1, started[s.Key].seconds / 2.5 + 0.1));
            Assert.True(drawn.Count >= 12 && drawn.All(started.ContainsKey), string.Join(", ", drawn));
            Assert.Empty(world.Errors());
        }
        finally { BigMapSystem.Reset(); }
    }

    [Fact]
    public void The_first_march_sped_up_a_quarter_of_the_way_in_goes_on_from_where_it_stands()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            world.Clock.FrameStep = 0.05;
            SampleDemo.RunUntilStart(world, "[Demo] march 1 started", () => world.Host.Step(), frames: 600);
            var registry = BigMapSystem.Get().GetEntityManager();
            // A missing entity yields null, which also counts as not moving, so the loop waits up
            // to 20 steps for the army to appear and set off.
            for (var i = 0; i < 20 && registry.GetArmyEntityByMarchId(1)?.IsMoving(out _) != true; i++) world.Host.Step();
            var steps = new List<float>();
            var behind = 0f;
            Vector3? last = null;
            while (registry.GetArmyEntityByMarchId(1) is { } army && army.IsMoving(out var head) && steps.Count < 1000)
            {
                if (last is { } previous) steps.Add(Vector3.Distance(previous, head));
                last = head;
                // A gap of zero means not yet measured, so the block normally runs once, on the
                // first tick after the speed-up line.
                if (behind == 0 && SampleDemo.Lines(world).Any(l => l.StartsWith("[Demo] march 1 sped up", StringComparison.Ordinal)))
                {
                    // The head is copied because the call overwrites its ref argument, and both
                    // positions are needed for the gap.
                    var timed = head;
                    army.mPathData.CalcCurrentPositionByTime(ref timed, out _);
                    behind = Vector3.Distance(head, timed);
                    // Steps taken before the speed-up are dropped, leaving the maximum below to
                    // judge the catching up alone.
                    steps.Clear();
                }
                world.Host.Step();
            }

            // The new times put the march far ahead of where it stands: it closes that gap over many ticks, never at once.
            Assert.True(behind > 5, $"the new times put the march {behind:F2} ahead");
            // With a gap of 8, every step must stay under 2; a jump straight to the timed position
            // would be a step of about 8.
            Assert.True(steps.Max() < behind / 4, $"largest step after the speed-up {steps.Max():F2}, the march stood {behind:F2} behind");
            Assert.Empty(world.Errors());
        }
        finally { BigMapSystem.Reset(); }
    }
}
