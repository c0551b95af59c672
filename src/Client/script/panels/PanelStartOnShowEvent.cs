using Engine;
using Engine.UI;

namespace ScriptFramework;

/// <summary>The panel is about to get its first "OnShow".</summary>
public sealed class PanelStartOnShowEvent : UIEvent<string, SceneObject>;
