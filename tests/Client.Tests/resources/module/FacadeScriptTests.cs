/*
 * Drives the resource facade from Lua against real shipped content. The constructor ships the
 * files, starts the world, registers the bindings, exposes the facade as the global res and
 * creates a global table heard; only then does it note the handle count. Scripts store what their
 * callbacks receive in heard, the C# side runs frames until a key appears there, and each scenario
 * ends by comparing the handle count with that first value.
 */
using Engine;
using Lua;

namespace Client.Tests.Resources;

/// <summary>
/// The resource facade as the scripts call it, on shipped bundles: what each callback hears, and that every script
/// function handed to the facade is released again, whether it was called, refused or never called.
/// </summary>
public sealed class FacadeScriptTests : IDisposable
{
    static readonly Dictionary<string, string> Content = new(ShippedContent.Minimal)
    {
        ["tables/Hero.txt"] = "hero\t1\n",
        ["ui/Hero.prefab"] = """{ "name": "Hero", "children": [{ "name": "Title" }] }""",
        ["ui/Tank_blue.prefab"] = """{ "name": "Tank" }""",
        ["fonts/Main.ttf"] = "\0\u0001\0\0twelve bytes",
        ["scenes/Battle.vantor"] = """{ "roots": [{ "name": "BattleRoot" }] }""",
    };

    readonly FacadeWorld world = new();
    readonly ResModuleInterface res;
    readonly LuaState lua = new();
    /// <summary>
    /// Taken at the end of the constructor, so handles held by the bindings and globals are part of
    /// the baseline and only those added by a test show up.
    /// </summary>
    readonly int handlesBefore;

    public FacadeScriptTests()
    {
        // The sprite needs real image bytes, so a PNG is read from the repository and shipped
        // beside the text content.
        var badge = File.ReadAllBytes(Path.Combine(ClientWorld.RepositoryRoot(), "content", "common", "images", "badge.png"));
        ShippedContent.Ship(Content, new Dictionary<string, byte[]> { ["icons/Badge.png"] = badge });
        res = world.Res;
        Assert.True(world.Start());
        Client.ScriptBindings.Register(lua);
        lua.SetGlobal("res", res);
        lua.DoString("heard = {}");
        handlesBefore = lua.HandleCount;
    }

    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
    }

    void FramesUntil(string heardKey, int max = 30)
    {
        // Stops at the first non-nil value, and a stored false counts as heard. After max frames
        // the assertion below fails, so a lost callback cannot hang the test.
        for (var i = 0; i < max && Heard(heardKey) == null; i++) world.Frame();
        Assert.NotNull(Heard(heardKey));
    }

    object? Heard(string key)
    {
        // The table reference is disposed on each call, so polling does not pile up open
        // references while handles are being counted.
        using var heard = lua.GetTable("heard")!;
        return heard[key];
    }

    void AssertEveryFunctionReleased() => Assert.Equal(handlesBefore, lua.HandleCount);

    [Fact]
    public void A_script_loads_a_text_a_template_and_a_sprite_and_every_function_it_handed_over_is_released()
    {
        lua.DoString("""
            res:AsyncLoadText("Hero.txt", function(text) heard.text = text end)
            heard.heroId = res:AsyncLoadGameObject("Hero.prefab", function(hero, param, id)
                heard.hero, heard.param, heard.heroIdHeard = hero, param, id
            end, true, 7)
            heard.badgeId = res:AsyncLoadSprite("Badge.png", function(sprite) heard.sprite = sprite end)
            -- Refused or failing loads: none of these functions is ever called.
            heard.emptyId = res:AsyncLoadGameObject("", function() heard.called = true end, false, 0)
            res:AsyncLoadSprite("Missing.png", function() heard.called = true end)
            res:AsyncLoadText("Missing.txt", function() heard.called = true end)
            """, "facade_loads");
        // Checked before any frame runs, while the accepted loads are still queued.
        Assert.True(lua.HandleCount > handlesBefore, "queued loads hold their functions");
        FramesUntil("hero");
        FramesUntil("sprite");
        FramesUntil("text");
        // The two missing names report nothing to the script, so a few more frames give them time
        // to fail and let go of their functions.
        world.Frames(3);

        Assert.Equal("hero\t1\n", Heard("text"));
        Assert.True(res.CheckResLoaded("Hero.prefab", out var template, out var heroId));
        var hero = Assert.IsType<SceneObject>(Heard("hero"));
        // The callback receives an inactive copy, not the cached template. A sprite, by contrast,
        // is handed out as the shared object itself, as the AssertSame further down requires.
        Assert.NotSame(template!.ResultObject, hero);
        Assert.Equal("Title", hero.Transform.GetChild(0).Name);
        Assert.False(hero.ActiveSelf);
        // Lua numbers come back as doubles, so the int id is cast before comparing. The id given
        // to the callback must equal the one the call returned.
        Assert.Equal([7d, (double)heroId, (double)heroId], new[] { Heard("param"), Heard("heroIdHeard"), Heard("heroId") });
        Assert.True(res.CheckResLoaded("Badge.png", out var badge, out var badgeId));
        Assert.Same(badge!.ResultObject, Assert.IsType<Sprite>(Heard("sprite")));
        Assert.Equal((double)badgeId, Heard("badgeId"));
        Assert.Equal(-1d, Heard("emptyId"));
        Assert.Null(Heard("called"));
        AssertEveryFunctionReleased();

        // A loaded sprite answers inside the call, with one more reference that the script gives back.
        var results = lua.DoString("""
            local inside
            local id = res:AsyncLoadSprite("Badge.png", function(sprite) inside = sprite == heard.sprite end)
            res:ReleaseRes(id)
            return inside
            """, "facade_loaded");
        // The local is read before any frame can run, so true proves that the callback ran during
        // the call.
        Assert.Equal([true], results);
        AssertEveryFunctionReleased();
    }

    [Fact]
    public void Synchronous_script_loads_answer_before_they_return_and_release_their_functions()
    {
        var results = lua.DoString("""
            local text, missing, font, copy, template, param, id
            res:SyncLoadText("Hero.txt", function(t) text = t end)
            res:SyncLoadText("Missing.txt", function() missing = true end)
            local fontId = res:SyncLoadFont("Main.ttf", nil, function(f) font = f end)
            res:SyncLoadGameObject("Hero.prefab", nil, function(o) copy = o end, false)
            local heroId = res:SyncLoadGameObject("Hero.prefab", function(o, p, i) template, param, id = o, p, i end, 3, false)
            heard.font, heard.copy, heard.template = font, copy, template
            return text, missing, fontId > 0, param, id == heroId
            """, "facade_sync");
        // The second value is null because the function for the missing text was never called, so
        // its local stayed nil.
        Assert.Equal(["hero\t1\n", null, true, 3d, true], results);
        Assert.IsType<Font>(Heard("font"));
        var template = Assert.IsType<SceneObject>(Heard("template"));
        // The position of the function decides what it gets: as the third argument it receives a
        // new copy, as the second the template.
        Assert.NotSame(template, Assert.IsType<SceneObject>(Heard("copy")));
        AssertEveryFunctionReleased();

        // A model preloaded by its id hands its parked instance to the next copy asked for.
        lua.DoString("""
            TableDataCache.AddModelInfo(9, 0, "Tank_red.prefab", "", "", "", 1, 1, 0, "1|1|1")
            res:PreloadModel("war", 9, false, 1)
            res:PreloadModel("war", 10, false)
            res:SyncLoadGameObject("Tank_blue.prefab", nil, function(o) heard.tank = o end, false)
            """, "facade_model");
        var tank = Assert.IsType<SceneObject>(Heard("tank"));
        // The model row says Tank_red.prefab while the content ships Tank_blue.prefab. Having the
        // facade's transform as parent shows that the copy is the preloaded instance parked there.
        // Model 10 has no row and only leaves an error line.
        Assert.Same(res.Transform, tank.Transform.Parent);
        Assert.Contains("PreloadModel Failed! GetModelInfo return null! modelId=10", world.Errors());
        AssertEveryFunctionReleased();
    }

    [Fact]
    public void A_scene_load_keeps_its_three_functions_until_it_ends_and_a_refused_call_gives_them_back_at_once()
    {
        lua.DoString("""
            heard.progress = {}
            heard.id = res:AsyncLoadScene("Battle.vantor", function() heard.opened = true end,
                function(p) heard.progress[#heard.progress + 1] = p end, 0, function() heard.failed = true end)
            heard.refused = res:AsyncLoadScene("Battle.prefab", function() end, function() end, 0, function() end)
            """, "facade_scene");
        // Two scene calls handed over six functions, yet only three handles were added: the
        // refused call, whose name is no scene, has already released its own.
        Assert.Equal(handlesBefore + 3, lua.HandleCount);
        FramesUntil("opened");
        Assert.Equal("Battle", world.World.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(-1d, Heard("refused"));
        Assert.Null(Heard("failed"));
        using (var heard = lua.GetTable("heard")!)
        using (var progress = heard.Get<LuaTable>("progress")!)
        {
            // Lua arrays count from 1, hence the range.
            var told = Enumerable.Range(1, progress.Length).Select(i => progress.Get<float>(i)).ToList();
            Assert.NotEmpty(told);
            // Sorting must change nothing, so progress may repeat a value but never fall.
            Assert.Equal(told.Order(), told);
            Assert.All(told, p => Assert.InRange(p, 0f, 1f));
        }
        AssertEveryFunctionReleased();

        lua.DoString("""res:AsyncLoadScene("Nowhere.vantor", function() heard.opened = false end, nil, 0, function() heard.failed = true end)""", "facade_no_scene");
        FramesUntil("failed");
        // The failing load would have set this to false had its opened function run, so true shows
        // that only the failure function was called.
        Assert.Equal(true, Heard("opened"));
        AssertEveryFunctionReleased();
    }
}
