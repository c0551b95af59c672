using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>One preference read, as the quality level and the language take it many times a frame, beside the same key in a plain dictionary.</summary>
[MemoryDiagnoser]
public class PreferenceReadBench
{
    const string Key = "CustomQualityLevel";

    readonly Dictionary<string, object> plain = new(StringComparer.Ordinal);
    string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("prefs-bench-").FullName;
        AppFolders.PersistentFolder = folder;
        for (var i = 0; i < 40; i++) Preferences.SetInt("key" + i, i);
        Preferences.SetInt(Key, 30);
        plain[Key] = 30;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark(Baseline = true)]
    public int DictionaryLookup() => plain.TryGetValue(Key, out var v) && v is int i ? i : 0;

    [Benchmark]
    public int PreferenceGetInt() => Preferences.GetInt(Key);
}
