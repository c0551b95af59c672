using Engine;
using Engine.UI;

namespace ScriptFramework;

/// <summary>The panel's first "OnShow" is over.</summary>
public sealed class PanelEndOnShowEvent : UIEvent<string, SceneObject>;
