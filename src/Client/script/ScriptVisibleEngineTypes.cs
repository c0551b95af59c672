using Engine;
using Engine.UI;
using Lua;

// The engine's scene objects and labels as the panel scripts reach them: find a component, copy a template, name it, label it.
[assembly: ScriptVisibleType(typeof(SceneObject), "Name", "SetActive", "ActiveSelf", "Transform", "GetComponent", "Instantiate", "FindByName")]
[assembly: ScriptVisibleType(typeof(Text), "Value", "Color")]

// The easing curves tweens carry: scripts read them, build them and hand them over.
[assembly: ScriptVisibleType(typeof(AnimationCurve), "New", "Identity", "Keys", "Length", "AddKey", "GetKey", "MoveKey", "RemoveKey", "Evaluate")]
[assembly: ScriptVisibleType(typeof(Keyframe), "New", "time", "value", "inTangent", "outTangent")]

// Where scene objects stand, and the keys held this frame: the demo scripts place the camera and answer keys.
[assembly: ScriptVisibleType(typeof(Transform), "Position")]
[assembly: ScriptVisibleType(typeof(Input), "GetKeyDown")]
[assembly: ScriptVisibleType(typeof(KeyCode))]

// Layers by name: scripts look up a layer's index and ray-cast masks.
[assembly: ScriptVisibleType(typeof(Layers), "NameToLayer", "LayerToName", "GetMask")]
