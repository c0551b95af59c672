using System.Numerics;
using Engine;

/// <summary>
/// Geometry on vectors, rotations, planes, rays and ground rectangles. Ground rectangles map world x to the
/// rectangle's x and world z to its y. Matrices are the engine's (a point is p times the matrix): the axes a
/// transform turns x, y and z into are its first three rows and the translation is its fourth.
/// </summary>
public static class MathUtil
{
    /// <summary>v of length 1, or zero for a vector too short to have a direction.</summary>
    internal static Vector3 Unit(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    /// <summary>0 inside the dead band around zero, else the sign.</summary>
    static int Sign0(float v) => v > -0.000001f && v < 0.000001f ? 0 : v > 0 ? 1 : -1;

    static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ---- Rays, planes and the ground ----

    /// <summary>Where the ray crosses the plane in front of its origin; false and zero when it runs along it, starts on it or the plane lies behind.</summary>
    public static bool GetRayPlaneIntersection(Plane plane, Ray ray, out Vector3 intersection)
    {
        intersection = Vector3.Zero;
        var s = Vector3.Dot(ray.Direction, plane.Normal);
        if (MathX.Approximately(s, 0f)) return false;
        var t = (-Vector3.Dot(ray.Origin, plane.Normal) - plane.D) / s;
        if (!(t > 0f)) return false;
        intersection = ray.Origin + Unit(ray.Direction) * t;
        return true;
    }

    public static bool GetRayPlaneIntersection(Vector3 normal, Vector3 planePoint, Ray ray, out Vector3 intersection)
    {
        var n = Unit(normal);
        return GetRayPlaneIntersection(new Plane(n, -Vector3.Dot(n, planePoint)), ray, out intersection);
    }

    /// <summary>Where the camera's forward axis meets the level ground at that height.</summary>
    public static bool GetCameraGroundIntersection(Camera camera, float groundHeight, out Vector3 intersection)
    {
        var t = camera.Transform;
        return GetRayPlaneIntersection(Vector3.UnitY, new Vector3(0, groundHeight, 0), new Ray(t.Position, t.Forward), out intersection);
    }

    /// <summary>The ground rectangle around the points; none gives a rectangle that contains nothing.</summary>
    public static void GetAABBRect(ReadOnlySpan<Vector3> points, out Rect rect)
    {
        float xMin = float.MaxValue, zMin = float.MaxValue, xMax = float.MinValue, zMax = float.MinValue;
        foreach (var p in points)
        {
            xMin = MathF.Min(xMin, p.X);
            zMin = MathF.Min(zMin, p.Z);
            xMax = MathF.Max(xMax, p.X);
            zMax = MathF.Max(zMax, p.Z);
        }
        rect = new Rect(xMin, zMin, xMax - xMin, zMax - zMin);
    }

    /// <summary>Where the line (both ways from its point) meets the plane; false and zero when it runs exactly along it.</summary>
    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePoint, Vector3 lineVec, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.Zero;
        var num = Vector3.Dot(planePoint - linePoint, planeNormal);
        var den = Vector3.Dot(lineVec, planeNormal);
        if (den == 0f) return false;
        intersection = linePoint + Unit(lineVec) * (num / den);
        return true;
    }

    /// <summary>
    /// The points where the line meets the box's faces, tried as x min, y min, z min, y max, x max, z max, until two
    /// are found; an edge or corner is reported once per face that meets it. The count; the list is null for none.
    /// </summary>
    public static int LineBoundIntersection(out List<Vector3>? points, Vector3 linePoint, Vector3 lineVec, Vector3 boundMin, Vector3 boundMax)
    {
        const float Margin = 0.001f;
        points = null;
        Span<(Vector3 normal, Vector3 point)> faces =
        [
            (Vector3.UnitX, boundMin), (Vector3.UnitY, boundMin), (-Vector3.UnitZ, boundMin),
            (-Vector3.UnitY, boundMax), (-Vector3.UnitX, boundMax), (Vector3.UnitZ, boundMax),
        ];
        var low = boundMin - new Vector3(Margin);
        var high = boundMax + new Vector3(Margin);
        foreach (var (normal, point) in faces)
        {
            if (!LinePlaneIntersection(out var hit, linePoint, lineVec, normal, point)) continue;
            if (hit.X < low.X || hit.Y < low.Y || hit.Z < low.Z || hit.X > high.X || hit.Y > high.Y || hit.Z > high.Z) continue;
            (points ??= new List<Vector3>(2)).Add(hit);
            if (points.Count == 2) break;
        }
        return points?.Count ?? 0;
    }

    // ---- Segments and rectangles of the ground plane ----

    /// <summary>Whether two segments meet; touching and collinear segments count as meeting.</summary>
    public static bool IsLineIntersects2D(Vector2 S1, Vector2 E1, Vector2 S2, Vector2 E2)
    {
        if (GetRelationBetweenPointLine2D(E1, S2, E2) * GetRelationBetweenPointLine2D(S1, S2, E2) > 0) return false;
        return GetRelationBetweenPointLine2D(E2, S1, E1) * GetRelationBetweenPointLine2D(S2, S1, E1) <= 0;
    }

    /// <summary>Whether a segment touches the rectangle: an end inside (maximum edges outside) or a crossing of a diagonal.</summary>
    public static bool IsLineIntersectsRect(Rect rect, Vector2 start, Vector2 end)
    {
        if (rect.Contains(start) || rect.Contains(end)) return true;
        return IsLineIntersects2D(start, end, new Vector2(rect.XMin, rect.YMax), new Vector2(rect.XMax, rect.YMin))
            || IsLineIntersects2D(start, end, new Vector2(rect.XMin, rect.YMin), new Vector2(rect.XMax, rect.YMax));
    }

    /// <summary>1 or -1 for the two sides of the line, 0 on it.</summary>
    public static int GetRelationBetweenPointLine2D(Vector2 point, Vector2 lineStart, Vector2 lineEnd) =>
        Sign0(Cross2(lineStart - point, lineEnd - point));

    // ---- Vectors and rotations ----

    public static Vector3 SetVectorLength(Vector3 v, float size) => Unit(v) * size;

    /// <summary>The vector made longer by size; a zero vector has no direction to grow in and stays zero.</summary>
    public static Vector3 AddVectorLength(Vector3 v, float size)
    {
        var length = v.Length();
        return length > 0f ? v * ((length + size) / length) : Vector3.Zero;
    }

    /// <summary>A·B: B first, then A.</summary>
    public static Quaternion AddRotation(Quaternion A, Quaternion B) => A * B;

    public static Quaternion SubtractRotation(Quaternion B, Quaternion A) => Quaternion.Inverse(A) * B;

    public static Vector3 TransformDirectionMath(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);

    public static Vector3 InverseTransformDirectionMath(Quaternion rotation, Vector3 v) => Vector3.Transform(v, Quaternion.Inverse(rotation));

    public static Vector3 RotateVectorFromTo(Quaternion from, Quaternion to, Vector3 v)
    {
        var local = InverseTransformDirectionMath(from, v);
        var turned = TransformDirectionMath(SubtractRotation(to, from), local);
        return TransformDirectionMath(from, turned);
    }

    public static bool PlanePlaneIntersection(out Vector3 linePoint, out Vector3 lineVec, Vector3 plane1Normal, Vector3 plane1Position, Vector3 plane2Normal, Vector3 plane2Position)
    {
        linePoint = Vector3.Zero;
        lineVec = Vector3.Cross(plane1Normal, plane2Normal);
        var w = Vector3.Cross(plane2Normal, lineVec);
        var den = Vector3.Dot(plane1Normal, w);
        if (MathF.Abs(den) <= 0.006f) return false;
        linePoint = plane2Position + w * (Vector3.Dot(plane1Normal, plane1Position - plane2Position) / den);
        return true;
    }

    public static bool LineLineIntersection(out Vector3 intersection, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        intersection = Vector3.Zero;
        var e = linePoint2 - linePoint1;
        var c = Vector3.Cross(lineVec1, lineVec2);
        var f = Vector3.Cross(e, lineVec2);
        var cc = c.LengthSquared();
        if (!(MathF.Abs(Vector3.Dot(e, c)) < 0.0001f && cc > 0.0001f)) return false;
        intersection = linePoint1 + lineVec1 * (Vector3.Dot(f, c) / cc);
        return true;
    }

    public static bool ClosestPointsOnTwoLines(out Vector3 closestPointLine1, out Vector3 closestPointLine2, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        closestPointLine1 = closestPointLine2 = Vector3.Zero;
        var a = Vector3.Dot(lineVec1, lineVec1);
        var b = Vector3.Dot(lineVec1, lineVec2);
        var e = Vector3.Dot(lineVec2, lineVec2);
        var den = a * e - b * b;
        if (den == 0f) return false;
        var r = linePoint1 - linePoint2;
        var c = Vector3.Dot(lineVec1, r);
        var f = Vector3.Dot(lineVec2, r);
        closestPointLine1 = linePoint1 + lineVec1 * ((b * f - c * e) / den);
        closestPointLine2 = linePoint2 + lineVec2 * ((a * f - c * b) / den);
        return true;
    }

    /// <summary>The point's foot on the line through p with unit direction v.</summary>
    public static Vector3 ProjectPointOnLine(Vector3 linePoint, Vector3 lineVec, Vector3 point) =>
        linePoint + lineVec * Vector3.Dot(point - linePoint, lineVec);

    /// <summary>For a point on the line through the segment: 0 on the segment, 1 before a, 2 beyond b.</summary>
    public static int PointOnWhichSideOfLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        var lineVec = linePoint2 - linePoint1;
        var pointVec = point - linePoint1;
        if (Vector3.Dot(pointVec, lineVec) > 0f) return pointVec.Length() <= lineVec.Length() ? 0 : 2;
        return 1;
    }

    public static Vector3 ProjectPointOnLineSegment(Vector3 linePoint1, Vector3 linePoint2, Vector3 point)
    {
        var projected = ProjectPointOnLine(linePoint1, Unit(linePoint2 - linePoint1), point);
        return PointOnWhichSideOfLineSegment(linePoint1, linePoint2, projected) switch
        {
            0 => projected,
            1 => linePoint1,
            _ => linePoint2,
        };
    }

    public static float SignedDistancePlanePoint(Vector3 planeNormal, Vector3 planePoint, Vector3 point) => Vector3.Dot(planeNormal, point - planePoint);

    public static Vector3 ProjectPointOnPlane(Vector3 planeNormal, Vector3 planePoint, Vector3 point) =>
        point + SetVectorLength(planeNormal, -SignedDistancePlanePoint(planeNormal, planePoint, point));

    public static Vector3 ProjectVectorOnPlane(Vector3 planeNormal, Vector3 vector) => vector - planeNormal * Vector3.Dot(vector, planeNormal);

    public static float SignedDotProduct(Vector3 vectorA, Vector3 vectorB, Vector3 normal) => Vector3.Dot(Vector3.Cross(normal, vectorA), vectorB);

    /// <summary>Degrees from reference to other, negative when other lies clockwise about the normal.</summary>
    public static float SignedVectorAngle(Vector3 referenceVector, Vector3 otherVector, Vector3 normal)
    {
        var angle = Angle(referenceVector, otherVector);
        return Vector3.Dot(Vector3.Cross(normal, referenceVector), otherVector) < 0f ? -angle : angle;
    }

    static float Angle(Vector3 a, Vector3 b)
    {
        var den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * RotationMath.Rad2Deg;
    }

    /// <summary>Radians between a unit vector and a plane with a unit normal.</summary>
    public static float AngleVectorPlane(Vector3 vector, Vector3 normal) => MathF.PI / 2f - MathF.Acos(Vector3.Dot(vector, normal));

    /// <summary>Radians between two unit vectors.</summary>
    public static float DotProductAngle(Vector3 vec1, Vector3 vec2) => MathF.Acos(Math.Clamp(Vector3.Dot(vec1, vec2), -1f, 1f));

    /// <summary>The plane through three points, by its unit normal and the triangle's centroid.</summary>
    public static void PlaneFrom3Points(out Vector3 planeNormal, out Vector3 planePoint, Vector3 pointA, Vector3 pointB, Vector3 pointC)
    {
        planeNormal = Unit(Vector3.Cross(pointB - pointA, pointC - pointA));
        var middleAB = pointA + (pointB - pointA) / 2f;
        var middleAC = pointA + (pointC - pointA) / 2f;
        ClosestPointsOnTwoLines(out planePoint, out _, middleAB, pointC - middleAB, middleAC, pointB - middleAC);
    }

    public static Vector3 GetForwardVector(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    public static Vector3 GetUpVector(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);

    public static Vector3 GetRightVector(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    public static Quaternion QuaternionFromMatrix(Matrix4x4 m) =>
        RotationMath.LookRotation(new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M21, m.M22, m.M23));

    public static Vector3 PositionFromMatrix(Matrix4x4 m) => m.Translation;

    // ---- Placing objects ----

    public static void LookRotationExtended(Transform gameObjectInOut, Vector3 alignWithVector, Vector3 alignWithNormal, Vector3 customForward, Vector3 customUp) =>
        gameObjectInOut.Rotation = RotationMath.LookRotation(alignWithVector, alignWithNormal) * Quaternion.Inverse(RotationMath.LookRotation(customForward, customUp));

    /// <summary>Turns the object so the triangle's own forward and normal match the given ones, then moves it so the triangle's point lands on the given position.</summary>
    public static void PreciseAlign(Transform gameObjectInOut, Vector3 alignWithVector, Vector3 alignWithNormal, Vector3 alignWithPosition, Vector3 triangleForward, Vector3 triangleNormal, Vector3 trianglePosition)
    {
        LookRotationExtended(gameObjectInOut, alignWithVector, alignWithNormal, triangleForward, triangleNormal);
        gameObjectInOut.Translate(alignWithPosition - gameObjectInOut.TransformPoint(trianglePosition), worldSpace: true);
    }

    public static void VectorsToTransform(Transform gameObjectInOut, Vector3 positionVector, Vector3 directionVector, Vector3 normalVector)
    {
        gameObjectInOut.Position = positionVector;
        gameObjectInOut.Rotation = RotationMath.LookRotation(directionVector, normalVector);
    }

    // ---- The pointer on the screen ----

    /// <summary>Pixels from the pointer to the segment between the main camera's screen points of a and b.</summary>
    public static float MouseDistanceToLine(Vector3 linePoint1, Vector3 linePoint2)
    {
        if (MainCamera("MouseDistanceToLine") is not { } camera) return float.PositiveInfinity;
        var mouse = new Vector3(Input.MousePosition, 0f);
        var projected = ProjectPointOnLineSegment(camera.WorldToScreenPoint(linePoint1), camera.WorldToScreenPoint(linePoint2), mouse);
        projected.Z = 0f;
        return (projected - mouse).Length();
    }

    /// <summary>Pixels from the pointer to the main camera's screen point of the centre, less the radius.</summary>
    public static float MouseDistanceToCircle(Vector3 point, float radius)
    {
        if (MainCamera("MouseDistanceToCircle") is not { } camera) return float.PositiveInfinity;
        var screen = camera.WorldToScreenPoint(point);
        screen.Z = 0f;
        return (screen - new Vector3(Input.MousePosition, 0f)).Length() - radius;
    }

    static Camera? MainCamera(string operation)
    {
        var camera = Camera.Main;
        if (camera == null) EngineLog.Error($"[MathUtil.{operation}] no main camera");
        return camera;
    }

    // ---- Shapes in any plane ----

    /// <summary>Whether the segment lies partly in the rectangle ABCD: an end inside, or a crossing of a side.</summary>
    public static bool IsLineInRectangle(Vector3 linePoint1, Vector3 linePoint2, Vector3 rectA, Vector3 rectB, Vector3 rectC, Vector3 rectD)
    {
        if (IsPointInRectangle(linePoint1, rectA, rectC, rectB, rectD) || IsPointInRectangle(linePoint2, rectA, rectC, rectB, rectD)) return true;
        return AreLineSegmentsCrossing(linePoint1, linePoint2, rectA, rectB) || AreLineSegmentsCrossing(linePoint1, linePoint2, rectB, rectC)
            || AreLineSegmentsCrossing(linePoint1, linePoint2, rectC, rectD) || AreLineSegmentsCrossing(linePoint1, linePoint2, rectD, rectA);
    }

    /// <summary>Whether the point lies in the rectangle with corners A and C opposite, B and D opposite; the edges count as inside.</summary>
    public static bool IsPointInRectangle(Vector3 point, Vector3 rectA, Vector3 rectC, Vector3 rectB, Vector3 rectD)
    {
        var centre = rectA + (rectC - rectA) / 2f;
        var ab = rectB - rectA;
        var ad = rectD - rectA;
        var fromAlongAB = (point - ProjectPointOnLine(centre, Unit(ab), point)).Length();
        var fromAlongAD = (point - ProjectPointOnLine(centre, Unit(ad), point)).Length();
        return fromAlongAB <= ad.Length() / 2f && fromAlongAD <= ab.Length() / 2f;
    }

    /// <summary>Whether the two segments cross: the closest points of their lines both lie on them. Parallel segments never cross.</summary>
    public static bool AreLineSegmentsCrossing(Vector3 pointA1, Vector3 pointA2, Vector3 pointB1, Vector3 pointB2)
    {
        if (!ClosestPointsOnTwoLines(out var onA, out var onB, pointA1, Unit(pointA2 - pointA1), pointB1, Unit(pointB2 - pointB1))) return false;
        return PointOnWhichSideOfLineSegment(pointA1, pointA2, onA) == 0 && PointOnWhichSideOfLineSegment(pointB1, pointB2, onB) == 0;
    }

    // ---- Plane functions and speeds ----

    public static float LinearFunction2DBasic(float x, float Qx, float Qy) => Qy / Qx * x;

    /// <summary>The line through P and Q at x; with P and Q one above the other it gives P's height.</summary>
    public static float LinearFunction2DFull(float x, float Px, float Py, float Qx, float Qy) =>
        Qx == Px ? Py : (x - Px) * ((Qy - Py) / (Qx - Px)) + Py;

    /// <summary>Degrees per second about each axis, each turn taken the short way; no time gives no speed.</summary>
    public static Vector3 RotDiffToSpeedVec(Quaternion rotation, float deltaTime)
    {
        if (deltaTime == 0f) return Vector3.Zero;
        var e = RotationMath.ToEuler(rotation);
        static float Short(float a) => a > 180f ? a - 360f : a;
        return new Vector3(Short(e.X), Short(e.Y), Short(e.Z)) / deltaTime;
    }

    /// <summary>Whether the point lies on the same side of the edges P0-P1, P1-P2 and P2-P3; a point on an edge lies on none.</summary>
    public static bool PointInTrangles2D(Vector2[]? points, Vector2 point)
    {
        if (points == null || points.Length < 4)
        {
            EngineLog.Error($"[MathUtil.PointInTrangles2D] four points are needed, got {points?.Length ?? 0}");
            return false;
        }
        var a = Sign0(Cross2(points[0] - point, points[1] - point));
        var b = Sign0(Cross2(points[1] - point, points[2] - point));
        var c = Sign0(Cross2(points[2] - point, points[3] - point));
        return a == b && b == c;
    }

    /// <summary>Where two segments cross at points inside both; touching, parallel or apart gives false and zero.</summary>
    public static bool SegmentsIntr(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 point)
    {
        point = Vector2.Zero;
        var den = (b.Y - a.Y) * (c.X - d.X) - (a.X - b.X) * (d.Y - c.Y);
        if (MathF.Abs(den) < 0.00001f) return false;
        var t = Cross2(c - a, d - c) / den;
        var u = Cross2(c - a, b - a) / den;
        if (!(t > 0f && t < 1f && u > 0f && u < 1f)) return false;
        point = a + (b - a) * t;
        return true;
    }

    /// <summary>0 inside the rectangle (edges included), else the distance to its nearest point, squared when asked.</summary>
    public static float GetClosestDistance(Vector2 point, Rect rect, bool sqr)
    {
        var nearest = Vector2.Clamp(point, rect.Min, rect.Max);
        var squared = (point - nearest).LengthSquared();
        return sqr ? squared : MathF.Sqrt(squared);
    }
}
