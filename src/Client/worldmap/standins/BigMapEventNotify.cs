/// <summary>Stand-in for the rendered-object notifications until the drawn world map comes: nothing is drawn, so no watch is kept.</summary>
public sealed class BigMapEventNotify
{
    static BigMapEventNotify? s_inst;

    public BigMapEventNotify() => s_inst = this;

    public static BigMapEventNotify? Get() => s_inst;

    public void OnExit() { }
}
