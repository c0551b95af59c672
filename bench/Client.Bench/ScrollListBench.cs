using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using static Client.Bench.BenchViews;

namespace Client.Bench;

/// <summary>
/// Ten thousand rows of 60 in a view 600 high on a headless 1280 x 720 canvas: as a virtualised list, which keeps eleven
/// items, against the same rows built whole as plain objects under a vertical layout group (the baseline). Each scroll
/// operation is one frame moved on by one row; each build operation makes the rows, lays them out in a frame and
/// destroys them again. The list's items fill themselves at once (no script in the way).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScrollListBench
{
    const int Rows = 10_000;
    const float RowHeight = 60, ViewHeight = 600, RowWidth = 400;

    EngineRuntime? runtime;
    SteppedClock? clock;
    Canvas? canvas;
    SceneObject? template;
    RectTransform? listContent, plainContent;
    float listOffset, plainOffset;

    /// <summary>A world of its own for each case, so no case draws the other's rows.</summary>
    void Start()
    {
        EngineLog.WriteToConsole = false;
        (Screen.Width, Screen.Height) = (1280, 720);
        clock = new SteppedClock();
        runtime = new EngineRuntime(clock);
        canvas = new SceneObject("UICanvas").AddComponent<Canvas>();
        template = Row("Row", canvas.RectTransform);
        template.SetActive(false);
    }

    [GlobalSetup(Target = nameof(ScrollList))]
    public void SetUpList()
    {
        Start();
        listContent = BuildList();
        Frame();
    }

    [GlobalSetup(Target = nameof(ScrollPlain))]
    public void SetUpPlain()
    {
        Start();
        plainContent = BuildPlain();
        Frame();
    }

    [GlobalSetup(Targets = [nameof(BuildPlainRows), nameof(BuildListRows)])]
    public void SetUpBuilds()
    {
        Start();
        Frame();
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
        var row = View(name, new Vector2(RowWidth, RowHeight), parent);
        row.AddComponent<Image>();
        View("Label", new Vector2(RowWidth, RowHeight), row.Transform).AddComponent<Text>().Value = name;
        return row;
    }

    /// <summary>A scroll view with its content, off to one side of the screen.</summary>
    (SceneObject view, RectTransform content) ScrollView(string name, float x)
    {
        var view = View(name, new Vector2(RowWidth, ViewHeight), canvas!.Transform);
        ((RectTransform)view.Transform).AnchoredPosition = new Vector2(x, 0);
        view.AddComponent<RectMask>();
        var content = RectTransform.Ensure(View("Content", Vector2.Zero, view.Transform));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        return (view, content);
    }

    RectTransform BuildList()
    {
        var (view, content) = ScrollView("List", -300);
        var list = view.AddComponent<UIScrollList>();
        list.itemPrefab = template;
        list.childCount = Rows;
        list.onItemRender = (index, item, done) => done(index, item);
        return content;
    }

    RectTransform BuildPlain()
    {
        var (_, content) = ScrollView("Plain", 300);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < Rows; i++)
        {
            var row = Row("Row " + i, content);
            var element = row.AddComponent<LayoutElement>();
            element.PreferredHeight = RowHeight;
            element.PreferredWidth = RowWidth;
        }
        return content;
    }

    /// <summary>The content one row further down, back to the top at the end.</summary>
    static float NextOffset(float offset) => offset + RowHeight > (Rows - 10) * RowHeight ? 0 : offset + RowHeight;

    [BenchmarkCategory("scroll"), Benchmark(Description = "list: scroll one row per frame")]
    public void ScrollList()
    {
        listOffset = NextOffset(listOffset);
        listContent!.AnchoredPosition = new Vector2(0, listOffset);
        Frame();
    }

    [BenchmarkCategory("scroll"), Benchmark(Baseline = true, Description = "plain rows: scroll one row per frame")]
    public void ScrollPlain()
    {
        plainOffset = NextOffset(plainOffset);
        plainContent!.AnchoredPosition = new Vector2(0, plainOffset);
        Frame();
    }

    [BenchmarkCategory("build"), Benchmark(Baseline = true, Description = "plain rows: build, lay out, destroy")]
    public void BuildPlainRows()
    {
        var content = BuildPlain();
        Frame();
        EngineObject.DestroyImmediate(content.SceneObject.Parent);
    }

    [BenchmarkCategory("build"), Benchmark(Description = "list: build, lay out, destroy")]
    public void BuildListRows()
    {
        var content = BuildList();
        Frame();
        EngineObject.DestroyImmediate(content.SceneObject.Parent);
    }
}
