/*
 * Builds the running client that the march view tests share as their fixture. The constructor adds
 * the march templates to the shipped content, launches the world, creates a resource context and
 * fills the model table, in that order. Tests then make a render system bound to that context,
 * create views on it and run frames to let loads complete. Disposing gives up the context before
 * the world.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;
using MarchSystem;
using ResGroupSystem;

namespace Client.Tests.March.View;

/// <summary>
/// A launched client on a stepped clock (animation manager, shadow pool, resources) with a resource context of its
/// own and small march templates: a 3D soldier with "idle" and "run" clips, a sprite rider with direction clips, and
/// a line with a scrolling material at "_USpeed" -1.
/// </summary>
public sealed class MarchViews : IDisposable
{
    /// <summary>
    /// These ids tie the model table rows, the army compositions and the calls on views together.
    /// Missing has a table row but no prefab among the templates.
    /// </summary>
    public const int Soldier = 1, Rider = 2, Missing = 3;
    public const string LineTemplate = "line.prefab";

    /// <summary>
    /// Keys are content paths, and the $ref values inside the texts have to match them. The idle
    /// and run clips both loop over one second, which tests that compare clip times rely on.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Templates = new Dictionary<string, string>
    {
        ["march/soldier_blue.prefab"] = """
            { "name": "Soldier", "components": [
                { "type": "Animation", "fields": { "clip": { "$ref": "march/idle.anim" }, "clips": [{ "$ref": "march/idle.anim" }, { "$ref": "march/run.anim" }], "playAutomatically": false } },
                { "type": "BoxCollider", "fields": { "center": [0, 1, 0], "size": [1, 2, 1] } }],
              "children": [{ "name": "Body", "components": [{ "type": "MeshFilter", "fields": { "primitive": "Cube" } }, { "type": "MeshRenderer" }] }] }
            """,
        ["march/idle.anim"] = """{ "wrapMode": "Loop", "length": 1, "curves": [{ "path": "Body", "property": "localPosition.y", "keys": [[0, 1], [1, 1]] }] }""",
        ["march/run.anim"] = """{ "wrapMode": "Loop", "length": 1, "curves": [{ "path": "Body", "property": "localPosition.y", "keys": [[0, 1], [0.5, 1.2], [1, 1]] }] }""",
        ["march/rider_blue.prefab"] = $$"""
            { "name": "Rider", "components": [{ "type": "SpriteRenderer" }, { "type": "SpriteAnimation", "fields": { "mAnimData": { "mClipList": [{{RiderClips()}}] } } }] }
            """,
        ["march/line.prefab"] = """
            { "name": "Line", "components": [{ "type": "LineRenderer", "fields": { "sharedMaterial": { "$ref": "march/flow.mat" } } }] }
            """,
        ["march/line2.prefab"] = """
            { "name": "Line2", "components": [{ "type": "LineRenderer", "fields": { "sharedMaterial": { "$ref": "march/flow.mat" } } }] }
            """,
        ["march/flow.mat"] = """{ "shader": "Builtin/ScrollTexture", "floats": { "_USpeed": -1 } }""",
    };

    /// <summary>
    /// Eleven clips from dir0 to dir180 in steps of 18 degrees, so i = 5 gives dir90. They cover
    /// half a turn; the other half is shown by mirroring.
    /// </summary>
    static string RiderClips() =>
        string.Join(", ", Enumerable.Range(0, 11).Select(i => $$"""{ "name": "dir{{i * 18}}", "angle": {{i * 18}}, "frames": [{ "num": 0 }] }"""));

    public readonly ClientWorld World;
    public readonly ResContext Context;
    static int s_contexts;
    /// <summary>
    /// Contexts are created and destroyed by name, so each fixture takes a new number from the
    /// static counter. The interlocked increment keeps names distinct even when fixtures are built
    /// at the same time.
    /// </summary>
    readonly string contextName = "MarchViews" + Interlocked.Increment(ref s_contexts);

    public MarchViews()
    {
        var content = new Dictionary<string, string>(ShippedContent.WithLanguage);
        // Assigning by key lets a march template replace shipped content at the same path, where
        // Add would throw.
        foreach (var (path, text) in Templates) content[path] = text;
        World = new ClientWorld(content: content);
        World.BuildStartScene();
        World.Host.Step(ClientWorld.LaunchFrames);
        Context = ResContextManager.Get().CreateContext(contextName, false, 5)!;
        // The table names the red prefab while the template is stored as
        // march/soldier_blue.prefab. The colour and folder differ, so renaming one side means
        // checking the other.
        TableDataCache.AddModelInfo(Soldier, TableDataCache.ModelType_Character, "soldier_red.prefab", "", "", "", 1, 1, 0, "1|2|1");
        TableDataCache.SetModelAnimNames(Soldier, "run", "idle", "", "", "", "", "run", "", "", "idle");
        TableDataCache.AddModelInfo(Rider, TableDataCache.ModelType_Character, "rider_red.prefab", "", "", "", 1, 1, 0, "1|2|1");
        TableDataCache.AddModelInfo(Missing, TableDataCache.ModelType_Character, "nothing_red.prefab", "", "", "", 1, 1, 0, "1|1|1");
        // Cleared last, so that messages from the launch do not appear in the lists that tests
        // compare with Errors.
        lock (World.Logs) World.Logs.Clear();
    }

    public MarchRenderSystem System(bool budget)
    {
        // With a budget, views wait for the system's Update to start their loads; tests without
        // one force an army's load or let its controller ask for it.
        var system = new MarchRenderSystem(budget);
        system.SetResContext(Context);
        return system;
    }

    public static MarchArmyModelData Composition(params (int modelId, int count)[] rows)
    {
        var data = new MarchArmyModelData();
        foreach (var (modelId, count) in rows) data.AddRow(modelId, count, 1);
        return data;
    }

    /// <summary>An army view of the rows, made by the system and given its composition.</summary>
    public static MarchArmyObject Army(MarchRenderSystem system, params (int modelId, int count)[] rows)
    {
        // The view is returned without a load started; the composition has to be set first, as it
        // says how many models of each kind to build.
        var view = system.CreateMarchArmyObject(null, Vector3.Zero, true, null);
        view.SetModelData(Composition(rows));
        return view;
    }

    /// <summary>Frames of the given unscaled length: loads complete within these.</summary>
    public void Frames(int count = 10, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < count; i++) World.Frame(dt);
    }

    public List<string> Errors() => World.Errors();

    public void Dispose()
    {
        ResContextManager.Get().DestroyContext(contextName);
        World.Dispose();
    }
}
