using Engine;
using Lua;

/// <summary>
/// A manager that is a component on the entry object. The engine ticks it and tells it of focus, pause,
/// quit and destruction through its own callbacks; <see cref="Core"/> only initialises and notifies it.
/// </summary>
[ScriptVisible]
public abstract class IMonoMgr : Component, IMgrBase
{
    /// <summary>The registered name; null until <see cref="Core.Add(IMonoMgr, string)"/>.</summary>
    public string? name;

    public virtual bool Init() => true;
    public virtual void OnResourceInit() { }
    public virtual void OnActiveSceneChanged(Scene oldScene, Scene newScene) { }
    public virtual void OnLowMemory() { }
}
