using Engine;
using Lua;

/// <summary>A plain-object manager: <see cref="Core"/> ticks it and hands it every notice.</summary>
[ScriptVisible]
public abstract class IMgr : IMgrBase
{
    /// <summary>The registered name; null until <see cref="Core.Add(IMgr, string)"/>.</summary>
    public string? name;

    /// <summary>When false, <see cref="Core.Update"/> skips this manager; notices still reach it.</summary>
    public bool needUpdate = true;

    public abstract bool Init();
    public virtual void Update() { }
    public virtual void OnApplicationFocus(bool focus) { }
    public virtual void OnApplicationPause(bool pause) { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnDestroy() { }
    public virtual void OnResourceInit() { }
    public virtual void OnActiveSceneChanged(Scene oldScene, Scene newScene) { }
    public virtual void OnLowMemory() { }
}
