using Engine;
using GameFramework;

/// <summary>The world-map scene's component: loads the base data once and enters the map when the scene starts, then ticks it every frame.</summary>
public sealed class BigMapSystemLaunch : Component
{
    public BigMapSystem? bigMapSystem;

    protected override void Start()
    {
        bigMapSystem = BigMapSystem.Get();
        bigMapSystem.LoadData(Path.GetFileName(GameBaseConfig.GetBigmapDataPath_EnvData()));
        bigMapSystem.Enter();
    }

    protected override void Update() => bigMapSystem?.Update();
}
