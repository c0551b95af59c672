using Engine;
using Lua;

[assembly: ScriptVisibleType(typeof(SceneObject), "Name", "SetActive", "ActiveSelf")]
// A second list of one type adds its members to the first.
[assembly: ScriptVisibleType(typeof(SceneObject), "New", "GetComponent")]
[assembly: ScriptVisibleType(typeof(Transform), "ChildCount")]
[assembly: ScriptVisibleType(typeof(AsyncOperation), "IsDone")]
