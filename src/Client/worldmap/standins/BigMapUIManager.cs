/// <summary>
/// Stand-in for the name plates until their own subsystem comes: no plate is ever made, so a plate asked for is
/// missing as before the plates have loaded, and the drawn object goes without one.
/// </summary>
public sealed class BigMapUIManager
{
    static BigMapUIManager? s_inst;
    static bool s_told;

    public BigMapUIManager() => s_inst = this;

    public static BigMapUIManager? Get() => s_inst;

    public void OnEnter() { }

    public void OnExit() { }

    public void OnDestroy() { }

    public BigMapUIControl? GetUIContorl(int uiIndex)
    {
        StandInNotice.Once(ref s_told, "[BigMapUIManager.GetUIContorl] plates are not drawn yet; every plate is left out");
        return null;
    }

    public void ReleaseUIControl(BigMapUIControl control) { }
}
