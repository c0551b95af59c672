using Engine;
using Engine.UI;

/// <summary>Raises its events when the renderer on its object comes into the view of some camera and when no camera sees it any more.</summary>
public sealed class BecameEventTrigger : Component, IVisibilityHandler
{
    public UIEvent mVisibleEvent = new();
    public UIEvent mInvisibleEvent = new();

    public void OnBecameVisible() => mVisibleEvent.Invoke();

    public void OnBecameInvisible() => mInvisibleEvent.Invoke();
}
