using Engine.UI;

namespace ScriptFramework;

/// <summary>The panel's template has been requested: its name.</summary>
public sealed class PanelStartLoadEvent : UIEvent<string>;
