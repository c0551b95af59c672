using Engine;
using Engine.UI;

namespace ScriptFramework;

/// <summary>The panel's object has been placed, and again when its sub-templates are ready.</summary>
public sealed class PanelStartInitEvent : UIEvent<string, SceneObject>;
