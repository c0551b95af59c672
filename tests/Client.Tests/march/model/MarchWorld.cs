using System.Numerics;
using Engine;
using MarchSystem;

namespace Client.Tests.March.Model;

/// <summary>
/// A client world on a stepped clock, the real-time clock that routes are timed on, with model rows for march groups
/// and small route builders.
/// </summary>
public sealed class MarchWorld : IDisposable
{
    public readonly ClientWorld World = new();

    /// <summary>A model of the given width and depth in world units, at world-map scale 1 unless told.</summary>
    public static void AddModel(int modelId, float width, float depth, float scale = 1)
    {
        TableDataCache.AddModelInfo(modelId, TableDataCache.ModelType_Character, $"soldier{modelId}_red.prefab", "", "", "", scale, 1, 0, $"{width}|1|{depth}");
    }

    public static MarchArmyModelData Composition(params (int modelId, int count)[] rows)
    {
        var data = new MarchArmyModelData();
        foreach (var (modelId, count) in rows) data.AddRow(modelId, count, 1);
        return data;
    }

    /// <summary>A group (a fresh one: tests that pool groups look at the pool) laid out for the rows (model 1, one unit square, unless added otherwise).</summary>
    public CharGroup Group(params (int modelId, int count)[] rows)
    {
        AddModel(1, 1, 1);
        var group = new CharGroup();
        group.Init(Composition(rows), eCharGroupFormationType.Queue);
        return group;
    }

    public static Vector3 P(float x, float z) => new(x, 0, z);

    /// <summary>Positions equal within float rounding.</summary>
    public static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    public static MarchLineNode Node(float x, float z, bool continuous = true, eArmyFadeEffect fade = eArmyFadeEffect.None, float fadeDistance = 0) =>
        new(P(x, z), continuous, fade, fadeDistance);

    /// <summary>A route through the points, one section per link at the speed given, starting at the time given.</summary>
    public static MarchPathData Walk(float startTime, float speed, params (float x, float z)[] points)
    {
        var path = new MarchPathData { marchStartGameTime = startTime };
        for (var i = 0; i < points.Length; i++) path.AddLineNode(Node(points[i].x, points[i].z, i < points.Length - 1));
        for (var i = 1; i < points.Length; i++)
        {
            var (a, b) = (P(points[i - 1].x, points[i - 1].z), P(points[i].x, points[i].z));
            path.AddSection(a, b, Vector3.Distance(a, b) / speed);
        }
        path.InitAfterDataSet();
        return path;
    }

    public float Now => Time.RealTimeSinceStartup;

    public void Advance(double seconds) => World.Clock.Advance(seconds);

    public List<string> Errors() => World.Errors();

    public void Dispose() => World.Dispose();
}
