using Engine;
using Lua;

[assembly: ScriptVisibleType(typeof(SceneObject), "Name", "SetActive", "ActiveSelf", "New")]
[assembly: ScriptVisibleType(typeof(AsyncOperation), "IsDone")]
