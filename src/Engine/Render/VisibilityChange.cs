namespace Engine;

/// <summary>One sphere of a visibility group that came into or went out of its camera's view this frame.</summary>
public readonly record struct VisibilityChange(int Index, bool IsVisible, bool WasVisible)
{
    public bool HasBecomeVisible => IsVisible && !WasVisible;
    public bool HasBecomeInvisible => !IsVisible && WasVisible;
}
