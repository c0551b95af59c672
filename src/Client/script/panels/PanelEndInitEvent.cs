using Engine;
using Engine.UI;

namespace ScriptFramework;

/// <summary>The panel has its script component and has been activated.</summary>
public sealed class PanelEndInitEvent : UIEvent<string, SceneObject>;
