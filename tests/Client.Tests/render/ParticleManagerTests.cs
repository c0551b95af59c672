/*
 * Drives the particle manager from Lua scripts in a simulated world and checks its ids, pooling,
 * template loading and play times. The effect templates are small JSON texts handed to the binding
 * world. Scripts reach the manager through the global P, and their callbacks call record, whose
 * entries the tests read with Calls. Frames are stepped by hand, so an asynchronous play stays
 * waiting until Host.Step has run enough of them. The play-time and mask tests leave Lua out and
 * build their scene objects directly.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class ParticleManagerTests : IDisposable
{
    /// <summary>A one-second hit, an endless aura and a marker with no particles at all.</summary>
    static readonly Dictionary<string, string> Effects = new()
    {
        ["fx/hit.prefab"] = """
            { "name": "Hit", "components": [
              { "type": "ParticleSystem", "fields": {
                  "main": { "duration": 1, "loop": false, "startLifetime": { "min": 0.5, "max": 0.5 } },
                  "emission": { "rateOverTime": 10 } } },
              { "type": "ParticleSystemRenderer" } ] }
            """,
        ["fx/aura.prefab"] = """
            { "name": "Aura", "components": [ { "type": "ParticleSystem" }, { "type": "ParticleSystemRenderer" } ] }
            """,
        ["fx/marker.prefab"] = """{ "name": "Marker" }""",
    };

    readonly BindingWorld w = new(Effects);

    /// <summary>
    /// Sets the Lua global P once per test, since every script below starts from it.
    /// </summary>
    public ParticleManagerTests() => w.Run("P = Core.Instance.ParticleMgr");

    public void Dispose() => w.Dispose();

    /// <summary>Frames an asynchronous template load takes here.</summary>
    const int Loading = 10;

    ParticleManager Manager => Core.Instance.ParticleMgr!;

    /// <summary>
    /// Runs the expression in Lua and converts its first result. An expression such as
    /// P:PlayEffect(...) has its side effect too, so each such call plays one more effect.
    /// </summary>
    int Int(string expression) => Convert.ToInt32(w.Lua.DoString("return " + expression)[0]);

    /// <summary>The instances the manager made of a template, wherever they are now.</summary>
    int Instances(string template) =>
        Core.Instance.CoreObject!.Transform.Children.Count(c => c.Name == template + "(Clone)")
        + (SceneObject.FindByName("Holder")?.Transform.Children.Count(c => c.Name == template + "(Clone)") ?? 0);

    /// <summary>
    /// Gives 0 both when the resource is not loaded and when its loader is held by nobody, so a
    /// zero proves that the manager let go of it.
    /// </summary>
    int LoaderReferences(string name) => Core.Instance.ResMgr!.CheckResLoaded(name, out var loader, out _) ? loader!.RefCount : 0;

    [Fact]
    public void Plays_while_loading_get_ids_at_once_share_one_load_and_start_in_order_then_a_finished_effect_comes_back_with_its_id()
    {
        // Taken before the script creates its callbacks. An equal count later shows that the
        // manager released each Lua function after calling it.
        var handles = w.Lua.HandleCount;
        w.Run("""
            local function heard(tag) return function(o, id) record(tag, o.Name, id) end end
            a = P:PlayEffect('hit.prefab', nil, 1, 2, 3, 2, 2, 2, heard('a'), true, Quaternion.Euler(0, 90, 0))
            b = P:PlayUIEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1, heard('b'))
            c = P:PlayEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1, heard('c'))
            """);
        // Scene and UI plays count their ids separately: a and c get 1 and 2 from the scene, b
        // gets 1 from the UI.
        Assert.Equal((1, 1, 2), (Int("a"), Int("b"), Int("c")));
        Assert.Equal("", w.Calls());
        w.Host.Step(Loading);

        Assert.Equal("a(Hit(Clone),1); b(Hit(Clone),1); c(Hit(Clone),2)", w.Calls());
        Assert.Equal(handles, w.Lua.HandleCount);
        Assert.Equal(1, LoaderReferences("hit.prefab"));
        // The list is in start order, so its first entry belongs to play a, the one with its own
        // position, scale and rotation.
        var first = Manager.SceneContext!.ActiveList.First!.Value.go.Transform;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (first.Position, first.LocalScale));
        Assert.Equal(90f, first.EulerAngles.Y, 2);
        // The waiting UI play went into the context that loaded.
        Assert.Equal((3, 0), (Manager.SceneContext.ActiveList.Count, Manager.UIContext!.ActiveList.Count));

        // The hit lasts 1 s: its particles live only 0.5 s, less than its duration. 1.1 s is
        // therefore past its end.
        w.Wait(1.1f);
        Assert.Empty(Manager.SceneContext.ActiveList);
        // Id 2 is the one c had, not a new 3, because a pooled instance keeps its id. The count of
        // three instances below confirms that nothing new was made.
        Assert.Equal(2, Int("P:PlayEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1)"));
        Assert.Equal(3, Instances("Hit"));
        Assert.Equal(1, Int("P:PlayUIEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1)"));
    }

    [Fact]
    public void Looping_effects_stay_until_stopped_and_stopping_an_unknown_or_waiting_id_changes_nothing()
    {
        w.Run("aura = P:PlayEffect('aura.prefab', nil, 0, 0, 0, 1, 1, 1) marker = P:PlayEffect('marker.prefab', nil, 0, 0, 0, 1, 1, 1)");
        w.Host.Step(Loading);
        // The hit template is not loaded yet, so this play is still waiting when the stops on the
        // next line arrive.
        w.Run("waiting = P:PlayEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1, function() record('hit plays') end)");
        // None of the three may have an effect: the first id has not started, 99 was never given
        // out, and aura is a scene id that the UI context does not hold.
        w.Run("P:StopEffect(waiting) P:StopEffect(99) P:StopUIEffect(aura)");
        // Long enough for the one-second hit to start, finish and leave the list, while the
        // endless effects remain.
        w.Wait(6f);

        Assert.Equal("hit plays()", w.Calls());
        Assert.Equal(["Aura(Clone)", "Marker(Clone)"], Manager.SceneContext!.ActiveList.Select(i => i.go.Name).Order());
        // A duration of -1 marks an endless effect. The marker gets it too, although it has no
        // particle system that could loop.
        Assert.All(Manager.SceneContext.ActiveList, i => Assert.Equal(-1f, i.duration));
        w.Run("P:StopEffect(aura) P:StopEffect(marker)");
        Assert.Empty(Manager.SceneContext.ActiveList);
        // A stopped instance is not destroyed but moved under the core object and switched off,
        // ready for another play.
        var pooled = Core.Instance.CoreObject!.Transform.Children.Single(c => c.Name == "Aura(Clone)");
        Assert.False(pooled.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_parent_keeps_an_effect_for_its_play_time_and_one_switched_off_elsewhere_leaves_the_next_frame()
    {
        var holder = new SceneObject("Holder");
        w.Lua.SetGlobal("holder", holder);
        w.Run("""
            aura = P:PlayEffect('aura.prefab', holder, 0, 1, 0, 1, 1, 1)
            hit = P:PlayEffect('hit.prefab', holder, 0, 1, 0, 1, 1, 1)
            """);
        w.Host.Step(Loading);
        // Hides the effects only through their parent; their own active flags stay on. The manager
        // must tell this from an effect that was switched off itself.
        holder.SetActive(false);
        w.Wait(0.5f);
        Assert.Equal(2, Manager.SceneContext!.ActiveList.Count);
        // More than 1.1 s have now passed since the start, so the hit has used up its one second
        // even while hidden. The aura has no end and stays.
        w.Wait(0.6f);
        var aura = Assert.Single(Manager.SceneContext.ActiveList);
        Assert.Same(holder.Transform, aura.go.Transform.Parent);

        holder.SetActive(true);
        w.Host.Step(2);
        // Now the effect's own flag goes off while its parent is visible, which ends even an
        // endless effect at the next frame.
        aura.go.SetActive(false);
        w.Host.Step(1);
        Assert.Empty(Manager.SceneContext.ActiveList);
        // Counts under both the core object and the holder, because what matters is that the two
        // instances still exist, not where they are.
        Assert.Equal(2, Instances("Aura") + Instances("Hit"));
    }

    [Fact]
    public void Preloads_make_spare_instances_once_and_make_none_when_plays_wait_for_the_template()
    {
        // With false the template loads at once, so the spares exist without a frame being
        // stepped. The second call finds the template already preloaded and adds nothing, though
        // it asks for five.
        w.Run("P:PreloadEffect('hit.prefab', false, 3) P:PreloadEffect('hit.prefab', false, 5)");
        Assert.Equal(3, Instances("Hit"));
        // The three spares already hold ids 1 to 3, so the play takes a spare with id 3 instead of
        // making a fourth instance.
        Assert.Equal(3, Int("P:PlayEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1)"));

        // Here the play comes first and starts the load; the preload then joins it. Once loaded,
        // only the waiting play gets an instance and the two spares are not made.
        w.Run("""
            P:PlayUIEffect('aura.prefab', nil, 0, 0, 0, 1, 1, 1)
            P:PreloadUIEffect('aura.prefab', true, 2)
            """);
        w.Host.Step(Loading);
        Assert.Equal(1, Instances("Aura"));
        Assert.Single(Manager.UIContext!.ActiveList);
    }

    [Fact]
    public void Clearing_the_scene_while_a_template_loads_still_plays_the_waiting_a_later_play_loads_again_and_every_reference_goes_back()
    {
        // Makes two spares at once, which use up ids 1 and 2; the waiting play below therefore
        // gets id 3.
        w.Run("P:PreloadEffect('aura.prefab', false, 2)");
        w.Run("first = P:PlayEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1, function(o, id) record('first', id) end)");
        w.Run("P:ClearSceneEffect()");
        // One frame lets the destroyed spares disappear. It is too short for the hit template to
        // load, so its play is still waiting.
        w.Host.Step(1);
        Assert.Equal(0, Instances("Aura"));
        Assert.Equal(0, LoaderReferences("aura.prefab"));
        w.Host.Step(Loading);
        Assert.Equal("first(3)", w.Calls());

        // The clear during the load means that the template is not kept for later plays. This one
        // must load again, so its callback is silent until the frames have been stepped.
        Assert.Equal(4, Int("P:PlayEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1, function(o, id) record('again', id) end)"));
        Assert.Equal("", w.Calls());
        w.Host.Step(Loading);
        Assert.Equal("again(4)", w.Calls());
        w.Run("P:ClearSceneEffect()");
        Assert.Equal(0, LoaderReferences("hit.prefab"));
    }

    [Fact]
    public void A_failed_load_drops_the_waiting_plays_with_their_functions_a_later_play_loads_again_and_a_failing_function_stops_no_other()
    {
        var handles = w.Lua.HandleCount;
        // The two failed plays use up ids 1 and 2, while the failed preload uses none. The hits
        // therefore get 3 and 4, the ids expected below.
        w.Run("""
            P:PlayEffect('missing.prefab', nil, 0, 0, 0, 1, 1, 1, function() record('never') end)
            P:PlayEffect('missing.prefab', nil, 0, 0, 0, 1, 1, 1, function() record('never') end)
            P:PreloadEffect('gone.prefab', false, 1)
            P:PlayEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1, function() error('boom') end)
            P:PlayEffect('hit.prefab', nil, 0, 0, 0, 1, 1, 1, function(o, id) record('second', id) end)
            """);
        w.Host.Step(Loading);

        Assert.Equal("second(4)", w.Calls());
        Assert.Equal(handles, w.Lua.HandleCount);
        var errors = w.World.Errors();
        // Two plays waited for this template, but they shared one load, so its failure is logged
        // once.
        Assert.Single(errors, "[ParticleManager.DoLoading] load failed! res=missing.prefab");
        Assert.Single(errors, "[ParticleManager.DoLoading] load failed! res=gone.prefab");
        Assert.Single(errors, e => e.StartsWith("[ParticleManager.DoPlay] res=hit.prefab id=3 function failed:") && e.Contains("boom"));
        // The hit whose callback raised an error is still playing: the error is logged and the
        // effect is kept.
        Assert.Equal(2, Manager.SceneContext!.ActiveList.Count);

        // A failure is not remembered: the same name is tried again and logs a second error.
        w.Run("P:PlayEffect('missing.prefab', nil, 0, 0, 0, 1, 1, 1)");
        w.Host.Step(Loading);
        Assert.Equal(2, w.World.Errors().Count(e => e == "[ParticleManager.DoLoading] load failed! res=missing.prefab"));
    }

    /// <summary>
    /// Each row lists systems divided by a bar, and the longest one counts. An emitting system
    /// lasts its delay plus the longer of duration and lifetime: 0.5 + max(1, 2) = 2.5. With a rate
    /// of 0 or emission off, the rows expect the duration alone, 3 and 4. One looping system makes
    /// the whole effect -1, as does having no system.
    /// </summary>
    public static TheoryData<string, float> PlayTimes => new()
    {
        // delay, duration, lifetime, rate, loop, emitting per system
        { "", -1f },
        { "0.5 1 2 10 - +", 2.5f },
        { "0.5 3 2 10 - +", 3.5f },
        { "0.5 3 2 0 - +", 3f },
        { "0.5 4 2 10 - -", 4f },
        { "0 1 1 10 - + | 0 9 9 10 + +", -1f },
        { "1 1 1 10 - + | 0 2 2 10 - +", 2f },
    };

    [Theory]
    [MemberData(nameof(PlayTimes))]
    public void The_play_time_is_the_longest_system_and_endless_when_one_loops(string systems, float expected)
    {
        var root = new SceneObject("Effect");
        foreach (var system in systems.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = system.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var o = new SceneObject("System");
            o.Transform.SetParent(root.Transform, false);
            // Switched off before the component is added, so the rows also prove that systems on
            // inactive children are counted.
            o.SetActive(false);
            var ps = o.AddComponent<ParticleSystem>();
            ps.main.startDelay = ParticleRange.Constant(float.Parse(v[0]));
            ps.main.duration = float.Parse(v[1]);
            ps.main.startLifetime = ParticleRange.Constant(float.Parse(v[2]));
            ps.emission.rateOverTime = float.Parse(v[3]);
            (ps.main.loop, ps.emission.enabled) = (v[4] == "+", v[5] == "+");
        }
        var info = new ParticleObjectInfo();
        info.Init(7, root, new ParticleResEntry());

        Assert.Equal(expected, info.duration, 4);
    }

    [Fact]
    public void A_particle_mask_gives_its_world_corners_to_the_clip_materials_below_and_leaves_other_shaders_alone()
    {
        var clip = new Material(ParticlesCut.ClipShaderName);
        var plain = new Material("CorvanGame/Effect/ParticlesAdditive");
        var mask = new SceneObject("Mask");
        var rect = RectTransform.Ensure(mask);
        // A 4 by 6 rectangle centred on (1, 1) reaches from 1 - 2 = -1 to 3 across and from 1 - 3
        // = -2 to 4 upwards, the four values expected below.
        rect.SizeDelta = new Vector2(4, 6);
        rect.Position = new Vector3(1, 1, 0);
        foreach (var material in new[] { clip, plain })
        {
            var fx = new SceneObject("Fx");
            fx.Transform.SetParent(mask.Transform, false);
            fx.AddComponent<ParticleSystem>();
            fx.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
        }
        // Added last, so both effects are already below the mask when it first runs.
        mask.AddComponent<ParticlesMask>();
        w.Host.Step(1);

        Assert.Equal((-1f, -2f, 3f, 4f), (clip.GetFloat("_MinX"), clip.GetFloat("_MinY"), clip.GetFloat("_MaxX"), clip.GetFloat("_MaxY")));
        Assert.False(plain.HasProperty("_MinX"));
    }
}
