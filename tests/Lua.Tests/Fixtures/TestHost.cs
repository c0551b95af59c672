using Engine;
using Lua;
using Lua.Tests;

namespace Conformance;

/// <summary>What the conformance script asks of its host: frames, destroys, the log and the descriptor set.</summary>
[ScriptVisible]
public static class TestHost
{
    public static void Step(int frames, double seconds) => ConformanceHost.Current!.Step(frames, seconds);

    public static void DestroyNow(SceneObject o) => EngineObject.DestroyImmediate(o);

    public static bool Logged(string text) => ConformanceHost.Current!.Logged(text);

    public static float TimeScale
    {
        get => Time.TimeScale;
        set => Time.TimeScale = value;
    }

    public static byte[] Descriptors() => DescriptorSet.Bytes;

    public static string? Variable(string name) => Environment.GetEnvironmentVariable(name);

    public static void Sandbox() => ConformanceHost.Current!.Lua.ApplySandbox();

    /// <summary>A path outside every folder the scripts may write, which no earlier run left behind.</summary>
    public static string Outside()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vantor-escape-{Environment.ProcessId}");
        File.Delete(path);
        return path;
    }

    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Lets the VM hold this many bytes more than it holds now.</summary>
    public static void LimitMemory(long more) => ConformanceHost.Current!.Lua.MemoryLimit = ConformanceHost.Current.Lua.MemoryInUse + more;

    public static string Repeat(string text, int count) => string.Concat(Enumerable.Repeat(text, count));

    public static string Core() => ConformanceHost.Current!.Lua.Core.ToString();
}
