/*
 * Drives a character's random walk through script calls and checks it from C# frame by frame. A
 * script string finds the character by its name, Npc, and starts or stops the walk; the tests then
 * step the world and read the component's points, target index and transform. Both seed the random
 * source before the start, so the order of points repeats from run to run.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.March.Movers;

/// <summary>A wandering character's points, its turns and its clips.</summary>
public sealed class WanderTests : IDisposable
{
    readonly MoverWorld m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void The_character_walks_between_the_four_points_never_heading_for_one_twice_in_a_row_and_stops_where_it_stands()
    {
        RandomSource.InitState(7);
        var character = m.Add<Engine.Animation>("Npc", new Vector3(10, 0, 10));
        foreach (var name in new[] { "walk", "stand" }) character.AddClip(new AnimationClip([], 1f, wrapMode: AnimationWrapMode.Loop) { Name = name }, name);
        var npc = character.SceneObject.AddComponent<NPCController>();
        var clips = character;
        m.Run("Npc:GetComponent(typeof(GameFramework.NPCController)):StartRandomMove(Vector3.New(10, 0, 10), 2, 20, 'walk')");
        // Centre (10, 0, 10) and radius 2 give the points at +X, -X, +Z and -Z in this order,
        // which the target indices 0 to 3 refer to.
        Assert.Equal(
            [new Vector3(12, 0, 10), new Vector3(8, 0, 10), new Vector3(10, 0, 12), new Vector3(10, 0, 8)],
            npc.WanderPoints);
        Assert.True(clips["walk"]!.Enabled);

        var targets = new List<int> { npc.TargetIndex };
        for (var frame = 0; frame < 600; frame++)
        {
            m.Steps(1);
            if (npc.TargetIndex != targets[^1]) targets.Add(npc.TargetIndex);
            var ahead = npc.WanderPoints[npc.TargetIndex] - npc.Transform.Position;
            // On the point itself the remaining way is zero and normalizing it would give NaN, so
            // facing is checked only while some way is left.
            if (ahead.LengthSquared() > 1e-6f) Assert.True(Vector3.Dot(Vector3.Normalize(ahead), npc.Transform.Forward) > 0.999f);
        }
        Assert.True(targets.Count > 20, $"only {targets.Count} points were taken");
        Assert.Equal([0, 1, 2, 3], targets.Distinct().Order());

        // Read before the stop call, so that a step or snap caused by stopping would show in the
        // comparison 30 frames later.
        var stoppedAt = npc.Transform.Position;
        m.Run("Npc:GetComponent(typeof(GameFramework.NPCController)):StopRandomMove('stand')");
        m.Steps(30);
        Assert.Equal(stoppedAt, npc.Transform.Position);
        Assert.True(clips["stand"]!.Enabled);
        Assert.False(clips["walk"]!.Enabled);
        Assert.False(npc.IsWandering);
    }

    [Fact]
    public void A_character_with_a_negative_speed_stays_where_it_stands_and_turns_to_another_point_each_frame()
    {
        RandomSource.InitState(7);
        var npc = m.Add<NPCController>("Npc", new Vector3(10, 0, 10));
        m.Run("Npc:GetComponent(typeof(GameFramework.NPCController)):StartRandomMove(Vector3.New(10, 0, 10), 2, -5, '')");

        for (var frame = 0; frame < 20; frame++)
        {
            var target = npc.TargetIndex;
            m.Steps(1);
            // The position does not change, yet a new target is taken in each step; picking the
            // same point again would fail here.
            Assert.NotEqual(target, npc.TargetIndex);
            Assert.Equal(new Vector3(10, 0, 10), npc.Transform.Position);
        }
    }
}
