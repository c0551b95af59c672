using System.Numerics;
using Client.Tests.WorldMap.Core;
using Engine;
using Lua;

namespace Client.Tests.WorldMap.Render;

/// <summary>
/// A world map of 3 × 3 tiles of 80 units that is entered and draws: small tile, tree, rock and gate templates ship in
/// the content bundles with the march views' soldiers and lines, the camera looks at the first tile's centre, and
/// scripts reach the facade through a VM of their own.
/// </summary>
public sealed class DrawnMap : ScriptedFixture, IDisposable
{
    public const float Tile = 80;

    public static readonly IReadOnlyDictionary<string, string> Templates = new Dictionary<string, string>(Client.Tests.March.View.MarchViews.Templates)
    {
        ["worldmap/tile.prefab"] = """
            { "name": "Tile", "components": [{ "type": "BoxCollider", "fields": { "size": [80, 0.2, 80] } }],
              "children": [{ "name": "Surface", "rotation": [90, 0, 0], "scale": [80, 80, 1], "components": [
                { "type": "MeshFilter", "fields": { "primitive": "Quad" } }, { "type": "MeshRenderer" }] }] }
            """,
        ["worldmap/tree.prefab"] = """
            { "name": "Tree", "components": [{ "type": "BoxCollider" }],
              "children": [
                { "name": "Crown", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } },
                  { "type": "MeshRenderer", "fields": { "sharedMaterial": { "$ref": "worldmap/leaf.mat" } } }] },
                { "name": "Hidden", "active": false, "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } },
                  { "type": "MeshRenderer", "fields": { "sharedMaterial": { "$ref": "worldmap/bark.mat" } } }] }] }
            """,
        ["worldmap/rock.prefab"] = """{ "name": "Rock", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }] }""",
        ["worldmap/gate.prefab"] = """{ "name": "Gate", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }] }""",
        ["worldmap/quad_grid.prefab"] = """
            { "name": "Square", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Quad" } },
              { "type": "MeshRenderer", "fields": { "sharedMaterial": { "$ref": "worldmap/square.mat" } } }] }
            """,
        ["worldmap/square.mat"] = """{ "shader": "Builtin/AlphaBlink", "color": [1, 1, 1, 0.5] }""",
        ["worldmap/territory.prefab"] = """
            { "name": "Territory", "components": [{ "type": "MeshFilter" },
              { "type": "MeshRenderer", "fields": { "sharedMaterial": { "$ref": "worldmap/border.mat" } } }] }
            """,
        ["worldmap/border.mat"] = """{ "shader": "Builtin/Transparent/Unlit", "color": [1, 1, 1, 1] }""",
        ["worldmap/leaf.mat"] = """{ "shader": "Unlit/Color", "color": [0.2, 0.6, 0.2, 1] }""",
        ["worldmap/bark.mat"] = """{ "shader": "Unlit/Color", "color": [0.4, 0.3, 0.2, 1] }""",
    };

    public readonly MapWorld Map;

    /// <param name="content">Whether the templates ship (a content build); without them nothing can be drawn.</param>
    /// <param name="moreContent">Content shipped beside the templates.</param>
    /// <param name="files">Binary content shipped beside them.</param>
    /// <param name="beforeEnter">Runs once the base data is set, just before the map is entered.</param>
    /// <param name="scenery">Scenery per tile index, placed by its tree template.</param>
    public DrawnMap(bool content = true, bool enter = true, IReadOnlyDictionary<string, string>? moreContent = null,
        IReadOnlyDictionary<string, byte[]>? files = null, Action<MapWorld>? beforeEnter = null, params (int terrain, Vector3 pos)[] scenery)
    {
        Map = content ? new MapWorld(files, Templates.Concat(moreContent ?? new Dictionary<string, string>()).ToDictionary()) : new MapWorld();
        if (!enter) return;
        Map.InitMap(MapWorld.Env(3 * Tile, 3 * Tile, Tile, scenery.Select(s => (s.terrain, s.pos, 1f)).ToArray()));
        LookAt(Tile / 2, Tile / 2);
        beforeEnter?.Invoke(Map);
        Map.Launch();
        if (content) return;
        // Without content the grid's square template fails to load at the entry; that line is not the test's.
        Map.Frame();
        lock (Map.World.Logs) Map.World.Logs.RemoveAll(line => line.message.Contains("quad_grid.prefab"));
    }

    public BigMapSystem System => Map.System;

    public BigMapRenderManager Render => System.GetRenderManager();

    public TerrainEntity TileAt(int index) => (TerrainEntity)Map.Registry.GetEntityByEntityId(index + 1)!;

    /// <summary>The main camera high above a ground point, looking straight down, so the culling reaches just the tile there.</summary>
    public Camera LookAt(float x, float z)
    {
        var camera = Util.GetMainCamera() ?? Map.AddCamera(x, z);
        camera.Transform.Position = new Vector3(x, 40, z);
        camera.Transform.EulerAngles = new Vector3(90, 45, 0);
        camera.FieldOfView = 20;
        return camera;
    }

    /// <summary>Frames of 0.05 s until this much game time has passed: culling passes, loads and render ticks.</summary>
    public void Run(double seconds = 1) => Map.Run(seconds);

    public SceneObject? Root(eBigMapEntityType kind) => SceneObject.FindByName("Root_" + kind);

    /// <summary>On the test's VM the facade is GameFramework.BigMapLuaInterface, also "Map".</summary>
    protected override void Prepare(LuaState lua) => lua.DoString("Map = GameFramework.BigMapLuaInterface");

    public void Dispose()
    {
        DisposeLua();
        Map.Dispose();
    }
}
