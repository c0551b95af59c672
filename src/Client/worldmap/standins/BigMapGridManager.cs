/// <summary>
/// Stand-in for the world map's edge grid until the regions come: it keeps count of the view cells that world-map
/// drags report, which the grid will check against the region edges.
/// </summary>
public sealed class BigMapGridManager
{
    static BigMapGridManager? s_inst;

    public static BigMapGridManager Get() => s_inst ??= new BigMapGridManager();

    public int EdgeFlashChecks { get; private set; }

    public (int x, int z) LastEdgeFlashCell { get; private set; }

    public void CheckEdgeFlash(int viewGroudPosX, int vewGroudPosZ)
    {
        EdgeFlashChecks++;
        LastEdgeFlashCell = (viewGroudPosX, vewGroudPosZ);
    }
}
