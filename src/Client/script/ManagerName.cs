/*
 * Holds a flat set of compile-time strings with no state or logic; an assembly that uses one bakes
 * in its text, so a changed value reaches that assembly only when it is recompiled.
 */
namespace ScriptFramework;

/// <summary>Manager names of an earlier naming scheme. Nothing reads them: the registry gives its managers their own names.</summary>
public static class ManagerName
{
    public const string Lua = "LuaScriptMgr";
    public const string Game = "GameManager";
    /// <summary>
    /// The text has no "r" after "Time", so building it as member name plus "Manager" would give
    /// "TimerManager" and miss.
    /// </summary>
    public const string Timer = "TimeManager";
    public const string Sound = "SoundManager";
    public const string Panel = "PanelManager";
    public const string Network = "NetworkManager";
    public const string Resource = "ResourceManager";
    public const string Thread = "ThreadManager";
    public const string ObjectPool = "ObjectPoolManager";
    /// <summary>
    /// Unlike the six constants after it, whose text equals their identifier, nameof would not
    /// yield this value.
    /// </summary>
    public const string SceneMgr = "MySceneManager";
    public const string UpdateMgr = "UpdateMgr";
    public const string LogMgr = "LogMgr";
    public const string LuaTimerMgr = "LuaTimerMgr";
    public const string LocalDB = "LocalDB";
    public const string LocalData = "LocalData";
    public const string ResInterface = "ResInterface";
    public const string Camera = "CameraManager";
    public const string ChatInterface = "ChatInterface";
    /// <summary>
    /// A separate string from Sound's "SoundManager"; the two do not match each other in a lookup.
    /// </summary>
    public const string Audio = "AudioManager";
    public const string GlobalBhv = "GlobalBhv";
    public const string Animation = "AnimationManager";
}
