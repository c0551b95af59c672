/*
 * Runs a table of geometry and rotation cases against MathUtil and compares each result within a
 * small tolerance. Every entry in Cases pairs a function with the value it must return; Names
 * hands the keys to the theory, which looks its entry up, runs it and compares through Near.
 * Operations with an out parameter are wrapped so that the flag and the value come back as one
 * tuple and are checked together. A failure prints both sides through Show.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Client.Tests.Input;

/// <summary>
/// Two cases need working out. Euler(0, 90, 0) times Euler(90, 0, 0) first pitches +Z down to -Y,
/// which the yaw leaves alone; the other order would end at +X. A turn of (10, 350, 0) in half a
/// second takes 350 as -10, the shorter way, and doubles both angles to (20, -20, 0).
/// </summary>
public sealed class MathUtilTests
{
    /// <summary>
    /// The plane y = 0, facing up.
    /// </summary>
    static readonly Plane Ground = new(Vector3.UnitY, 0f);
    /// <summary>
    /// Also the value expected in the out parameter whenever an operation finds no intersection.
    /// </summary>
    static readonly Vector3 Zero = Vector3.Zero;

    /// <summary>
    /// A hit must lie ahead of the origin: a ray that starts on the plane and points away from it
    /// counts as a miss, as does one with the plane behind it.
    /// </summary>
    static (bool, Vector3) RayOnGround(Vector3 origin, Vector3 direction)
    {
        var hit = MathUtil.GetRayPlaneIntersection(Ground, new Ray(origin, direction), out var p);
        return (hit, p);
    }

    /// <summary>
    /// The box reaches from the origin to (2, 2, 2), so the first vector is its corner and not its
    /// centre. The line runs both ways from the point, and the list is null when nothing is met.
    /// Along the diagonal, faces share the corner (0, 0, 0), which fills both places before (2, 2,
    /// 2) is reached.
    /// </summary>
    static (int, List<Vector3>?) ThroughBox(Vector3 point, Vector3 direction)
    {
        var n = MathUtil.LineBoundIntersection(out var points, point, direction, Vector3.Zero, new Vector3(2, 2, 2));
        return (n, points);
    }

    /// <summary>
    /// The lower edges belong to the square and the upper ones do not: an end at x = 0 or 9.99 is
    /// contained, one at x = 10 is not. The segment from (10, 2) to (2, 10) has no contained end,
    /// but it crosses the diagonal at (6, 6). From (13, 14) the nearest point is (10, 10), 3 and 4
    /// away, so the distance is 5, or 25 squared.
    /// </summary>
    static readonly Rect Square = new(0, 0, 10, 10);

    /// <summary>Each case: what the operation gives, and what it must give.</summary>
    static readonly Dictionary<string, (Func<object?> run, object? expected)> Cases = new()
    {
        ["a ray down meets the ground"] = (() => RayOnGround(new(1, 10, 2), -Vector3.UnitY), (true, new Vector3(1, 0, 2))),
        ["a ray along the ground meets nothing"] = (() => RayOnGround(new(0, 1, 0), Vector3.UnitX), (false, Zero)),
        ["a ray leaving from the ground meets nothing"] = (() => RayOnGround(new(3, 0, 3), Vector3.UnitY), (false, Zero)),
        ["a ground behind the ray is not met"] = (() => RayOnGround(new(0, 5, 0), Vector3.UnitY), (false, Zero)),
        ["a plane by a longer normal and a point"] = (() =>
        {
            // The normal has length 2 and the point only fixes the height, so the plane is y = 3
            // and the ray comes down on (0, 3, 0).
            var hit = MathUtil.GetRayPlaneIntersection(new Vector3(0, 2, 0), new Vector3(7, 3, 7), new Ray(new(0, 10, 0), -Vector3.UnitY), out var p);
            return (hit, p);
        }, (true, new Vector3(0, 3, 0))),
        ["the camera looking down meets the ground"] = (() =>
        {
            using var world = new ClientWorld();
            var camera = new SceneObject("Camera").AddComponent<Engine.Camera>();
            camera.Transform.Position = new Vector3(0, 10, -10);
            camera.Transform.EulerAngles = new Vector3(45, 0, 0);
            // The second argument is the ground's height. Pitched 45 degrees, the camera's ray
            // goes forward as far as it drops: from y = 10 down to 1 is 9, so z goes from -10 to
            // -1.
            var hit = MathUtil.GetCameraGroundIntersection(camera, 1, out var p);
            return (hit, p);
        }, (true, new Vector3(0, 1, -1))),
        ["the ground rectangle of points ignores their height"] = (() =>
        {
            // The rectangle's second axis is world z: x runs from -3 to 2 and z from -1 to 4, so
            // both sides are 5 long.
            MathUtil.GetAABBRect([new(1, 5, 2), new(-3, 0, 4), new(2, 9, -1)], out var r);
            return r;
        }, new Rect(-3, -1, 5, 5)),
        ["the ground rectangle of no points contains nothing"] = (() =>
        {
            // With no points the corner stays at float.MaxValue, and the size is negative
            // infinity, which is what float.MinValue less float.MaxValue overflows to.
            MathUtil.GetAABBRect([], out var r);
            return r;
        }, new Rect(float.MaxValue, float.MaxValue, float.NegativeInfinity, float.NegativeInfinity)),
        ["a line meets a plane behind its point"] = (() =>
        {
            // The plane lies five units behind the point along the direction. A line meets it
            // there, where a ray would not.
            var hit = MathUtil.LinePlaneIntersection(out var p, new(0, 5, 0), Vector3.UnitY, Vector3.UnitY, new(4, 0, 4));
            return (hit, p);
        }, (true, new Vector3(0, 0, 0))),
        ["a line along a plane meets it nowhere"] = (() =>
        {
            var hit = MathUtil.LinePlaneIntersection(out var p, new(0, 5, 0), Vector3.UnitX, Vector3.UnitY, Zero);
            return (hit, p);
        }, (false, Zero)),
        ["a line through a box leaves by the far face"] = (() => ThroughBox(new(-5, 1, 1), Vector3.UnitX),
            (2, new List<Vector3> { new(0, 1, 1), new(2, 1, 1) })),
        ["a line through a box's corner gives that corner twice and stops"] = (() => ThroughBox(new(-1, -1, -1), Vector3.Normalize(Vector3.One)),
            (2, new List<Vector3> { Zero, Zero })),
        ["a line beside a box meets none of it"] = (() => ThroughBox(new(-5, 5, 1), Vector3.UnitX), (0, (List<Vector3>?)null)),
        ["crossing segments intersect"] = (() => MathUtil.IsLineIntersects2D(new(0, 0), new(2, 2), new(0, 2), new(2, 0)), true),
        ["segments touching at an end intersect"] = (() => MathUtil.IsLineIntersects2D(new(0, 0), new(2, 0), new(1, 0), new(1, 3)), true),
        ["collinear segments apart still intersect"] = (() => MathUtil.IsLineIntersects2D(new(0, 0), new(1, 0), new(2, 0), new(3, 0)), true),
        ["parallel segments apart do not"] = (() => MathUtil.IsLineIntersects2D(new(0, 0), new(1, 0), new(0, 1), new(1, 1)), false),
        ["a segment with both ends on the maximum edges is found by a diagonal"] = (() => MathUtil.IsLineIntersectsRect(Square, new(10, 2), new(2, 10)), true),
        ["a segment ending on xMax is not contained"] = (() => MathUtil.IsLineIntersectsRect(Square, new(10, 5), new(12, 5)), false),
        ["a segment ending on yMax is not contained"] = (() => MathUtil.IsLineIntersectsRect(Square, new(5, 10), new(5, 12)), false),
        ["a segment ending just inside xMax is contained"] = (() => MathUtil.IsLineIntersectsRect(Square, new(9.99f, 5), new(12, 5)), true),
        ["a segment ending on xMin is contained"] = (() => MathUtil.IsLineIntersectsRect(Square, new(0, 5), new(-2, 5)), true),
        ["a point left of a line"] = (() => MathUtil.GetRelationBetweenPointLine2D(new(0.5f, 1), Vector2.Zero, Vector2.UnitX), 1),
        ["a point right of a line"] = (() => MathUtil.GetRelationBetweenPointLine2D(new(0.5f, -1), Vector2.Zero, Vector2.UnitX), -1),
        ["a point a hair off a line lies on it"] = (() => MathUtil.GetRelationBetweenPointLine2D(new(0.5f, 1e-7f), Vector2.Zero, Vector2.UnitX), 0),
        ["a product of rotations turns by its right one first"] = (() =>
            MathUtil.TransformDirectionMath(MathUtil.AddRotation(RotationMath.Euler(0, 90, 0), RotationMath.Euler(90, 0, 0)), Vector3.UnitZ), -Vector3.UnitY),
        ["a vector grows along itself"] = (() => MathUtil.AddVectorLength(new(3, 4, 0), 5), new Vector3(6, 8, 0)),
        ["a zero vector does not grow"] = (() => MathUtil.AddVectorLength(Zero, 5), Zero),
        ["a line through two points"] = (() => MathUtil.LinearFunction2DFull(3, 1, 1, 3, 5), 5f),
        ["a line through two points above each other gives the first one's height"] = (() => MathUtil.LinearFunction2DFull(5, 2, 7, 2, 9), 7f),
        ["a turn over half a second, the long way round taken short"] = (() => MathUtil.RotDiffToSpeedVec(RotationMath.Euler(10, 350, 0), 0.5f), new Vector3(20, -20, 0)),
        ["a turn over no time has no speed"] = (() => MathUtil.RotDiffToSpeedVec(RotationMath.Euler(10, 350, 0), 0), Zero),
        ["a point inside four points"] = (() => MathUtil.PointInTrangles2D([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], new(0.5f, 0.5f)), true),
        ["a point outside four points"] = (() => MathUtil.PointInTrangles2D([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], new(2, 0.5f)), false),
        ["a point on an edge counts as outside"] = (() => MathUtil.PointInTrangles2D([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], new(0.5f, 0)), false),
        ["segments crossing inside both give the crossing"] = (() =>
        {
            var hit = MathUtil.SegmentsIntr(new(0, 0), new(2, 2), new(0, 2), new(2, 0), out var p);
            return (hit, p);
        }, (true, new Vector2(1, 1))),
        ["segments touching at an end do not cross"] = (() =>
        {
            // The same four points count as intersecting in IsLineIntersects2D. Here a crossing
            // must lie strictly inside both segments, and (1, 0) is an end of the second.
            var hit = MathUtil.SegmentsIntr(new(0, 0), new(2, 0), new(1, 0), new(1, 3), out var p);
            return (hit, p);
        }, (false, Vector2.Zero)),
        ["the distance to a rectangle is nothing inside it and to its nearest point outside"] = (() =>
            (MathUtil.GetClosestDistance(new(10, 10), Square, false), MathUtil.GetClosestDistance(new(13, 14), Square, false), MathUtil.GetClosestDistance(new(13, 14), Square, true)),
            (0f, 5f, 25f)),
    };

    /// <summary>
    /// Only the names go to the test runner, since functions and expected objects would not make
    /// readable or serializable theory data.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_operation_gives_its_result(string name)
    {
        var (run, expected) = Cases[name];
        // The operation runs here and not when the table is built, so a case that throws fails
        // under its own name alone.
        var actual = run();
        Assert.True(Near(expected, actual), $"{name}: expected {Show(expected)}, got {Show(actual)}");
    }

    [Fact]
    public void Fewer_than_four_points_are_refused_with_an_error_line()
    {
        // The world is created first because it collects the error lines read below. A null array
        // is refused like a short one and reported as 0 points.
        using var world = new ClientWorld();
        Assert.False(MathUtil.PointInTrangles2D([new(0, 0), new(1, 0), new(1, 1)], new(0.5f, 0.5f)));
        Assert.False(MathUtil.PointInTrangles2D(null, Vector2.Zero));
        Assert.Equal(["[MathUtil.PointInTrangles2D] four points are needed, got 3", "[MathUtil.PointInTrangles2D] four points are needed, got 0"], world.Errors());
    }

    /// <summary>
    /// The equality test before the subtraction matters for the empty rectangle: infinity less
    /// infinity is NaN, which is never below the tolerance. Vectors compare squared lengths, so
    /// 1e-8 there is the same 1e-4 distance. Tuples go item by item through Near again; null and
    /// mismatched types fall through to Equals.
    /// </summary>
    static bool Near(object? a, object? b) => (a, b) switch
    {
        (float x, float y) => x == y || MathF.Abs(x - y) < 1e-4f,
        (Vector3 x, Vector3 y) => (x - y).LengthSquared() < 1e-8f,
        (Vector2 x, Vector2 y) => (x - y).LengthSquared() < 1e-8f,
        (Rect x, Rect y) => Near(x.X, y.X) && Near(x.Y, y.Y) && Near(x.Width, y.Width) && Near(x.Height, y.Height),
        (List<Vector3> x, List<Vector3> y) => x.Count == y.Count && x.Zip(y).All(p => Near(p.First, p.Second)),
        (ITuple x, ITuple y) => x.Length == y.Length && Enumerable.Range(0, x.Length).All(i => Near(x[i], y[i])),
        _ => Equals(a, b),
    };

    /// <summary>
    /// Lists need their own arm because their ToString gives only the type name. Tuples call Show
    /// again for each item, so a list or null inside one is readable too.
    /// </summary>
    static string Show(object? o) => o switch
    {
        null => "null",
        List<Vector3> l => "[" + string.Join(", ", l) + "]",
        ITuple t => "(" + string.Join(", ", Enumerable.Range(0, t.Length).Select(i => Show(t[i]))) + ")",
        _ => o.ToString()!,
    };
}
