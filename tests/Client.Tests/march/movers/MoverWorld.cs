using System.Numerics;
using Engine;

namespace Client.Tests.March.Movers;

/// <summary>
/// A launched client whose frames each run exactly one physics step of 0.02 s, with helpers that put movers on named
/// objects the scripts reach by name.
/// </summary>
public sealed class MoverWorld : IDisposable
{
    public const float Step = 0.02f;

    public readonly BindingWorld W = new();

    public MoverWorld()
    {
        W.World.Clock.FrameStep = Step;
        W.Run("""
            function at(o) local p = o.Transform.Position return string.format('(%g %g %g)', p.x, p.y, p.z) end
            """);
    }

    public Lua.LuaState Lua => W.Lua;

    /// <summary>An object with the component, named for the scripts.</summary>
    public T Add<T>(string name, Vector3 position = default) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        W.Name(o);
        return o.AddComponent<T>();
    }

    /// <summary>Runs physics steps, one per frame.</summary>
    public void Steps(int count) => W.Host.Step(count);

    public void Run(string script) => W.Run(script);

    public string Calls() => W.Calls();

    public List<(LogType type, string message)> LogsSince(int mark)
    {
        lock (W.World.Logs) return W.World.Logs.Skip(mark).ToList();
    }

    public int LogMark()
    {
        lock (W.World.Logs) return W.World.Logs.Count;
    }

    public void Dispose() => W.Dispose();
}
