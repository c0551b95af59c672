using System.Numerics;
using Client.Tests.Resources;
using Engine;
using ZORizadizav;

namespace Client.Tests.WorldMap.Core;

/// <summary>
/// A client world with a fresh world-map system and its constants back at their built-in values. With files given,
/// they ship in the content bundles and the resource module is started, so the map loads them by name.
/// </summary>
public sealed class MapWorld : IDisposable
{
    public readonly ClientWorld World;
    public readonly BigMapSystem System;

    public MapWorld(IReadOnlyDictionary<string, byte[]>? files = null, IReadOnlyDictionary<string, string>? texts = null)
    {
        World = new ClientWorld();
        System = BigMapSystem.Get();
        if (files == null && texts == null) return;
        var content = new Dictionary<string, string>(ShippedContent.WithLanguage);
        foreach (var (path, text) in texts ?? new Dictionary<string, string>()) content[path] = text;
        ShippedContent.Ship(content, files);
        StaticConfig.Load(false);
        var core = global::Core.Instance;
        core.CoreObject = new SceneObject("GameMain");
        core.StartUpdate(_ => { });
        var ready = false;
        core.StartInitResouceModule(() => ready = true);
        for (var i = 0; i < 60 && !ready; i++) Frame();
        Assert.True(ready, "the resource module started");
        // The start's own lines are not the map's.
        lock (World.Logs) World.Logs.Clear();
    }

    public BigMapEntityManager Registry => System.GetEntityManager();

    public BigMapQTree Tree => System.GetSceneTree();

    public BigMapCulling Culling => System.GetCullingManager();

    public IReadOnlyDictionary<int, BigMapEntityRenderWrapBase> Shown => System.GetRenderManager().Shown;

    public void Frame(double dt = 1.0 / 60.0) => World.Frame(dt);

    /// <summary>Runs frames until this much game time has passed.</summary>
    public void Run(double seconds, double dt = 0.05)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += dt) Frame(dt);
    }

    /// <summary>
    /// The main camera at world height y above a ground point, looking along the 45-degree heading, pitched down by the
    /// given angle, with the given vertical field of view on a 1280 × 720 screen.
    /// </summary>
    public Camera AddCamera(float x, float z, float y = 30, float pitch = 60, float fieldOfView = 60)
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(x, y, z);
        camera.Transform.EulerAngles = new Vector3(pitch, 45, 0);
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>A world of square tiles of the given side from the origin, flat height 10, with scenery given per tile index.</summary>
    public static BigMapEnvInfo Env(float worldWidth, float worldDepth, float tile, params (int terrain, Vector3 pos, float radius)[] scenery)
    {
        var info = new BigMapEnvInfo { mWorldRect = new Rect(0, 0, worldWidth, worldDepth), mTerrainFlatHeight = 10 };
        ushort id = 0;
        for (var z = 0f; z < worldDepth; z += tile)
            for (var x = 0f; x < worldWidth; x += tile)
                info.mTerrains.Add(new TerrainInfo { mTerrainID = id++, mTerrainRange = new Rect(x, z, tile, tile), mTerrainPos = new Vector3(x + tile / 2, 10, z + tile / 2), mPrefabName = "tile.prefab" });
        foreach (var (terrain, pos, radius) in scenery)
            info.mStaticObj.Add(new StaticObjInfo { mName = "tree", mTerrainID = (ushort)terrain, mPos = pos, mScale = Vector3.One, mPrefabName = "tree.prefab", mRadius = radius });
        return info;
    }

    /// <summary>The model of the soldier row every test march carries: one unit wide and deep.</summary>
    public const int SoldierModel = 1;

    /// <summary>A row of three soldiers for the march's army: a march group without soldiers does not march.</summary>
    public void AddSoldiers(uint marchId)
    {
        TableDataCache.AddModelInfo(SoldierModel, TableDataCache.ModelType_Character, "soldier_red.prefab", "", "", "", 1, 1, 0, "1|1|1");
        Registry.AddArmyModelRow(marchId, SoldierModel, 3);
    }

    /// <summary>
    /// An army of the march (the one made already, or a new one), one row of three soldiers, that walks from a to b in the
    /// given seconds of real time, started now.
    /// </summary>
    public ArmyEntity March(uint marchId, Vector2 from, Vector2 to, float seconds, float startOffset = 0)
    {
        var army = Registry.GetArmyEntityByMarchId(marchId) ?? Registry.CreateArmyEntity(1, marchId)!;
        AddSoldiers(marchId);
        Registry.SetMarchStartTime(marchId, Time.RealTimeSinceStartup + startOffset);
        Registry.AddMarchLineNode(marchId, from.X, from.Y, true, 0, 0);
        Registry.AddMarchLineNode(marchId, to.X, to.Y, false, 0, 0);
        Registry.AddMarchSection(marchId, from.X, from.Y, to.X, to.Y, seconds);
        army.InitAfterDataSet();
        return army;
    }

    /// <summary>
    /// Sets the base data up from a record; without shipped files the block file cannot load, and that line is
    /// dropped so tests see only their own.
    /// </summary>
    public void InitMap(BigMapEnvInfo env)
    {
        System.Init(env);
        lock (World.Logs) World.Logs.Clear();
    }

    /// <summary>The scene's launch component: at its start it loads the environment file (unless set up already) and enters the map.</summary>
    public BigMapSystemLaunch Launch()
    {
        var launch = new SceneObject("BigMap").AddComponent<BigMapSystemLaunch>();
        Frame();
        return launch;
    }

    public List<string> Errors() => World.Errors();

    public List<string> Messages() => World.Messages();

    public void Dispose()
    {
        BigMapSystem.Reset();
        BigMapConst.Reset();
        World.Dispose();
    }
}
