using Engine;
using Engine.UI;

namespace ScriptFramework;

/// <summary>The panel's template has been instantiated: its name and the new object.</summary>
public sealed class PanelEndLoadEvent : UIEvent<string, SceneObject>;
