namespace Engine.Tests.UI;

/// <summary>Stands for a panel's script component, added when the panel is loaded, that template controls are wired to.</summary>
public sealed class PanelScript : Component
{
    public readonly List<string> Clicks = new();

    public void OnClickEvent(SceneObject go) => Clicks.Add(go.Name);
}
