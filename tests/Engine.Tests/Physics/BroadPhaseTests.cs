/*
 * Compares two ways of answering raycasts, testing every collider and using the broad-phase grid,
 * on a large random scene where both must agree exactly. The fixed seed makes the scene and the
 * rays repeatable. BroadPhaseMinColliders switches between the two ways, and the same list of
 * casts is replayed after colliders have moved, grown or been switched off.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class BroadPhaseTests
{
    readonly record struct Cast(Ray Ray, float MaxDistance, int Mask);

    /// <summary>
    /// Record equality compares hit, collider and distance without tolerance, and a miss is always
    /// stored as (false, 0, 0).
    /// </summary>
    readonly record struct Answer(bool Hit, int ColliderId, float Distance);

    static List<Answer> CastAll(PhysicsWorld physics, List<Cast> casts) =>
        casts.Select(c => physics.Raycast(c.Ray, out var h, c.MaxDistance, c.Mask)
            ? new Answer(true, h.Collider.InstanceId, h.Distance)
            : new Answer(false, 0, 0)).ToList();

    static Vector3 Between(Random r, Vector3 min, Vector3 max) =>
        min + new Vector3(r.NextSingle(), r.NextSingle(), r.NextSingle()) * (max - min);

    [Fact]
    public void On_five_thousand_random_boxes_the_grid_answers_exactly_as_testing_every_collider_also_after_five_hundred_moved()
    {
        using var w = new TestWorld();
        var random = new Random(31);
        var ground = new SceneObject("Ground") { Layer = 8 }.AddComponent<BoxCollider>();
        ground.Size = new Vector3(1000, 0.1f, 1000);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 5000; i++)
        {
            var o = new SceneObject("Box" + i) { Layer = 8 + random.Next(3) };
            o.Transform.Position = Between(random, new(-200, 0, -200), new(200, 20, 200));
            o.Transform.EulerAngles = Between(random, Vector3.Zero, new(360, 360, 360));
            o.Transform.LocalScale = Between(random, new(0.5f, 0.5f, 0.5f), new(2, 2, 2));
            var box = o.AddComponent<BoxCollider>();
            box.Size = Between(random, new(0.5f, 0.5f, 0.5f), new(4, 4, 4));
            boxes.Add(box);
        }
        var casts = new List<Cast>();
        // Box layers are 8, 9 or 10 and the ground is on 8, so the second and third masks leave
        // the ground out.
        int[] masks = [Layers.Everything, 1 << 9, (1 << 9) | (1 << 10)];
        for (var i = 0; i < 400; i++)
        {
            var from = Between(random, new(-250, 1, -250), new(250, 80, 250));
            var to = Between(random, new(-200, 0, -200), new(200, 20, 200));
            casts.Add(new Cast(new Ray(from, to - from), i % 4 == 0 ? 60 : float.PositiveInfinity, masks[i % 3]));
        }
        var physics = PhysicsWorld.Current;

        // A threshold no scene reaches forces the test of every collider; 0 brings in the grid.
        physics.BroadPhaseMinColliders = int.MaxValue;
        var everyCollider = CastAll(physics, casts);
        physics.BroadPhaseMinColliders = 0;
        var grid = CastAll(physics, casts);
        Assert.True(physics.UsesBroadPhase);
        Assert.Equal(everyCollider, grid);
        // Guards against a scene in which the rays hit little but the ground, where agreement
        // would prove nothing.
        Assert.InRange(everyCollider.Count(a => a.Hit && a.ColliderId != ground.InstanceId), 100, 400);

        foreach (var box in boxes.Take(500))
        {
            var t = box.Transform;
            // Name lengths spread the changes: Box0 to Box9 have 4 letters (4 % 3 = 1) and turn,
            // Box10 to Box99 have 5 and grow, Box100 to Box499 have 6 and move.
            switch (box.SceneObject.Name.Length % 3)
            {
                case 0: t.Position = Between(random, new(-200, 0, -200), new(200, 20, 200)); break;
                case 1: t.EulerAngles += new Vector3(0, 90, 0); break;
                default: box.Size *= 3; break;
            }
        }
        boxes[600].Enabled = false;
        boxes[601].SceneObject.SetActive(false);
        var gridAfterMoves = CastAll(physics, casts);
        Assert.True(physics.UsesBroadPhase);
        physics.BroadPhaseMinColliders = int.MaxValue;
        Assert.Equal(CastAll(physics, casts), gridAfterMoves);
        // Shows that the changes altered some answers, so a grid still holding the old positions
        // could not pass.
        Assert.NotEqual(everyCollider, gridAfterMoves);
    }
}
