using System.Numerics;
using BenchmarkDotNet.Attributes;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using static Client.Bench.BenchViews;

namespace Client.Bench;

/// <summary>
/// An item of 50 details on a headless canvas opened and closed 100 times: through the accordion, whose rows come back
/// from its pool, against instantiating the same 50 rows under the content and destroying them again (the baseline).
/// The accordion makes every object it needs on the first open; setup checks that later ones make none.
/// </summary>
[MemoryDiagnoser]
public class AccordionBench
{
    const int Details = 50, Cycles = 100;

    EngineRuntime? runtime;
    SteppedClock? clock;
    UIAccordion? accordion;
    UITab? header;
    SceneObject? row, content;

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        (Screen.Width, Screen.Height) = (1280, 720);
        clock = new SteppedClock();
        runtime = new EngineRuntime(clock);
        var canvas = new SceneObject("UICanvas").AddComponent<Canvas>();
        var root = View("Accordion", new Vector2(300, 700), canvas.Transform);
        root.SetActive(false);
        content = View("Content", new Vector2(300, 700), root.Transform);
        row = Row("Row", root.Transform);
        accordion = root.AddComponent<UIAccordion>();
        accordion.uiContent = content;
        accordion.uiItemTemplete = Row("Header", root.Transform);
        accordion.uiDetailTemplete = row;
        accordion.IsAutoFold = false;
        root.SetActive(true);
        accordion.SetDataCount("Item", Details);
        accordion.Show();
        header = content.Transform.GetChild(0).SceneObject.GetComponent<UITab>();
        Frame();
        Toggle();
        var made = CountObjects();
        Accordion();
        if (CountObjects() != made) throw new InvalidOperationException("opening the item again made scene objects");
    }

    [GlobalCleanup]
    public void CleanUp() => runtime!.Shutdown();

    void Frame()
    {
        clock!.Advance(clock.FrameStep);
        runtime!.RunFrame();
    }

    static SceneObject Row(string name, Transform parent)
    {
        var o = View(name, new Vector2(300, 30), parent);
        o.AddComponent<Image>();
        View("Label", new Vector2(300, 30), o.Transform).AddComponent<Text>().Value = name;
        return o;
    }

    int CountObjects()
    {
        static int Count(Transform t) => 1 + t.Children.Sum(Count);
        var scenes = runtime!.Scenes;
        return scenes.LoadedScenes.Append(scenes.KeptScene).Sum(s => s.RootObjects.Sum(o => Count(o.Transform)));
    }

    /// <summary>A player's click on the header: it opens the item, or closes it when it is open.</summary>
    void Toggle() => header!.ClickTab(header, header.SceneObject);

    [Benchmark(Description = "accordion: open and close an item of 50 details, 100 times")]
    public void Accordion()
    {
        for (var i = 0; i < Cycles; i++)
        {
            Toggle();
            Toggle();
        }
    }

    [Benchmark(Baseline = true, Description = "plain rows: instantiate and destroy 50 rows, 100 times")]
    public void Instantiate()
    {
        var rows = new SceneObject[Details];
        for (var i = 0; i < Cycles; i++)
        {
            for (var k = 0; k < Details; k++)
            {
                rows[k] = SceneObject.Instantiate(row!, content!.Transform);
                rows[k].SetActive(true);
            }
            for (var k = 0; k < Details; k++) EngineObject.DestroyImmediate(rows[k]);
        }
    }
}
