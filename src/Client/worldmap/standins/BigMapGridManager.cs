/// <summary>Stand-in for the edge grid until its own subsystem comes: nothing to show yet.</summary>
public sealed class BigMapGridManager
{
    static BigMapGridManager? s_inst;

    public BigMapGridManager() => s_inst = this;

    public static BigMapGridManager? Get() => s_inst;

    public void OnEnter() { }

    public void Update() { }

    public void OnExit() { }
}
