using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Client.Bench;

/// <summary>What a language switch pays to read a text table, and what a shown map model pays for its template name.</summary>
[MemoryDiagnoser]
public class LanguageAndTableBench
{
    string texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("// texts\n");
        for (var i = 0; i < 5000; i++) text.Append("key_").Append(i).Append(" = 这是第").Append(i).Append("条文本\\n第二行\r\n");
        texts = text.ToString();
        EngineLog.WriteToConsole = false;
        // The quality level is settled on its first read, which applies the level's settings to the running engine.
        _ = new EngineRuntime(new SteppedClock());
        AppFolders.PersistentFolder = Path.Combine(Path.GetTempPath(), "client-bench");
        for (var i = 0; i < 1000; i++) TableDataCache.AddModelInfo(i, 0, $"m{i}_red_lod0", $"m{i}_red_lod1", $"m{i}_red_lod2", "", 1, 1, 0, "1|1|1");
    }

    [Benchmark]
    public int ReadTextTable5000Lines() => Localization.ReadTextTable(texts).Count;

    [Benchmark]
    public int ModelTemplateName1000Models()
    {
        var n = 0;
        for (var i = 0; i < 1000; i++) n += TableDataCache.GetModelInfo(i)!.resName.Length;
        return n;
    }
}
