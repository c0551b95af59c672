/*
 * Measures what a full registry update costs for many marching armies against the bare arithmetic
 * of where each one's head is. Setup draws random paths from a fixed seed and writes each into
 * both the registry and plain arrays, then gives every army a view and runs frames until the
 * soldiers are there. EntityTick steps the clock and updates the registry; HeadOnly reads the
 * current time and walks the arrays. Cleanup shuts the runtime down and deletes its temporary
 * folder.
 */
using System.Numerics;
using Bench;
using BenchmarkDotNet.Attributes;
using Engine;
using MarchSystem;

namespace WorldMap.Bench;

/// <summary>
/// One entity tick of 1,000 marching armies (two rows, 15 soldiers, four segments each), every group watched by a
/// controller over a force-loaded army view of the sample's soldiers, beside finding the same 1,000 head positions by
/// a plain loop over section arrays.
/// </summary>
[MemoryDiagnoser]
public class MarchTickBench
{
    const int Armies = 1_000;
    const int Segments = 4;

    SteppedClock clock = null!;
    BigMapEntityManager registry = null!;
    EngineRuntime runtime = null!;
    string folder = null!;
    /// <summary>
    /// Indexed by march id minus one, then by segment; these hold the registry's paths at height 0
    /// for HeadOnly.
    /// </summary>
    readonly Vector3[][] starts = new Vector3[Armies][];
    readonly Vector3[][] ends = new Vector3[Armies][];
    readonly float[][] times = new float[Armies][];

    [GlobalSetup]
    public void Setup()
    {
        (runtime, clock, folder) = SampleResources.Start("marchtick", "worldmap", "field", "common", "shaders", "fonts/DejaVuSans.ttf");
        // The riders are sprites that face the map's camera and pick their direction clips by its heading; with no
        // camera they would skip that work the map does.
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        TableDataCache.AddModelInfo(1, TableDataCache.ModelType_Character, "march_infantry_red.prefab", "", "", "", 1, 1, 0, "1|1|1");
        TableDataCache.AddModelInfo(2, TableDataCache.ModelType_Character, "march_cavalry_red.prefab", "", "", "", 1, 1, 0, "0.8|1|0.8");
        var system = BigMapSystem.Get();
        system.Init(new BigMapEnvInfo { mWorldRect = new Rect(0, 0, 1200, 1200), mTerrainFlatHeight = 10 });
        registry = system.GetEntityManager();
        var render = new MarchRenderSystem(false);
        render.SetResContext(ResGroupSystem.ResContextManager.Get().CreateContext("MarchTick", false, 5));
        var controls = new List<CharGroupControl>();
        var random = new Random(3);
        for (uint m = 1; m <= Armies; m++)
        {
            var i = (int)m - 1;
            registry.CreateArmyEntity(1, m);
            // Eight and seven make the 15 soldiers that the loading loop waits for, so these
            // counts and that number must change together.
            registry.AddArmyModelRow(m, 1, 8);
            registry.AddArmyModelRow(m, 2, 7);
            // A start at 0 lets HeadOnly take the current time as the time marched.
            registry.SetMarchStartTime(m, 0);
            (starts[i], ends[i], times[i]) = (new Vector3[Segments], new Vector3[Segments], new float[Segments]);
            var p = new Vector2(100 + (float)random.NextDouble() * 1000, 100 + (float)random.NextDouble() * 1000);
            // Five nodes bound four sections: the last pass adds a node only, with its flag false.
            // Each section starts where the one before it ended.
            for (var n = 0; n <= Segments; n++)
            {
                var next = p + new Vector2((float)random.NextDouble() * 60 - 30, (float)random.NextDouble() * 60 - 30);
                registry.AddMarchLineNode(m, p.X, p.Y, n < Segments, 0, 0);
                if (n < Segments)
                {
                    // Hours per segment: no march ends however long the run.
                    var cost = 3600f * (n + 1);
                    registry.AddMarchSection(m, p.X, p.Y, next.X, next.Y, cost);
                    (starts[i][n], ends[i][n], times[i][n]) = (new Vector3(p.X, 0, p.Y), new Vector3(next.X, 0, next.Y), cost);
                }
                p = next;
            }
            var army = registry.GetArmyEntityByMarchId(m)!;
            army.InitAfterDataSet();
            var control = CharGroupControl.Create(army.GetCharGroup());
            control.CreateView(render, null, Vector3.Zero, false, true, false);
            controls.Add(control);
        }
        // Views fill over several frames. The check after the loop keeps half-loaded armies from
        // being measured.
        for (var i = 0; i < 600 && !controls.All(c => c.GetMainObject()!.Transform.ChildCount == 15); i++) runtime.RunFrame();
        if (!controls.All(c => c.GetMainObject()!.Transform.ChildCount == 15)) throw new InvalidOperationException("the army views did not load");
        // One tick before measuring, so that work done only on a first tick stays out of the
        // results.
        registry.Update(0.06f);
    }

    [Benchmark]
    public int EntityTick()
    {
        // The clock and the delta move by the same 0.06 s. No engine frame runs here, and the
        // frame count is only a value to return.
        clock.Advance(0.06);
        registry.Update(0.06f);
        return Time.FrameCount;
    }

    [GlobalCleanup]
    public void Cleanup() => SampleResources.Stop(runtime, folder);

    /// <summary>
    /// The clock is left where it stands. Returning the sum keeps the loop's work from being
    /// optimised away.
    /// </summary>
    [Benchmark(Baseline = true)]
    public float HeadOnly()
    {
        var t = Time.RealTimeSinceStartup;
        var sum = 0f;
        for (var i = 0; i < Armies; i++)
        {
            var (s, e, c) = (starts[i], ends[i], times[i]);
            var total = 0f;
            for (var n = 0; n < s.Length; n++)
            {
                total += c[n];
                if (t >= total) continue;
                // The total is the time at which segment n ends, so the fraction is the part of it
                // already marched. At t = 5400 the first segment (3600) is over; the second ends
                // at 10800 and lasts 7200, giving 1 - 5400 / 7200 = 0.25.
                sum += Vector3.Lerp(s[n], e[n], Math.Clamp(1f - (total - t) / c[n], 0f, 1f)).X;
                break;
            }
        }
        return sum;
    }
}
