/// <summary>
/// Stand-in for the edge grid until its own subsystem comes: nothing to show yet. It keeps count of the view cells
/// that world-map drags report, which the grid will check against the region edges.
/// </summary>
public sealed class BigMapGridManager
{
    static BigMapGridManager? s_inst;

    public BigMapGridManager() => s_inst = this;

    public static BigMapGridManager? Get() => s_inst;

    public int EdgeFlashChecks { get; private set; }

    public (int x, int z) LastEdgeFlashCell { get; private set; }

    public void OnEnter() { }

    public void Update() { }

    public void OnExit() { }

    public void CheckEdgeFlash(int viewGroudPosX, int vewGroudPosZ)
    {
        EdgeFlashChecks++;
        LastEdgeFlashCell = (viewGroudPosX, vewGroudPosZ);
    }
}
