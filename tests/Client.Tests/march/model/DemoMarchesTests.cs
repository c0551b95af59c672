using System.Globalization;
using System.Text.RegularExpressions;
using Client.Tests.Input;
using Client.Tests.WorldMap.Core;

namespace Client.Tests.March.Model;

/// <summary>The marches of "--demo worldmap", headless on a stepped clock.</summary>
public sealed partial class DemoMarchesTests
{
    [GeneratedRegex(@"^\[Demo\] march (\d+) started: (\d+) soldiers, (\d+) sections, ([\d.]+) s$")]
    private static partial Regex Started();

    [GeneratedRegex(@"^\[Demo\] march (\d+) arrived after ([\d.]+) s$")]
    private static partial Regex Arrived();

    [Fact]
    public void Marches_set_out_every_3_s_through_the_facade_and_arrive_when_their_start_lines_said()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            world.Clock.FrameStep = 0.05;
            SampleDemo.RunUntil(world, "[Demo] world map ready", () => world.Host.Step(), frames: 600);
            var end = world.Clock.Now + 45;
            while (world.Clock.Now < end) world.Host.Step();

            var lines = SampleDemo.Lines(world);
            var started = lines.Select(l => Started().Match(l)).Where(m => m.Success)
                .ToDictionary(m => m.Groups[1].Value, m => (soldiers: int.Parse(m.Groups[2].Value), sections: int.Parse(m.Groups[3].Value), seconds: double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
            var arrived = lines.Select(l => Arrived().Match(l)).Where(m => m.Success)
                .Select(m => (id: m.Groups[1].Value, seconds: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();

            Assert.InRange(started.Count, 14, 16);
            Assert.All(started.Values, s => Assert.True(s.soldiers is >= 6 and <= 12 && s.sections is >= 2 and <= 4 && s.seconds is >= 5 and <= 15, $"{s}"));
            Assert.True(arrived.Count >= 3, $"{arrived.Count} marches arrived");
            Assert.All(arrived, a => Assert.InRange(a.seconds - started[a.id].seconds, 0, 1.5));
            Assert.Empty(world.Errors());
        }
        finally { BigMapSystem.Reset(); }
    }
}
