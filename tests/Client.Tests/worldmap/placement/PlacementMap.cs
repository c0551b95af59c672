using System.Numerics;
using Client.Tests.WorldMap.Core;
using Engine;
using GameFramework;

namespace Client.Tests.WorldMap.Placement;

/// <summary>
/// An entered world map of 240 × 240 cells with a block grid, level ground on "Ground" at the flat height 10, and the
/// main camera straight above the cell (100, 100) with the world-map handler on it; the placement templates ship in
/// the content bundles. Scripts reach the facade as "Map" and collect the avatars' states in the global list "states".
/// </summary>
public sealed class PlacementMap : ScriptedFixture, IDisposable
{
    public const int Castle2 = 1, Castle3 = 2;
    public const float Flat = 10f;

    public static readonly IReadOnlyDictionary<string, string> Templates = new Dictionary<string, string>
    {
        ["worldmap/tile.prefab"] = """{ "name": "Tile" }""",
        ["worldmap/quad_grid.prefab"] = """{ "name": "Square" }""",
        ["worldmap/DragablePlatform22.prefab"] = """
            { "name": "Platform", "children": [{ "name": "Plane", "rotation": [90, 0, 0], "components": [
              { "type": "MeshFilter", "fields": { "primitive": "Quad" } },
              { "type": "MeshRenderer", "fields": { "sharedMaterial": { "$ref": "worldmap/platform.mat" } } }] }] }
            """,
        ["worldmap/platform.mat"] = """{ "shader": "Builtin/AlphaBlink", "color": [1, 1, 1, 1], "keywords": ["ALPHA_BLINK_ON"] }""",
        ["worldmap/RangeRectLine.prefab"] = """
            { "name": "Range", "components": [{ "type": "LineRenderer", "fields": { "useWorldSpace": false, "positionCount": 2 } }] }
            """,
        ["worldmap/castle.prefab"] = """
            { "name": "Castle", "components": [{ "type": "BoxCollider", "fields": { "size": [2, 2, 2], "center": [0, 1, 0] } }],
              "children": [{ "name": "Keep", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }] }] }
            """,
        ["worldmap/AllianceTerritory.prefab"] = """
            { "name": "Territory", "components": [{ "type": "MeshFilter" },
              { "type": "MeshRenderer", "fields": { "sharedMaterial": { "$ref": "worldmap/border.mat" } } }] }
            """,
        ["worldmap/border.mat"] = """{ "shader": "Builtin/Transparent/Unlit", "color": [1, 1, 1, 1] }""",
    };

    public readonly MapWorld Map;
    public readonly Camera Camera;
    public readonly SLGCameraControl Control;

    /// <param name="blocked">Cells blocked in the block grid.</param>
    /// <param name="handler">Whether the camera carries the world-map input handler.</param>
    /// <param name="templates">Whether the territory template ships.</param>
    public PlacementMap(IEnumerable<(int x, int z)>? blocked = null, bool handler = true, bool templates = true)
    {
        Map = new MapWorld(texts: templates ? Templates : Templates.Where(t => !t.Key.Contains("AllianceTerritory")).ToDictionary());
        Map.InitMap(MapWorld.Env(240, 240, 80));
        (Screen.Width, Screen.Height) = (1280, 720);
        Camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(100, Flat + 30, 100);
        Camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer(ConstDefine.Layer_Ground) };
        ground.Transform.Position = new Vector3(120, Flat, 120);
        ground.AddComponent<BoxCollider>().Size = new Vector3(240, 0, 240);
        Control = Camera.SceneObject.AddComponent<SLGCameraControl>();
        if (handler) Camera.SceneObject.AddComponent<BigMapInputHandler>().mMaxMoveSpeed = 100;
        Map.Launch();
        // The map's own first loads settle before any avatar is asked for.
        Map.Run(0.5);
        var grid = new BigMapGridBlockData(240, 240);
        foreach (var (x, z) in blocked ?? []) grid.SetData(x, z, 1);
        Map.System.GetBlockManager().OnBlockDataLoaded(grid);
        TableDataCache.AddModelInfo(Castle2, TableDataCache.ModelType_Build, "castle.prefab", "", "", "", 1, 2, 0, "2 2 2");
        TableDataCache.AddModelInfo(Castle3, TableDataCache.ModelType_Build, "castle.prefab", "", "", "", 1, 3, 0, "3 2 3");
        Run($"Map = GameFramework.BigMapLuaInterface Map.SetBigMapSize(0, 0, 240, 240, {Flat}) states = {{}} " +
               "function record(blocked, x, z) states[#states + 1] = string.format('%s %d %d', tostring(blocked), x, z) end");
        Map.Frame();
    }

    public HeadlessHost Host => Map.World.Host;

    public BigMapDragableManager Manager => Map.System.GetDragObjManager();

    public DragableCastle Avatar(string name) => (DragableCastle)Manager.GetDragObject(name)!;

    /// <summary>Places an avatar through the facade whose states go to the "states" list, and runs a frame for its group.</summary>
    public DragableCastle Place(string name, int model = Castle2, int x = 100, int z = 100, bool blocked = false, int width = 4, int rangeLine = 5)
    {
        Run($"Map.CreateCastleAvatar('{name}', {model}, {x}, {z}, {(blocked ? "true" : "false")}, 0, 0, {width}, {width}, {rangeLine}, record)");
        Map.Frame();
        return Avatar(name);
    }

    public List<string> States() =>
        ((string)Run("return table.concat(states, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The ground point at the flat height of a world x and z.</summary>
    public Vector2 ScreenOf(float x, float z) => ScreenOf(new Vector3(x, Flat, z));

    public void Pointer(Vector2 at, bool down, int frames = 1)
    {
        Host.SetPointer(at, down);
        Host.Step(frames);
    }

    /// <summary>A press, a drag over some frames and a release at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Pointer(from, true, 2);
        for (var i = 1; i <= frames; i++) Pointer(Vector2.Lerp(from, to, (float)i / frames), true);
        Pointer(to, false, 2);
    }

    /// <summary>A drag from the avatar's model that lifts off above the ground point (x, z), where the root then stands.</summary>
    public void DragAvatar(DragableCastle avatar, float x, float z, int frames = 10) =>
        Drag(ScreenOf(avatar.GetMainObject()!.Transform.Position), ScreenOf(x, z), frames);

    public static Color PlatformColor(DragableCastle avatar) =>
        avatar.Platform!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.GetColor(Material.ColorProperty);

    public static Color LineColor(DragableCastle avatar) => avatar.RangeLine!.GetComponent<LineRenderer>()!.StartColor;

    public List<string> Errors() => Map.Errors();

    public void Dispose()
    {
        DisposeLua();
        Map.Dispose();
    }
}
