namespace Engine;

/// <summary>
/// A component told when a renderer on its object comes into the view of some camera, and when no camera sees it
/// any more (also when the renderer stops drawing). Checked once a frame, after the late updates.
/// </summary>
public interface IVisibilityHandler
{
    void OnBecameVisible();
    void OnBecameInvisible();
}
