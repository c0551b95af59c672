/*
 * Drives the resource groups through ResGroupLuaInterface as scripts do, and checks what reaches
 * the engine: loaded objects, images, effects, callbacks and the final release of it all. Each
 * test runs Lua code in one LuaState and then inspects scene objects, group contexts and the
 * facade of ContextWorld, which records load starts and references. A context made by a script
 * must be given that facade before its first load. Pending loads then finish when the test runs
 * frames or calls FinishAll, so a test decides what happens before and after a load.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lua;
using ResGroupSystem;

namespace Client.Tests.Resources;

public sealed class ResGroupScriptTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly LuaState lua = new();

    public ResGroupScriptTests() => Client.ScriptBindings.Register(lua);

    /// <summary>
    /// The script state goes first, while the world whose objects it refers to still stands.
    /// </summary>
    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Returns the values of the chunk's return statement: Lua numbers arrive as doubles and nil as
    /// null, which is why the tests compare with 0d and [null].
    /// </summary>
    object?[] Run(string code) => lua.DoString(code);

    [Fact]
    public void Scripts_make_contexts_and_groups_load_into_them_and_give_everything_back()
    {
        // A layer other than the default shows later that the effect takes over its parent's
        // layer.
        var parent = new SceneObject("parent") { Layer = 5 };
        lua.SetGlobal("parent", parent);
        // The second CreateContext finds the name taken: it still answers with a true value, and
        // the error it logs is checked below.
        Run("""
            R = ResGroupSystem.ResGroupLuaInterface
            heard = {}
            assert(R.CreateContext("Script", false))
            assert(R.CreateContext("Script", true))
            """);
        ResContextManager.Get().GetContext("Script")!.Facade = world.Facade;

        // a.prefab and the group callback are already in heard when the chunk returns, so this
        // load finishes within StartLoadResGroup. b and fx are still pending. A group asked for in
        // an unknown context gets -1, while the first real group is 0.
        var first = Run("""
            g = R.CreateResGroup("Script")
            R.AddResToGroup("Script", g, "a.prefab", 2, 2, function(obj, name) heard[#heard + 1] = name; kept = obj end, false)
            R.StartLoadResGroup("Script", g, function(id) heard[#heard + 1] = "group " .. id end)
            R.LoadPrefab("Script", g, "b", function(obj, name) assert(obj); heard[#heard + 1] = name end)
            R.PlayEffect("Script", g, "fx", parent, 1, 2, 3)
            return g, R.CreateResGroup("Missing"), table.concat(heard, ",")
            """);
        Assert.Equal([0d, -1d, "a.prefab,group 0"], first);
        Assert.Contains("[ResLoadManager.CreateResContext] ResContext Already Exist! name=Script", world.Errors());

        // Lets the pending loads start and then completes them, which puts the effect under its
        // parent.
        world.Frames(2);
        world.Facade.FinishAll();
        var effect = parent.Transform.Find("fx.prefab")!.SceneObject;
        Assert.True(effect.ActiveSelf);
        Assert.Equal((5, new System.Numerics.Vector3(1, 2, 3)), (effect.Layer, effect.Transform.LocalScale));

        // fx.prefab and fx name the same resource, so playing it again starts no new load and the
        // total stays at three. Unloading in an unknown context must pass without an error.
        var second = Run("""
            R.PlayEffect("Script", g, "fx.prefab", parent, 1, 1, 1)
            R.RemoveEffect("Script", g, "fx", parent)
            R.DestroyGameObjct("Script", g, kept, true)
            R.UnloadResGroup("Script", g, true)
            R.UnloadResGroup("Nowhere", g, true)
            return table.concat(heard, ",")
            """);
        // The group callback has run a second time, after the later load of b.prefab.
        Assert.Equal(["a.prefab,group 0,b.prefab,group 0"], second);
        Assert.Equal(3, world.Facade.Starts.Count);
        // The child count is read one frame later, so that destruction put off to the end of a
        // frame has taken place.
        world.Frame();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(ResContextManager.Get().GetContext("Script")!.GetResGroup(0));

        Run("""R.DestroyContext("Script")""");
        Assert.Null(ResContextManager.Get().GetContext("Script"));
        // Once the context is gone, no reference to any of the three prefabs may be left.
        Assert.Equal(0, world.Facade.Refs("a.prefab") + world.Facade.Refs("b.prefab") + world.Facade.Refs("fx.prefab"));
    }

    [Fact]
    public void A_script_error_in_a_load_callback_is_logged_and_the_group_still_completes()
    {
        Run("""R = ResGroupSystem.ResGroupLuaInterface; R.CreateContext("Script", true)""");
        ResContextManager.Get().GetContext("Script")!.Facade = world.Facade;

        // The callback for a.prefab throws while StartLoadResGroup is still running. The error
        // must stop there: the group callback still sets done to 0, and the script reads it
        // straight afterwards.
        var result = Run("""
            local g = R.CreateResGroup("Script")
            R.AddResToGroup("Script", g, "a.prefab", 2, 2, function() error("boom") end, false)
            R.StartLoadResGroup("Script", g, function(id) done = id end)
            return done
            """);

        Assert.Equal([0d], result);
        Assert.Contains(world.Errors(), e => e.StartsWith("[ResLuaCallback.OnPostProcess] resName=a.prefab ex:") && e.Contains("boom"));
    }

    [Fact]
    public void Images_get_their_material_and_sprite_and_raw_images_their_texture_each_shown_white_and_sized()
    {
        // Context and group are made from C# here; the scripts below address the group by its
        // number, 0.
        var context = world.Context("Script");
        var group = world.Group(context);
        var icon = new SceneObject("icon");
        var img = icon.AddComponent<Image>();
        // A red colour and an inactive object make it visible that setting the image turns it
        // white and shows it.
        img.Color = new Color(1, 0, 0);
        icon.SetActive(false);
        var photo = new SceneObject("photo");
        var raw = photo.AddComponent<RawImage>();
        lua.SetGlobal("icon", icon);
        lua.SetGlobal("photo", photo);

        // The icon passes true with 0 by 0 and ends up 2 by 3, while the photo passes false and
        // gets the 40 by 30 it asks for. The last flag separates a load finished within the call
        // from one that waits. The call with nil as object must start no load.
        Run("""
            local R = ResGroupSystem.ResGroupLuaInterface
            R.SetObjectImage("Script", 0, icon, "coin", true, 0, 0, "glow", false)
            R.SetObjectImage("Script", 0, photo, "map.png", false, 40, 30, "", true)
            R.SetObjectImage("Script", 0, nil, "coin", true, 0, 0, "", false)
            """);

        Assert.True(icon.ActiveSelf);
        Assert.Equal((Color.White, new Vector2(2, 3)), (img.Color, img.RectTransform.SizeDelta));
        Assert.NotNull(img.Sprite);
        Assert.NotNull(img.Material);
        Assert.Equal(new Vector2(40, 30), raw.RectTransform.SizeDelta);
        // The photo's size is set at once, but its texture stays empty until the waiting load has
        // finished.
        Assert.Null(raw.Texture);
        world.Frame();
        world.Facade.FinishAll();
        Assert.Equal(2, raw.Texture!.Width);
        // The material is requested before the sprite, and the third name is the photo's, so the
        // nil call has left no trace.
        Assert.Equal(["glow.mat", "coin.png", "map.png"], world.Facade.StartedNames);
        Assert.Equal(3, group.GetResCount());
    }

    /// <summary>
    /// The rows are a plain template, a template that already carries the remover, and a parent
    /// destroyed while the effect plays. In the last one the callback must not run, so the expected
    /// count is 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 0)]
    public void A_one_shot_effect_plays_under_its_object_and_after_its_particle_time_goes_back_and_calls_once(bool templateHasRemover, bool objectGoesFirst, int calls)
    {
        world.Facade.Dress = template =>
        {
            // A system that does not loop, emits for 2 seconds and whose particles live 1 second
            // is over after 3 seconds in total.
            var ps = template.AddComponent<ParticleSystem>();
            (ps.main.loop, ps.main.duration, ps.main.startLifetime) = (false, 2f, ParticleRange.Constant(1f));
            if (templateHasRemover) template.AddComponent<OnceEffectAutoRemove>();
        };
        var parent = new SceneObject("parent") { Layer = 5 };
        lua.SetGlobal("parent", parent);
        Run("""
            R = ResGroupSystem.ResGroupLuaInterface
            R.CreateContext("Script", true)
            """);
        ResContextManager.Get().GetContext("Script")!.Facade = world.Facade;

        // The call in the unknown context also passes nil as callback; neither may raise an error.
        Run("""
            local g = R.CreateResGroup("Script")
            R.PlayOnceEffect("Script", g, "boom", parent, 2, 2, 2, function() ends = (ends or 0) + 1 end)
            R.PlayOnceEffect("Missing", g, "boom", parent, 1, 1, 1, nil)
            """);

        var effect = parent.Transform.Find("boom.prefab")!.SceneObject;
        Assert.Equal((true, 5, Vector3.Zero, new Vector3(2, 2, 2)), (effect.ActiveSelf, effect.Layer, effect.Transform.LocalPosition, effect.Transform.LocalScale));
        Assert.Equal("0", effect.GetComponent<OnceEffectAutoRemove>()!.mResGroup);
        world.Frames(60);
        if (objectGoesFirst) EngineObject.Destroy(parent);
        world.Frames(30);
        // After 90 frames in all the callback has not run yet, so ends is still nil. The next 60
        // frames carry the effect past its end.
        Assert.Equal([null], Run("return ends"));

        world.Frames(60);
        Assert.Equal([calls == 0 ? null : (object)(double)calls], Run("return ends"));
        // The variable still refers to the object, so this passes only because the engine's ==
        // treats a destroyed object as null; Assert.Null would look at the reference itself.
        Assert.True(effect == null);
    }

    [Fact]
    public void A_hundred_rounds_of_script_loads_and_effects_release_every_function_whatever_became_of_its_load_anchor_or_group()
    {
        world.Facade.Dress = template =>
        {
            var ps = template.AddComponent<ParticleSystem>();
            (ps.main.loop, ps.main.duration, ps.main.startLifetime) = (false, 2f, ParticleRange.Constant(1f));
        };
        // Loads of this name fail, so callbacks waiting for it can never run but must still be
        // released.
        world.Facade.Missing.Add("missing.prefab");
        var parent = new SceneObject("parent");
        lua.SetGlobal("parent", parent);
        // count makes a new function on each call, so each callback handed over is a function of
        // its own that must be let go. Those counting never belong to an anchor that is destroyed,
        // a prefab that is missing or a context that does not exist. Per round one effect ends and
        // loads grows by three.
        Run("""
            R = ResGroupSystem.ResGroupLuaInterface
            ends, loads, never = 0, 0, 0
            local function count(name) return function() _G[name] = _G[name] + 1 end end
            function Round(destroyContext)
              local g = R.CreateResGroup("Rounds")
              R.PlayOnceEffect("Rounds", g, "boom", anchor, 1, 1, 1, count('never'))
              R.PlayOnceEffect("Rounds", g, "boom", parent, 1, 1, 1, count('ends'))
              R.PlayOnceEffect("Rounds", g, "missing", parent, 1, 1, 1, count('never'))
              R.LoadPrefab("Rounds", g, "missing", count('never'))
              R.LoadPrefab("Rounds", g, "b", count('loads'))
              R.AddResToGroup("Rounds", g, "a.prefab", 2, 2, count('loads'), true)
              R.StartLoadResGroup("Rounds", g, count('loads'))
              R.AddResToGroup("Nowhere", g, "a.prefab", 2, 2, count('never'), false)
              R.StartLoadResGroup("Nowhere", g, count('never'))
              R.LoadPrefab("Nowhere", g, "b", count('never'))
              R.PlayOnceEffect("Nowhere", g, "boom", parent, 1, 1, 1, count('never'))
              return g
            end
            """);
        // Taken after the setup and before the first round, so it includes what the test itself
        // keeps alive and nothing of a round.
        var handles = lua.HandleCount;

        for (var round = 0; round < 100; round++)
        {
            Run("""R.CreateContext("Rounds", true)""");
            ResContextManager.Get().GetContext("Rounds")!.Facade = world.Facade;
            var anchor = new SceneObject("anchor");
            // Round reads the global anchor when it runs, so the new object has to be in place
            // before the call below.
            lua.SetGlobal("anchor", anchor);
            var group = Run("return Round()")[0];
            world.Frames(5, 0.1);
            // The anchor goes before FinishAll, so its effect finishes loading with nothing left
            // to play under.
            EngineObject.Destroy(anchor);
            world.Facade.FinishAll();
            // 30 steps of 0.1 cover the 3 seconds of the effect, which lets ends count it in the
            // same round.
            world.Frames(30, 0.1);
            // Half the rounds remove their group, the others leave it to the end of its context.
            if (round % 2 == 0) Run($"R.UnloadResGroup('Rounds', {group}, true)");
            Run("""R.DestroyContext("Rounds")""");
        }

        // 100 rounds with one ended effect and three load callbacks each give 100 and 300; the
        // functions that could not be served stay at 0.
        Assert.Equal([100d, 300d, 0d], Run("return ends, loads, never"));
        // A single function kept per round would leave the count 100 higher, so equality covers
        // called and uncalled callbacks alike.
        Assert.Equal(handles, lua.HandleCount);
        Assert.Equal(0, parent.Transform.ChildCount);
    }
}
