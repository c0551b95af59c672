using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Client.Bench;

/// <summary>
/// One frame of 200 floating texts rising (four over each of 50 targets, so staggered and stacked, and set to rise for
/// hours) against a plain loop that lerps the same 200 texts' positions and alphas: the cost of the floating text's
/// machinery over the writes it ends in.
/// </summary>
[MemoryDiagnoser]
public class FloatingTextBench
{
    const int Count = 200, PerTarget = 4;

    EngineRuntime? runtime;
    SteppedClock? clock;
    readonly RectTransform[] rects = new RectTransform[Count];
    readonly Text[] labels = new Text[Count];
    readonly float[] factors = new float[Count];

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        clock = new SteppedClock();
        runtime = new EngineRuntime(clock);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var hud = RectTransform.Ensure(new SceneObject("Hud"));
        for (var t = 0; t < Count / PerTarget; t++)
        {
            var target = new SceneObject("Target" + t);
            target.Transform.Position = camera.ViewportToWorldPoint(new Vector3(0.1f + t % 10 * 0.08f, 0.2f + t / 10 * 0.15f, 10));
            for (var k = 0; k < PerTarget; k++)
            {
                var i = t * PerTarget + k;
                var root = new SceneObject("Text" + i);
                rects[i] = RectTransform.Ensure(root);
                rects[i].SetParent(hud, false);
                labels[i] = root.AddComponent<Text>();
                var icon = new SceneObject("Icon");
                RectTransform.Ensure(icon).SetParent(rects[i], false);
                var text = root.AddComponent<UIHUDText>();
                text.dmgNumTxt = labels[i];
                text.dmgEffectImg = icon.AddComponent<Image>();
                text.DefaultMoveTime = 100_000f;
                text.Show("-" + i, target, k % 2 == 0, k == 0, false, false, false, false, false);
            }
        }
        // Past the staggered starts and the pop-ins: from here on every text only rises.
        for (var f = 0; f < 60; f++) Frame();
    }

    [GlobalCleanup]
    public void CleanUp() => runtime!.Shutdown();

    void Frame()
    {
        clock!.Advance(clock.FrameStep);
        runtime!.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainLerp()
    {
        var step = (float)clock!.FrameStep / 100_000f;
        for (var i = 0; i < Count; i++)
        {
            var f = factors[i] = Math.Min(1f, factors[i] + step);
            rects[i].AnchoredPosition = Vector2.Lerp(Vector2.Zero, new Vector2(0, 120), f);
            labels[i].Color = labels[i].Color with { A = 1f - f };
        }
    }

    [Benchmark]
    public void FloatingTextFrame() => Frame();
}
