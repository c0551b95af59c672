using System.Numerics;
using Client.Tests.March.View;
using Client.Tests.Resources;
using Engine;
using Lua;

namespace Client.Tests.March.Scenes;

/// <summary>
/// A launched client on a stepped clock with the small templates the scene helpers load: level models with and
/// without "idle" clips and box colliders, a name plate with and without its 3D text, a guide line, an effect, and
/// the march views' soldier and line. Scenes are built in the test; scripts run on the client's VM.
/// </summary>
public sealed class SceneStage : IDisposable
{
    /// <summary>Model rows: a tower (a building with "idle" and "showidle" clips, its box off centre), an idol (a character with "showidle" only), a rock (no clips).</summary>
    public const int Tower = 11, Idol = 12, Rock = 13, Soldier = MarchViews.Soldier;
    public const float Floor = 10;

    public static readonly IReadOnlyDictionary<string, string> Templates = new Dictionary<string, string>(MarchViews.Templates)
    {
        ["dungeon/tower.prefab"] = """
            { "name": "Tower", "components": [
                { "type": "BoxCollider", "fields": { "center": [1, 0, 2], "size": [1, 1, 1] } },
                { "type": "Animation", "fields": { "clips": [{ "$ref": "dungeon/showidle.anim" }, { "$ref": "dungeon/idle.anim" }], "playAutomatically": false } }],
              "children": [{ "name": "Body", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }] }] }
            """,
        ["dungeon/idol.prefab"] = """
            { "name": "Idol", "components": [{ "type": "Animation", "fields": { "clips": [{ "$ref": "dungeon/showidle.anim" }], "playAutomatically": false } }],
              "children": [{ "name": "Body", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }] }] }
            """,
        ["dungeon/rock.prefab"] = """{ "name": "Rock", "children": [{ "name": "Body", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }] }] }""",
        ["dungeon/idle.anim"] = """{ "wrapMode": "Once", "length": 1, "curves": [{ "path": "Body", "property": "localPosition.y", "keys": [[0, 0], [1, 0.2]] }] }""",
        ["dungeon/showidle.anim"] = """{ "wrapMode": "Once", "length": 1, "curves": [{ "path": "Body", "property": "localPosition.y", "keys": [[0, 0], [1, 0.1]] }] }""",
        ["dungeon/plate.prefab"] = """{ "name": "Plate", "children": [{ "name": "Text", "components": [{ "type": "TextMesh" }] }] }""",
        ["dungeon/plain_plate.prefab"] = """{ "name": "PlainPlate" }""",
        ["dungeon/guide.prefab"] = """{ "name": "Guide", "children": [{ "name": "Line", "components": [{ "type": "LineRenderer" }] }] }""",
        ["dungeon/glow.prefab"] = """{ "name": "Glow" }""",
    };

    public readonly ClientWorld World;

    public SceneStage()
    {
        var content = new Dictionary<string, string>(ShippedContent.WithLanguage);
        foreach (var (path, text) in Templates) content[path] = text;
        World = new ClientWorld(content: content);
        World.BuildStartScene();
        World.Host.Step(ClientWorld.LaunchFrames);
        TableDataCache.AddModelInfo(Tower, 1, "tower.prefab", "", "", "", 1, 1, 0, "2|3|2");
        TableDataCache.AddModelInfo(Idol, TableDataCache.ModelType_Character, "idol.prefab", "", "", "", 1, 1, 0, "1|1|1");
        TableDataCache.AddModelInfo(Rock, 1, "rock.prefab", "", "", "", 1, 1, 0, "1|1|1");
        TableDataCache.AddModelInfo(Soldier, TableDataCache.ModelType_Character, "soldier_red.prefab", "", "", "", 1, 1, 0, "1|2|1");
        TableDataCache.SetModelAnimNames(Soldier, "run", "idle", "", "", "", "", "run", "", "", "idle");
        lock (World.Logs) World.Logs.Clear();
    }

    public float Now => Time.RealTimeSinceStartup;

    /// <summary>
    /// A dungeon of levels "Levels/Level{id}" on the floor, each with a 2 × 1 × 2 box collider whose centre is the
    /// level's point, and the helper on "Dungeon" with its table of them (no models).
    /// </summary>
    public DungeonRenderHelper Dungeon(params (int id, float x, float z)[] levels)
    {
        var root = new SceneObject("Levels");
        var table = new List<DungeonRenderHelper.LevelData>();
        foreach (var (id, x, z) in levels) table.Add(new DungeonRenderHelper.LevelData { levelID = id, node = Level(root, id, x, z) });
        var helper = new SceneObject("Dungeon").AddComponent<DungeonRenderHelper>();
        helper.levelData = table.ToArray();
        return helper;
    }

    public static SceneObject Level(SceneObject root, int id, float x, float z)
    {
        var node = new SceneObject("Level" + id);
        node.Transform.SetParent(root.Transform, false);
        node.Transform.Position = new Vector3(x, Floor, z);
        node.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        node.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.5f, 0);
        return node;
    }

    /// <summary>Frames of a sixtieth of a second: asynchronous loads complete within a few.</summary>
    public void Frames(int count = 10)
    {
        for (var i = 0; i < count; i++) World.Frame();
    }

    /// <summary>Frames until this much more real time has passed.</summary>
    public void Run(double seconds, double dt = 0.05)
    {
        var end = World.Runtime.Clock.RealTimeSinceStartup + seconds;
        while (World.Runtime.Clock.RealTimeSinceStartup < end - 1e-9) World.Frame(dt);
    }

    /// <summary>The launched client's VM.</summary>
    public LuaState Lua => Core.Instance.LuaMgr!.luaState!;

    /// <summary>Live objects, in every scene, whose name starts so: copies of a template are named after it.</summary>
    public static List<SceneObject> Alive(string namePrefix)
    {
        var found = new List<SceneObject>();
        var scenes = EngineRuntime.Current.Scenes;
        void Walk(SceneObject o)
        {
            if (o.Name.StartsWith(namePrefix, StringComparison.Ordinal)) found.Add(o);
            foreach (var c in o.Transform.Children) Walk(c.SceneObject);
        }
        foreach (var scene in scenes.LoadedScenes.Append(scenes.KeptScene))
            foreach (var root in scene.RootObjects)
                if (root) Walk(root);
        return found;
    }

    public List<string> Errors() => World.Errors();

    public void Dispose()
    {
        World.Dispose();
    }
}
