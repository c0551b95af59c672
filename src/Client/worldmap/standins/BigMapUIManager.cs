/// <summary>Stand-in for the name plates until the drawn world map comes: no plate is ever made.</summary>
public sealed class BigMapUIManager
{
    public void OnEnter() { }

    public void OnExit() { }

    public void OnDestroy() { }
}
