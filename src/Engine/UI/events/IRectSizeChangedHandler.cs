namespace Engine.UI;

/// <summary>A component told when its rectangle's size has changed, once the layout of its canvas has run.</summary>
public interface IRectSizeChangedHandler
{
    void OnRectSizeChanged();
}
