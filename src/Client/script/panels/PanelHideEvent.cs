using Engine;
using Engine.UI;

namespace ScriptFramework;

/// <summary>A panel has been closed, after its "OnHide".</summary>
public sealed class PanelHideEvent : UIEvent<string, SceneObject>;
