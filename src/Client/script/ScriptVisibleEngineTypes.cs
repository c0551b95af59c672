using Engine;
using Engine.UI;
using Lua;

// The engine's scene objects and labels as the panel scripts reach them: find a component, copy a template, name it, label it.
[assembly: ScriptVisibleType(typeof(SceneObject), "Name", "SetActive", "ActiveSelf", "Transform", "GetComponent", "Instantiate")]
[assembly: ScriptVisibleType(typeof(Text), "Value", "Color")]
