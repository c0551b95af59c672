using Engine.UI;

namespace ScriptFramework;

/// <summary>A cached panel has been destroyed: its name.</summary>
public sealed class PanelDestroyEvent : UIEvent<string>;
