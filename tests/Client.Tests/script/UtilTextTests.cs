/*
 * Checks the Util helpers for texts, scroll views, templates, typing effects, clicks, vector
 * parsing and measuring, first called from C# and then through the Lua bindings. The direct tests
 * open a ClientWorld of their own, while the script tests get a world and a Lua state from their
 * class. There, C# puts scene objects into Lua globals, a script calls Util on them, and the test
 * steps frames and reads back component values, globals or logged errors. A world is opened before
 * the first scene object is made.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lua;

namespace Client.Tests;

public sealed class UtilTextTests
{
    /// <summary>One line of ten digits, which all advance alike in the default font, at size 20.</summary>
    static Text TenCharacterLine()
    {
        var o = new SceneObject("Name");
        // The extra 0.01 keeps rounding in the summed advances from pushing the tenth digit out,
        // so exactly ten fit. Twenty digits are then cut to nine plus the ellipsis, while ten are
        // shown whole.
        RectTransform.Ensure(o).SizeDelta = new Vector2(10 * FontMetrics.For(null).Advance('0', 20) + 0.01f, 20);
        var text = o.AddComponent<Text>();
        text.FontSize = 20;
        return text;
    }

    [Theory]
    [InlineData("01234567890123456789", "012345678...")]
    [InlineData("0123456789", "0123456789")]
    [InlineData("", "")]
    public void A_text_that_does_not_fit_shows_one_character_less_than_fits_and_an_ellipsis(string value, string shown)
    {
        using var world = new ClientWorld();
        var text = TenCharacterLine();
        Util.SetTextWithEllipsis(text.Transform, value);
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void A_text_with_no_room_at_all_is_only_the_ellipsis()
    {
        using var world = new ClientWorld();
        var text = TenCharacterLine();
        // With no height not even one line fits, so none of "abc" survives, although the width
        // would hold it.
        text.RectTransform.SizeDelta = new Vector2(text.RectTransform.SizeDelta.X, 0);
        Util.SetTextWithEllipsis(text.Transform, "abc");
        Assert.Equal("...", text.Value);
    }

    [Fact]
    public void Scroll_elasticity_is_set_on_the_objects_scroll_view_only()
    {
        using var world = new ClientWorld();
        var list = new SceneObject("List");
        var scroll = list.AddComponent<ScrollRect>();

        Util.SetScrollRect(list, 0.3f);
        // An object without a scroll view and a null object are both tolerated; the two calls
        // leave a single error line between them.
        Util.SetScrollRect(new SceneObject("Plain"), 0.3f);
        Util.SetScrollRect(null, 0.3f);

        Assert.Equal(0.3f, scroll.Elasticity);
        Assert.Equal(["[Util.SetScrollRect] not found ScrollRect!"], world.Errors());
    }

    [Fact]
    public void A_built_in_template_loads_by_bare_name_and_anything_else_gives_none()
    {
        using var world = new ClientWorld();
        Directory.CreateDirectory(Path.Combine(AppFolders.PackageDataFolder, "ui"));
        world.PackageText("ui/Tip.prefab", """{ "name": "Tip", "children": [ { "name": "Label" } ] }""");
        world.PackageText("ui/Notes.txt", "not a template");

        // The name is given without its extension, and finding the child shows that the nested
        // JSON was built too. A missing template, another kind of file and a path that climbs with
        // ".." all come back as null.
        var tip = Util.LoadPrefab("ui/Tip");
        Assert.NotNull(tip);
        Assert.NotNull(tip.Find("Label"));
        Assert.Null(Util.LoadPrefab("ui/Missing"));
        Assert.Null(Util.LoadPrefab("ui/Notes.txt"));
        Assert.Null(Util.LoadPrefab("../package/data/ui/Tip"));
    }
}

public sealed class UtilScriptUITests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so globals and scene objects do not leak from
    /// one test to the next.
    /// </summary>
    readonly ClientWorld world = new();
    readonly LuaState lua = new();

    public UtilScriptUITests() => Client.ScriptBindings.Register(lua);

    public void Dispose()
    {
        // The Lua state goes first, while the world whose objects its globals refer to still
        // exists.
        lua.Dispose();
        world.Dispose();
    }

    Text Label(string name)
    {
        var o = new SceneObject(name);
        // The object becomes a global under its own name, so a script can write intro for
        // Label("intro").
        lua.SetGlobal(name, o);
        return o.AddComponent<Text>();
    }

    [Fact]
    public void The_typewriter_reveals_the_first_two_characters_together_then_one_at_a_time_and_calls_back_once()
    {
        var text = Label("intro");
        lua.DoString("""
            done = 0
            Util.ShowTypeWriterEffect(intro, "abc", 30, function() done = done + 1 end)
            """);

        var shown = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            world.Frame();
            shown.Add(text.Value);
        }
        // At 30 characters a second a step lasts two frames, as "ab" does here. The text is whole
        // from the fourth frame on, and the frames after it prove that the callback is not
        // repeated.
        Assert.Equal(["", "ab", "ab", "abc", "abc", "abc"], shown);
        Assert.Equal(1d, lua.GetGlobal<double>("done"));

        // Completing at once shows everything; the callback runs only when asked. An empty text or no speed ends at once.
        lua.DoString("""
            Util.ShowTypeWriterEffect(intro, "Second line", 10, function() done = done + 10 end)
            Util.CompleteTypeWriterEffect(intro, false)
            Util.CompleteTypeWriterEffect(intro, true)
            """);
        // The second completion asks for the callback, but the first has already ended the effect,
        // so done stays 1 instead of reaching 11, even after many more frames.
        for (var i = 0; i < 60; i++) world.Frame();
        Assert.Equal(("Second line", 1d), (text.Value, lua.GetGlobal<double>("done")));
        lua.DoString("""Util.ShowTypeWriterEffect(intro, "", 10, function() done = done + 100 end)""");
        world.Frame();
        // The callbacks add 1, 10, 100 and 1000, so the total tells which of them ran: 101 means
        // the first and the third.
        Assert.Equal(("", 101d), (text.Value, lua.GetGlobal<double>("done")));
        lua.DoString("""Util.ShowTypeWriterEffect(intro, "Stuck", 0, function() done = done + 1000 end)""");
        world.Frame();
        Assert.Equal(("Stuck", 1101d), (text.Value, lua.GetGlobal<double>("done")));
        // Four effects were started on this object, and they reused one component.
        Assert.Single(text.SceneObject.GetComponents<UITextTypeWriterEffect>());
    }

    [Fact]
    public void The_typewriter_on_an_object_without_a_text_says_so_and_never_calls_back()
    {
        lua.SetGlobal("empty", new SceneObject("Empty"));
        lua.DoString("""
            done = 0
            Util.ShowTypeWriterEffect(empty, "Hi", 10, function() done = 1 end)
            """);
        for (var i = 0; i < 30; i++) world.Frame();

        Assert.Equal(0d, lua.GetGlobal<double>("done"));
        // The line is compared exactly, spelling and full-width stop included, with the object's
        // name joined on without a space.
        Assert.Equal(["[UITextTypeWriterEffect。BeginWrite] Text Compoment is null!Empty"], world.Errors());
    }

    [Fact]
    public void Every_click_handler_added_to_an_object_runs_on_a_click()
    {
        var button = new SceneObject("Button");
        lua.SetGlobal("button", button);
        lua.DoString("""
            clicks = ""
            Util.AddClick(button, function() clicks = clicks .. "a" end)
            Util.AddClick(button, function() clicks = clicks .. "b" end)
            """);

        // The click is handed straight to the button, so neither a canvas nor a ray cast is
        // involved. Two clicks giving "abab" show that the handlers add up and run in the order
        // they were added.
        PointerEvents.Execute(button, new PointerEventData(null), PointerEvents.Click);
        PointerEvents.Execute(button, new PointerEventData(null), PointerEvents.Click);

        Assert.Equal("abab", lua.GetGlobal<string>("clicks"));
    }

    [Fact]
    public void Scripts_pick_the_vector_parse_by_the_vector_they_pass_and_get_the_result_after_the_flag()
    {
        // A failed parse returns false and a zero vector, not the (7, 7, 7) passed in, which only
        // selects the type. The last call keeps just its flag, because a single Lua local takes
        // the first result.
        var results = lua.DoString("""
            local ok3, v3 = Util.ParseFromString("1|2.5|-3", Vector3.New())
            local no3, z3 = Util.ParseFromString("1|2", Vector3.New(7, 7, 7))
            local ok2, v2 = Util.ParseFromString("1|2", Vector2.New())
            local no2 = Util.ParseFromString("1|2|3", Vector2.New())
            return ok3, v3.x, v3.y, v3.z, getmetatable(v3) == Vector3, no3, z3.x, z3.z, ok2, v2.x, v2.y, v2.z, getmetatable(v2) == Vector2, no2
            """);
        Assert.Equal([true, 1d, 2.5d, -3d, true, false, 0d, 0d, true, 1d, 2d, null, true, false], results);

        // A part that is no number is the script's error, and so is a call that does not say which vector it wants.
        Assert.Contains("'x'", Assert.ThrowsAny<LuaException>(() => lua.DoString("Util.ParseFromString('1|x', Vector2.New())")).Message);
        Assert.Contains("[Util.ParseFromString]", Assert.ThrowsAny<LuaException>(() => lua.DoString("Util.ParseFromString('1|2')")).Message);
        Assert.Contains("[Util.ParseFromString]", Assert.ThrowsAny<LuaException>(() => lua.DoString("Util.ParseFromString('1|2', nil)")).Message);
    }

    [Fact]
    public void Scripts_make_a_utility_object_and_measure_models_and_effects()
    {
        var tower = new SceneObject("Tower");
        tower.Transform.Position = new Vector3(0, 1, 0);
        // A box 3 high around y = 1 gives height 3, centre 1 and size 3. The effect is passed as a
        // transform and the tower as an object, so both kinds of argument are covered.
        tower.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 2);
        var effect = new SceneObject("Effect").AddComponent<ParticleSystem>();
        effect.main.loop = false;
        lua.SetGlobal("tower", tower);
        lua.SetGlobal("effect", effect.Transform);

        var results = lua.DoString("""
            local centre, size = Util.GetGameObjectCenterAndSize(tower)
            return Util.New() ~= nil, Util.GetModelHeight(tower), centre.y, size.y, Util.ParticleSystemLength(effect)
            """);

        Assert.Equal([true, 3d, 1d, 3d, 5d], results);
    }
}
