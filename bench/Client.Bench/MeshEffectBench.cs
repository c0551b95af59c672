using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Client.Bench;

/// <summary>
/// The meshes of 1,000 labels built as the canvas builds them (layout, one quad per character, then the mesh
/// effects): with a colour gradient and letter spacing against the same labels without effects.
/// </summary>
[MemoryDiagnoser]
public class MeshEffectBench
{
    const int Count = 1_000;

    EngineRuntime? runtime;
    readonly Text[] plain = new Text[Count];
    readonly Text[] effected = new Text[Count];
    readonly VertexHelper mesh = new();

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        runtime = new EngineRuntime(new SteppedClock());
        var font = Font.FromBytes(File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"), "DejaVuSans");
        for (var i = 0; i < Count; i++)
        {
            plain[i] = Label(font, i);
            effected[i] = Label(font, i);
            // Spacing first: it moves the text's own quads, which the gradient then puts back as triangles.
            effected[i].SceneObject.AddComponent<TextSpacing>().Spacing = 2;
            var gradient = effected[i].SceneObject.AddComponent<GradientColor>();
            (gradient.colorTop, gradient.colorBottom) = (new Color(1, 0.9f, 0.25f), new Color(0.9f, 0.2f, 0.35f));
        }
    }

    static Text Label(Font? font, int i)
    {
        var o = new SceneObject("Label");
        RectTransform.Ensure(o).SizeDelta = new Vector2(240, 40);
        var text = o.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 20;
        text.Value = $"Commander {i}: {i * 37 % 1000} gold";
        return text;
    }

    [GlobalCleanup]
    public void CleanUp() => runtime!.Shutdown();

    [Benchmark(Baseline = true)]
    public int WithoutEffects() => Build(plain);

    [Benchmark]
    public int GradientAndSpacing() => Build(effected);

    int Build(Text[] texts)
    {
        var vertices = 0;
        foreach (var text in texts)
        {
            text.BuildMesh(mesh);
            vertices += mesh.CurrentVertCount;
        }
        return vertices;
    }
}
