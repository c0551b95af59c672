/*
 * Checks loading assets from bundles: names, types, async loads, unloading, templates, scenes and
 * clips. Each test describes a bundle with a BundleWriter, and Open writes it to the test folder
 * and loads it as a real file. The content world registers this assembly's components, which lets
 * template JSON name Holder, and it collects the logged errors that failed loads leave behind.
 * References between bundles resolve against the bundles loaded at that moment, so a test opens
 * the bundle referred to first. Disposing the content world unloads every bundle, so none is left
 * for the next test.
 */
using System.Numerics;

namespace Engine.Tests.Content;

public sealed class AssetLoadTests : IDisposable
{
    readonly ContentWorld content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The null-forgiving mark means a bundle that fails to load shows up as a null in the test
    /// that uses it.
    /// </summary>
    AssetBundle Open(BundleWriter writer) => AssetBundle.LoadFromFile(content.Write(writer))!;

    [Fact]
    public void Assets_answer_to_path_file_name_and_stem_in_any_case_unless_the_name_is_shared()
    {
        // Logo.txt has a unique file name, so its path, name and stem all work; icon.txt lies in
        // two folders and answers only to its full path.
        var bundle = Open(ContentWorld.Texts("t.vantor3d", "t/Logo.txt", "t/a/icon.txt", "t/b/icon.txt"));
        Assert.Equal("t/Logo.txt", bundle.LoadAsset<TextAsset>("logo.TXT")!.Text);
        Assert.Equal("t/Logo.txt", bundle.LoadAsset<TextAsset>("LOGO")!.Text);
        Assert.Equal("t/b/icon.txt", bundle.LoadAsset<TextAsset>("T/B/Icon.txt")!.Text);
        // Both names lead to one cached object, not to two loads of the same bytes.
        Assert.Same(bundle.LoadAsset<TextAsset>("t/Logo.txt"), bundle.LoadAsset<TextAsset>("Logo.txt"));
        Assert.Null(bundle.LoadAsset<TextAsset>("icon.txt"));
        Assert.Contains(content.Errors, e => e == "[AssetBundle.LoadAsset] t.vantor3d has no asset 'icon.txt'");
    }

    [Fact]
    public void A_type_the_asset_cannot_become_answers_null()
    {
        var bundle = Open(ContentWorld.Texts("t.vantor3d", "t/a.txt"));
        Assert.Null(bundle.LoadAsset<SceneObject>("a.txt"));
        Assert.Null(bundle.LoadAsset<AnimationClip>("a.txt"));
        // Asking for a base type gives the asset's own type, so the caller gets a TextAsset here.
        Assert.IsType<TextAsset>(bundle.LoadAsset("a.txt", typeof(EngineObject)));
        Assert.Empty(bundle.LoadAllAssets<SceneObject>());
    }

    [Fact]
    public void Async_loads_finish_in_a_later_frame()
    {
        // Forty assets are enough to spread the load of all over several frames, while the single
        // load is done after one.
        var bundle = Open(ContentWorld.Texts("t.vantor3d", Enumerable.Range(0, 40).Select(i => $"t/{i:D2}.txt").ToArray()));
        var one = bundle.LoadAssetAsync<TextAsset>("07.txt");
        var all = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        Assert.False(one.IsDone);
        content.World.Frame();
        Assert.True(one.IsDone);
        Assert.Equal("t/07.txt", ((TextAsset)one.Asset!).Text);
        Assert.False(all.IsDone);
        // The open range shows that work has begun and is not finished after the first frame.
        Assert.InRange(all.Progress, 0.01f, 0.99f);
        content.World.Frame();
        content.World.Frame();
        Assert.True(all.IsDone);
        Assert.Equal(40, all.AllAssets.Length);
    }

    [Fact]
    public void Unload_keeps_taken_objects_when_asked_and_destroys_them_otherwise()
    {
        var keep = Open(ContentWorld.Texts("keep.vantor3d", "keep/a.txt"));
        var kept = keep.LoadAsset<TextAsset>("a.txt")!;
        keep.Unload(false);
        // The text was taken before the unload, and Unload(false) leaves such objects alive.
        Assert.True(kept);
        // The comparison is overloaded: an unloaded bundle equals null although the reference
        // still points to an object. That is why the next line can call it and get a logged error,
        // not an exception.
        Assert.True(keep == null);
        Assert.Null(keep!.LoadAsset<TextAsset>("a.txt"));
        Assert.Contains(content.Errors, e => e == "[AssetBundle.LoadAsset] keep.vantor3d is unloaded");

        var drop = Open(ContentWorld.Texts("drop.vantor3d", "drop/a.txt"));
        var dropped = drop.LoadAsset<TextAsset>("a.txt")!;
        drop.Unload(true);
        // Unload(true) destroys what was loaded from the bundle, so the text now compares equal to
        // null.
        Assert.True(dropped == null);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_template_builds_its_tree_with_every_kind_of_field_and_instances_are_independent_copies()
    {
        // Opened before the template is loaded, because a reference into a bundle that is not
        // loaded would stay empty.
        var shared = Open(ContentWorld.Texts("shared.vantor3d", "shared/words.txt"));
        var ui = new BundleWriter("ui.vantor3d");
        ui.AddAsset("ui/Panel.prefab", AssetKinds.Template, ContentWorld.Utf8("""
            {
              "name": "Panel", "layer": 5, "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [{ "type": "Holder", "fields": {
                "text": { "$ref": "shared/words.txt" }, "count": 7, "speed": 1.5, "label": "hi", "flag": true, "rank": "High",
                "offset": [1, 0, -1], "turn": [0, 0, 0, 1], "tint": [1, 0, 0], "ids": [3, 4], "tags": ["a", "b"],
                "slot": { "name": "s", "size": 2 }, "hidden": 9,
                "curve": { "keys": [{ "time": 0, "value": 0, "outTangent": 1 }, { "time": 1, "value": 2, "inTangent": 1 }] } } }],
              "children": [{ "name": "Child", "active": false, "children": [{ "name": "Leaf" }] }]
            }
            """), ["shared/words.txt"]);
        var template = Open(ui).LoadAsset<SceneObject>("Panel.prefab")!;

        // A template belongs to no scene; only its instances are placed in one.
        Assert.Null(template.Scene);
        var h = template.GetComponent<Holder>()!;
        Assert.Same(shared.LoadAsset<TextAsset>("words.txt"), h.text);
        Assert.Equal((7, 1.5f, "hi", true, Rank.High), (h.count, h.speed, h.label, h.flag, h.rank));
        // The three-number tint equals Color.Red, and hidden is filled although it is private,
        // because it carries SerializeField.
        Assert.Equal((new Vector3(1, 0, -1), Color.Red, 9), (h.offset, h.tint, h.Hidden));
        Assert.Equal([3, 4], h.ids);
        Assert.Equal(["a", "b"], h.tags);
        Assert.Equal(("s", 2), (h.slot.name, h.slot.size));
        // Tangents the JSON leaves out read as 0: the first key names only its out tangent, the
        // second only its in tangent.
        Assert.Equal([(0f, 0f, 0f, 1f), (1f, 2f, 1f, 0f)], h.curve!.Keys.Select(k => (k.time, k.value, k.inTangent, k.outTangent)));
        Assert.Equal((5, "Player"), (template.Layer, template.Tag));
        Assert.Equal(new Vector3(1, 2, 3), template.Transform.LocalPosition);
        Assert.Equal(90f, template.Transform.LocalEulerAngles.Y, 3);
        Assert.False(template.Find("Child")!.ActiveSelf);
        Assert.NotNull(template.Find("Child/Leaf"));

        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        // Changes a plain field, a nested object and a curve in one copy. Neither the other copy
        // nor the template may see them, which holds only if nested values are copied deeply:
        // count stays 7, size 2 and the curve keeps 2 keys.
        first.GetComponent<Holder>()!.count = 100;
        first.GetComponent<Holder>()!.slot.size = 50;
        first.GetComponent<Holder>()!.curve!.AddKey(2, 5);
        Assert.Equal((7, 2), (second.GetComponent<Holder>()!.count, second.GetComponent<Holder>()!.slot.size));
        Assert.Equal(2, second.GetComponent<Holder>()!.curve!.Length);
        Assert.Equal((7, 2), (h.count, h.slot.size));
        Assert.NotSame(first.Find("Child/Leaf"), second.Find("Child/Leaf"));
        // Assets are the exception to the deep copy: the template and its instances refer to the
        // same text.
        Assert.Same(h.text, first.GetComponent<Holder>()!.text);

        // The shared text outlives its bundle while the copies use it.
        shared.Unload(false);
        Assert.True(first.GetComponent<Holder>()!.text);
    }

    /// <summary>
    /// Each row pairs a template with a part of the error it must log. Values are not converted to
    /// fit: 1.5 is refused for an int, two numbers for a Vector3 and a bare string for an asset
    /// reference. The last row is JSON cut off in the middle, so it fails before any field is read.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { """{ "components": [{ "type": "NoSuchComponent" }] }""", "unknown component type 'NoSuchComponent'" },
        { """{ "components": [{ "type": "Holder", "fields": { "count": 1.5 } }] }""", "Holder.count: 1.5 is not a Int32" },
        { """{ "components": [{ "type": "Holder", "fields": { "offset": [1, 2] } }] }""", "Holder.offset: [1, 2] is not a Vector3" },
        { """{ "components": [{ "type": "Holder", "fields": { "text": "words.txt" } }] }""", "a TextAsset must be null or" },
        { """{ "layer": 40 }""", "layer 40 is not a layer number or name" },
        { """{ "children": [ 3 ] }""", "a node must be a JSON object" },
        { """{ "name": """, "" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_template_that_cannot_be_built_is_a_logged_null(string json, string reason)
    {
        var ui = new BundleWriter("ui.vantor3d");
        ui.AddAsset("ui/Bad.prefab", AssetKinds.Template, ContentWorld.Utf8(json));
        Assert.Null(Open(ui).LoadAsset<SceneObject>("Bad.prefab"));
        // The message starts with the asset's path, so a reader of the log can tell which template
        // failed.
        Assert.Contains(content.Errors, e => e.StartsWith("[AssetImporters.Import] ui/Bad.prefab: ") && e.Contains(reason));
    }

    [Fact]
    public void A_reference_to_a_bundle_not_loaded_stays_empty_and_a_self_reference_is_refused()
    {
        // One field points into a bundle that was never opened, the other at the template being
        // loaded. Following the second would load the same asset without end, so it is refused
        // with an error, while the first gives only a warning. The template itself still loads,
        // with both fields null.
        var ui = new BundleWriter("ui.vantor3d");
        ui.AddAsset("ui/A.prefab", AssetKinds.Template, ContentWorld.Utf8("""
            { "components": [{ "type": "Holder", "fields": { "text": { "$ref": "other/gone.txt" }, "template": { "$ref": "ui/A.prefab" } } }] }
            """));
        var a = Open(ui).LoadAsset<SceneObject>("A.prefab")!;
        Assert.Null(a.GetComponent<Holder>()!.text);
        Assert.Null(a.GetComponent<Holder>()!.template);
        Assert.Contains(content.World.Logs, l => l.type == LogType.Warning && l.message.Contains("reference 'other/gone.txt' (TextAsset) is not loaded"));
        Assert.Contains(content.Errors, e => e == "[AssetBundle.LoadAsset] ui/A.prefab refers back to itself");
    }

    [Fact]
    public void A_scene_bundle_refuses_asset_loads_and_its_scenes_load_by_name()
    {
        // The kind given here makes this a scene bundle, which changes what the bundle agrees to
        // load.
        var scenes = new BundleWriter("scenes.vantor3d", BundleDocument.ScenesKind);
        scenes.AddAsset("scenes/Town.vantor", AssetKinds.Scene, ContentWorld.Utf8("""
            { "roots": [{ "name": "Gate", "components": [{ "type": "Holder", "fields": { "count": 3 } }] }, { "name": "Wall" }] }
            """));
        var bundle = Open(scenes);
        Assert.True(bundle.IsStreamedSceneAssetBundle);
        Assert.Equal(["scenes/Town.vantor"], bundle.GetAllScenePaths());
        Assert.Null(bundle.LoadAsset<SceneObject>("Town.vantor"));
        Assert.Contains(content.Errors, e => e == "[AssetBundle.LoadAsset] scenes.vantor3d is a scene bundle: its scenes load through the scene manager");

        // The scene is found by its stem, without folder or extension, through the scene manager
        // and not the bundle.
        var op = content.World.Runtime.Scenes.LoadSceneAsync("Town")!;
        // Loading takes some frames; the limit of four keeps a load that never ends from hanging
        // the test.
        for (var i = 0; i < 4 && !op.IsDone; i++) content.World.Frame();
        Assert.True(op.IsDone);
        Assert.Equal("Town", content.World.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(["Gate", "Wall"], content.World.Runtime.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
        Assert.Equal(3, SceneObject.FindByName("Gate")!.GetComponent<Holder>()!.count);

        bundle.Unload(false);
        // Once its bundle is gone the scene can no longer be loaded by name, even after an
        // Unload(false).
        Assert.False(content.World.Runtime.Scenes.CanLoad("Town"));
    }

    [Fact]
    public void A_clip_poses_the_tree_at_a_wrapped_time()
    {
        var clips = new BundleWriter("clips.vantor3d");
        clips.AddAsset("clips/Bob.anim", AssetKinds.Clip, ContentWorld.Utf8("""
            { "wrapMode": "Loop", "curves": [
              { "path": "Arm", "property": "localPosition.y", "keys": [[0, 0], [1, 2]] },
              { "path": "", "property": "localScale.x", "keys": [[0, 1], [1, 3]] } ] }
            """));
        var clip = Open(clips).LoadAsset<AnimationClip>("Bob")!;
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm");
        // The curve's path is looked up from the sampled root, so the arm must be its child before
        // sampling; the empty path means the root itself.
        arm.Transform.SetParent(root.Transform);

        // The clip loops over one second, so 1.25 is read at 0.25: the arm's y is 2 * 0.25 = 0.5
        // and the root's x scale 1 + 2 * 0.25 = 1.5.
        clip.SampleAnimation(root, 1.25f);
        Assert.Equal(1f, clip.Length);
        Assert.Equal(0.5f, arm.Transform.LocalPosition.Y, 4);
        Assert.Equal(1.5f, root.Transform.LocalScale.X, 4);
    }
}
