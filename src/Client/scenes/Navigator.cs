using Engine;

/// <summary>Switches scenes by their build number.</summary>
public sealed class Navigator : Component
{
    /// <summary>Loads the scene numbered level in place of the open ones.</summary>
    public void NavigateTo(int level) => EngineRuntime.Current.Scenes.LoadScene(level);
}
