/*
 * Sets up the map world that the building, NPC and plate tests share. The constructor gives
 * DrawnMap the templates and binary files below and a callback that starts the managers, fills the
 * table rows, runs the test's own callback, seeds the random source and clears the log, in that
 * order, before the map is entered. A test then adds entities with Building or Npc, lets time pass
 * with Run and reads the result through Wrap, Plates and Errors. Constants, rows and templates
 * depend on one another and have to be changed together.
 */
using System.Numerics;
using Client.Tests.WorldMap.Core;
using Client.Tests.WorldMap.Render;
using Engine;
using ZORizadizav;

namespace Client.Tests.WorldMap.Models;

/// <summary>
/// A drawn world map with the managers the models need (the animation manager and the shadow pool) and small model,
/// effect and plate templates with their table rows. Buildings and NPCs stand round (43, 43), inside the first tile
/// the camera looks at; the random source is seeded.
/// </summary>
public sealed class ModelMap : IDisposable
{
    /// <summary>
    /// These ids are passed to AddModelInfo as they stand. Beast and FlatBeast share one prefab and
    /// differ in scale, 0.5 against 0.
    /// </summary>
    public const int Keep = 1, Hut = 2, Beast = 10, FlatBeast = 11, Statue = 12, Wolf = 13;
    /// <summary>
    /// AddEffectInfo takes no id, so these are the positions of the rows in FillRows, counted from
    /// 0; a row put in before another shifts the ones behind it.
    /// </summary>
    public const int FlagFx = 0, BeaconFx = 1, LostFx = 2;
    /// <summary>
    /// Also row positions, in the order of the AddUIControlInfo calls. They are not the plate
    /// types: OddPlate is row 4 with type 7.
    /// </summary>
    public const int NamePlate = 0, NpcPlate = 1, HeadPlate = 2, CityPlate = 3, OddPlate = 4;
    public const int BeaconClickType = 9;

    /// <summary>
    /// The name and position are pasted into the JSON as text, so pos must be a JSON array and the
    /// name must need no escaping.
    /// </summary>
    static string Cube(string name, string pos = "[0, 0.5, 0]") =>
        $$"""{ "name": "{{name}}", "position": {{pos}}, "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer", "fields": { "sharedMaterial": { "$ref": "worldmap/stone.mat" } } }] }""";

    static string Text(string name) => $$"""{ "name": "{{name}}", "components": [{ "type": "TextMesh", "fields": { "font": { "$ref": "worldmap/plate.ttf" } } }] }""";

    /// <summary>
    /// The picture must be a worldmap/ entry of Files.
    /// </summary>
    static string Sprite(string name, string png = "bg.png") =>
        $$"""{ "name": "{{name}}", "components": [{ "type": "SpriteRenderer", "fields": { "sprite": { "$ref": "worldmap/{{png}}" }, "sharedMaterial": { "$ref": "worldmap/plate.mat" } } }] }""";

    /// <summary>
    /// clips is a comma-separated run of $ref objects. The child has to be called Body, because the
    /// curves of both clips move that path and tests look it up by name.
    /// </summary>
    static string Figure(string clips) => $$"""
        { "name": "Beast", "components": [{ "type": "BoxCollider", "fields": { "size": [0.5, 0.5, 0.5] } },
            { "type": "Animation", "fields": { "clips": [{{clips}}], "playAutomatically": false } }],
          "children": [{{Cube("Body")}}] }
        """;

    /// <summary>
    /// Text assets by content path. Tests lean on details here: the keep has a FlagPoint and a
    /// UIPoint while the hut has neither, and the idle clip raises Body from 0.5 to 0.6 within a
    /// second, which tells a running clip from a restarted one.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Content = new Dictionary<string, string>
    {
        ["common/Shadow.prefab"] = """{ "name": "Shadow" }""",
        ["worldmap/stone.mat"] = """{ "shader": "Unlit/Color", "color": [0.7, 0.7, 0.7, 1] }""",
        ["worldmap/plate.mat"] = """{ "shader": "Unlit/Color", "color": [0.1, 0.1, 0.1, 1], "enableInstancing": true }""",
        ["worldmap/keep.prefab"] = $$"""
            { "name": "Keep", "components": [{ "type": "BoxCollider", "fields": { "size": [2, 3, 2] } }],
              "children": [{{Cube("Wall")}}, { "name": "FlagPoint", "position": [0, 3, 0] }, { "name": "UIPoint", "position": [0, 4, 0] }] }
            """,
        ["worldmap/hut.prefab"] = $$"""{ "name": "Hut", "components": [{ "type": "BoxCollider" }], "children": [{{Cube("Hall")}}] }""",
        ["worldmap/beast.prefab"] = Figure("""{ "$ref": "worldmap/idle.anim" }, { "$ref": "worldmap/walk.anim" }"""),
        ["worldmap/wolf.prefab"] = Figure("""{ "$ref": "worldmap/idle.anim" }, { "$ref": "worldmap/walk.anim" }"""),
        ["worldmap/statue.prefab"] = Figure("""{ "$ref": "worldmap/idle.anim" }"""),
        ["worldmap/idle.anim"] = """{ "wrapMode": "Loop", "length": 1, "curves": [{ "path": "Body", "property": "localPosition.y", "keys": [[0, 0.5], [1, 0.6]] }] }""",
        ["worldmap/walk.anim"] = """{ "wrapMode": "Loop", "length": 1, "curves": [{ "path": "Body", "property": "localPosition.y", "keys": [[0, 0.5], [1, 0.8]] }] }""",
        ["worldmap/flag.prefab"] = $$"""{ "name": "Flag", "children": [{{Cube("Cloth")}}] }""",
        ["worldmap/beacon.prefab"] = $$"""{ "name": "Beacon", "components": [{ "type": "BoxCollider" }], "children": [{{Cube("Light")}}] }""",
        ["worldmap/plate_name.prefab"] = $$"""{ "name": "NamePlate", "children": [{{Sprite("New Sprite")}}, {{Text("LabelName")}}, {{Text("LabelLv")}}] }""",
        ["worldmap/plate_npc.prefab"] = $$"""{ "name": "NpcPlate", "children": [{{Sprite("New Sprite")}}, {{Text("LabelName")}}, {{Text("LabelLv")}}] }""",
        ["worldmap/plate_head.prefab"] = $$"""{ "name": "HeadPlate", "children": [{{Sprite("icon")}}, {{Text("text1")}}, {{Text("text2")}}] }""",
        ["worldmap/plate_city.prefab"] = $$"""
            { "name": "CityPlate", "children": [
              { "name": "Object3", "children": [{{Sprite("Slider", "common_jindutiao_lv.png")}}, {{Text("LabelName")}}] },
              { "name": "Object1", "children": [{{Sprite("AllianceBg")}}, {{Text("AllianceName")}}] },
              { "name": "Object2", "children": [{{Sprite("AllianceCityBg")}}, {{Text("AllianceCityName")}}] }] }
            """,
        ["worldmap/plate_odd.prefab"] = """{ "name": "OddPlate" }""",
    };

    /// <summary>
    /// The font is read from the system when the type is initialised, so on a machine without that
    /// file the first ModelMap fails with a type initialisation error.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, byte[]> Files = new Dictionary<string, byte[]>
    {
        ["worldmap/plate.ttf"] = File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        ["worldmap/bg.png"] = Png(20, 20),
        ["worldmap/common_jindutiao_lv.png"] = Png(10, 4),
        ["worldmap/common_jindutiao_hong.png"] = Png(10, 4),
        ["worldmap/icon_a.png"] = Png(8, 8),
        ["worldmap/icon_b.png"] = Png(8, 8),
    };

    public readonly DrawnMap Drawn;

    /// <param name="rows">Runs after the sample rows are filled, before the map is entered.</param>
    public ModelMap(Action? rows = null)
    {
        Drawn = new DrawnMap(moreContent: Content, files: Files, beforeEnter: world =>
        {
            // The global prefix is needed because the plain name would find the namespace
            // Client.Tests.WorldMap.Core from here.
            var core = global::Core.Instance;
            Assert.True(core.CreateOtherModuleAndInit());
            core.ShareResPool!.OnResourceInit();
            FillRows();
            // Comes after the sample rows, so that a test can add to or override what they set.
            rows?.Invoke();
            RandomSource.InitState(7);
            // The model rows read the quality level; it settles (and says so) once, here.
            _ = GameQuality.QualityLevel;
            // Tests compare whole error lists, so messages from the set-up must be gone before the
            // map is entered.
            lock (world.World.Logs) world.World.Logs.Clear();
        });
    }

    static void FillRows()
    {
        TableDataCache.AddModelInfo(Keep, TableDataCache.ModelType_Build, "keep.prefab", "", "", "", 1, 2, 0, "2 3 2");
        TableDataCache.AddModelInfo(Hut, TableDataCache.ModelType_Build, "hut.prefab", "", "", "", 1, 1, 0, "1 1 1");
        // The first number after the texts is the scale: at 0.5, a width of 1.2 world units is 2.4
        // in the model's own units.
        TableDataCache.AddModelInfo(Beast, TableDataCache.ModelType_MonsterGroup, "beast.prefab", "", "", "", 0.5f, 1, 0, "1 1 1");
        TableDataCache.AddModelInfo(FlatBeast, TableDataCache.ModelType_MonsterGroup, "beast.prefab", "", "", "", 0, 1, 0, "1 1 1");
        TableDataCache.AddModelInfo(Statue, TableDataCache.ModelType_MonsterGroup, "statue.prefab", "", "", "", 1, 1, 0, "1 1 1");
        TableDataCache.AddModelInfo(Wolf, TableDataCache.ModelType_MonsterGroup, "wolf.prefab", "", "", "", 1, 1, 0, "1 1 1");
        // The four figures get the same clip names, though the statue's prefab carries only the
        // idle clip.
        foreach (var id in new[] { Beast, FlatBeast, Statue, Wolf }) TableDataCache.SetModelAnimNames(id, "walk", "idle", "", "", "", "", "", "", "walk", "idle");
        TableDataCache.AddEffectInfo("flag.prefab", "FlagPoint", -1, 0, false);
        TableDataCache.AddEffectInfo("beacon.prefab", "", BeaconClickType, 2, true);
        TableDataCache.AddEffectInfo("flag.prefab", "NoSuchPoint", -1, 0, false);
        TableDataCache.AddUIControlInfo("plate_name.prefab", "UIPoint", 0);
        TableDataCache.AddUIControlInfo("plate_npc.prefab", "", 1);
        TableDataCache.AddUIControlInfo("plate_head.prefab", "", 2);
        TableDataCache.AddUIControlInfo("plate_city.prefab", "UIPoint", 3);
        TableDataCache.AddUIControlInfo("plate_odd.prefab", "", 7);
        // Colour index 1 is green, which the name plate test expects on its label.
        TableDataCache.AddColor(1, 0, 1, 0);
    }

    public MapWorld Map => Drawn.Map;

    public BigMapRenderManager Render => Drawn.Render;

    public BigMapUIManager Plates => BigMapUIManager.Get()!;

    /// <summary>
    /// Type 3 and the id are what the model's MapObjectBindData must report.
    /// </summary>
    public BuildingsEntity Building(uint id, int model = Keep, float x = 43, float z = 43) =>
        (BuildingsEntity)Map.Registry.CreateBuildingsEntity(3, id, model, x, z)!;

    public NPCEntity Npc(uint id, int model = Beast, float x = 43.2f, float z = 43.2f) =>
        (NPCEntity)Map.Registry.CreateNPCEntity(4, id, model, x, z)!;

    /// <summary>
    /// A wrapper of another type throws at the cast, while a null passes through it and fails at
    /// its first use.
    /// </summary>
    public T Wrap<T>(BigMapEntity entity) where T : BigMapEntityRenderWrapBase => (T)Render.GetRenderWrap(entity.EntityID)!;

    /// <summary>Frames of the given step until this much game time has passed.</summary>
    public void Run(double seconds = 1, double dt = 0.05) => Map.Run(seconds, dt);

    public List<string> Errors() => Map.Errors();

    /// <summary>A plain white picture of the size, as PNG bytes.</summary>
    static byte[] Png(int w, int h)
    {
        var white = new Color32[w * h];
        Array.Fill(white, new Color32(255, 255, 255, 255));
        return new Texture2D(w, h, white).EncodeToPNG();
    }

    public void Dispose() => Drawn.Dispose();
}
