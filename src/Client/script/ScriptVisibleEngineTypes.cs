using Engine;
using Engine.UI;
using Lua;

// The engine's scene objects and labels as the panel scripts reach them: find a component, copy a template, name it, label it.
[assembly: ScriptVisibleType(typeof(SceneObject), "Name", "SetActive", "ActiveSelf", "Transform", "GetComponent", "Instantiate", "FindByName")]
[assembly: ScriptVisibleType(typeof(Text), "Value", "Color")]

// Where scene objects stand: pages place the copies they make.
[assembly: ScriptVisibleType(typeof(Transform), "LocalPosition", "LocalEulerAngles")]

// The easing curves tweens carry: scripts read them, build them and hand them over.
[assembly: ScriptVisibleType(typeof(AnimationCurve), "New", "Identity", "Keys", "Length", "AddKey", "GetKey", "MoveKey", "RemoveKey", "Evaluate")]
[assembly: ScriptVisibleType(typeof(Keyframe), "New", "time", "value", "inTangent", "outTangent")]

// Layers by name: scripts look up a layer's index and ray-cast masks.
[assembly: ScriptVisibleType(typeof(Layers), "NameToLayer", "LayerToName", "GetMask")]
