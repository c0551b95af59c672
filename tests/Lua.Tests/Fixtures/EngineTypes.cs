using Engine;
using Lua;

[assembly: ScriptVisibleType(typeof(SceneObject), "Name", "SetActive", "ActiveSelf", "New", "GetComponent")]
[assembly: ScriptVisibleType(typeof(Transform), "ChildCount")]
[assembly: ScriptVisibleType(typeof(AsyncOperation), "IsDone")]
