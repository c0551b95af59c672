using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Client.Bench;

/// <summary>
/// Reading a battle-grid file of the most cells one may hold, 10,000 in 100 columns, into an editor: every cell is a
/// scene object with its label, so the time is what a designer waits for the largest grid.
/// </summary>
[MemoryDiagnoser]
public class BattleGridLoadBench
{
    EngineRuntime? runtime;
    BattleGridEditor? editor;
    string path = "";

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        runtime = new EngineRuntime(new SteppedClock());
        if (Shader.Find(BattleGridCell.ShaderName) == null) Shader.Register(BattleGridCell.ShaderName, null, "#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); }");
        var xml = new StringBuilder("""<Root><Head><world_range x="0" z="0" width="250" height="433"/><hex_range width="100" height="50"/></Head><HexMesh>""");
        for (var c = 0; c < 100; c++)
        {
            xml.Append($"<col val=\"{c}\">");
            for (var r = 0; r < BattleGridEditor.MaxCells / 100; r++) xml.Append($"<row val=\"{r - 50}\" x=\"{c * 2.5f}\" y=\"{r * 4.33f}\" type=\"{r % 6}\" args=\"1|2|1\"/>");
            xml.Append("</col>");
        }
        path = Path.Combine(Path.GetTempPath(), $"battle-grid-bench-{Environment.ProcessId}.xml");
        File.WriteAllText(path, xml.Append("</HexMesh></Root>").ToString());
        editor = new SceneObject("Grid").AddComponent<BattleGridEditor>();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        runtime!.Shutdown();
        File.Delete(path);
    }

    /// <summary>The load, then the frame end that destroys the cells of the load before.</summary>
    [Benchmark]
    public bool Load()
    {
        var loaded = editor!.LoadFromXML(path);
        runtime!.RunFrame();
        return loaded;
    }
}
