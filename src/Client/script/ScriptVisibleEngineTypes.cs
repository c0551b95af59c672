using Engine;
using Engine.UI;
using Lua;

// The engine's scene objects and labels as the panel scripts reach them: find a component, copy a template, name it, label it.
[assembly: ScriptVisibleType(typeof(SceneObject), "Name", "SetActive", "ActiveSelf", "Transform", "GetComponent", "Instantiate", "FindByName")]
[assembly: ScriptVisibleType(typeof(Text), "Value", "Color")]

// A picture a script fetched (a portrait from the web API) goes onto a raw image.
[assembly: ScriptVisibleType(typeof(RawImage), "Texture")]

// The easing curves tweens carry: scripts read them, build them and hand them over.
[assembly: ScriptVisibleType(typeof(AnimationCurve), "New", "Identity", "Keys", "Length", "AddKey", "GetKey", "MoveKey", "RemoveKey", "Evaluate")]
[assembly: ScriptVisibleType(typeof(Keyframe), "New", "time", "value", "inTangent", "outTangent")]

// The keys pressed this frame: the demo scripts answer keys.
[assembly: ScriptVisibleType(typeof(Input), "GetKeyDown")]
[assembly: ScriptVisibleType(typeof(KeyCode))]

// Real time since start-up, the clock march routes are timed on: scripts set a march's start time from it.
[assembly: ScriptVisibleType(typeof(Time), "realtimeSinceStartup", GlobalAlias = true)]

// Layers by name: scripts look up a layer's index and ray-cast masks.
[assembly: ScriptVisibleType(typeof(Layers), "NameToLayer", "LayerToName", "GetMask")]

// How many children an object holds (a list's items), and placing a scene object in front of the main camera, as
// pages with floating texts do, or where its parent puts it, as the render page does with its soldiers. A type takes
// one list: its members from every part of the game go here.
[assembly: ScriptVisibleType(typeof(Transform), "ChildCount", "Position", "LocalPosition", "LocalEulerAngles")]
[assembly: ScriptVisibleType(typeof(Camera), "Transform", "ViewportToWorldPoint")]

// What a paged view's drag handlers read of the pointer, for scripts that pass its events on.
[assembly: ScriptVisibleType(typeof(PointerEventData), "Position", "Button")]
