using Engine;

/// <summary>
/// Stand-in for the edge grid until its own subsystem comes: no square is shown, as before the grid template has
/// loaded. It keeps count of the view cells that world-map drags report, which the grid will check against the
/// region edges.
/// </summary>
public sealed class BigMapGridManager
{
    public const string NotLoadedError = "[BigMapGridManager.ShowGrid]Error1";

    static BigMapGridManager? s_inst;
    static bool s_told;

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

    public SceneObject? ShowGrid(int x, int z, bool isBlink, out string err)
    {
        NotBuilt();
        err = NotLoadedError;
        return null;
    }

    public void HideGrid(int x, int z) => NotBuilt();

    public void HideAll() => NotBuilt();

    public void EnableUpdateViewGrid(bool enable, bool isFlash) => NotBuilt();

    static void NotBuilt() => StandInNotice.Once(ref s_told, "[BigMapGridManager] the ground grid is not drawn yet; no square is shown");
}
