/*
 * Shows and destroys a panel again and again and checks that the count of script functions held
 * from C# returns to its starting value. A round hands functions to effects, blinks and flights,
 * of which some finish, one fails to load and others are still pending when the panel goes.
 * Functions must be let go on all of these paths. ShowAndDestroy also checks which ones were
 * called, so a function dropped too early fails the test as well.
 */
using System.Numerics;
using Engine;

namespace Client.Tests;

/// <summary>What the script functions handed to the effects cost over a panel's life.</summary>
public sealed class EffectHandleTests : IDisposable
{
    /// <summary>
    /// The hit effect lives 0.05 s and does not loop, so it ends within a round; the aura is still
    /// playing when the panel is destroyed, so its function must not be called.
    /// </summary>
    readonly BindingWorld w = new(new Dictionary<string, string>
    {
        ["fx/hit.prefab"] = """
            { "name": "Hit", "components": [
              { "type": "ParticleSystem", "fields": { "main": { "duration": 0.05, "loop": false, "startLifetime": { "min": 0.05, "max": 0.05 } } } },
              { "type": "ParticleSystemRenderer" } ] }
            """,
        ["fx/aura.prefab"] = """{ "name": "Aura", "components": [ { "type": "ParticleSystem" }, { "type": "ParticleSystemRenderer" } ] }""",
    });

    public void Dispose() => w.Dispose();

    /// <summary>One showing of a panel that plays effects, blinks, flies coins and moves a box, with a function for each.</summary>
    const string Round = """
        local P = Core.Instance.ParticleMgr
        P:PlayEffect('hit.prefab', Slot, 0, 0, 0, 1, 1, 1, function(o, id) end)
        P:PlayUIEffect('aura.prefab', Slot, 0, 0, 0, 1, 1, 1, function(o, id) end)
        P:PlayEffect('missing.prefab', Slot, 0, 0, 0, 1, 1, 1, function() record('never') end)
        panel:PlayOnceEffect('hit', Slot, 0, 0, 0, function() record('once') end)
        panel:PlayOnceEffect('aura', Slot, 0, 0, 0, function() record('never') end)
        HomeLuaInterface.SetBlinkMaterialFloat(Pulse, '_Glow', 0, 1)
        HomeLuaInterface.StartBlinkMaterial(Pulse, 0.5, 0, function() end)
        HomeLuaInterface.StartBlinkMaterial(Pulse, 0.02, 1, function() record('blinked') end)
        TweenHelper.CreateAvatarTransform(Coin, Purse, 0.05, function() record('landed') end)
        TweenHelper.CreateAvatarTransformDelayDestroy(Coin, Purse, 5, function() record('never') end, 1)
        TweenHelper.SimpleTransform(Box, Purse, 2, 5, function() record('never') end, true)
        """;

    [Fact]
    public void A_panel_of_effects_blinks_and_flights_shown_and_destroyed_a_hundred_times_leaves_no_script_function_behind()
    {
        // One round runs before counting, so whatever is created on first use and then kept is
        // part of the baseline. The steps after it let delayed releases finish.
        ShowAndDestroy();
        w.Host.Step(10);
        var before = w.Lua.HandleCount;
        var errors = w.World.Errors().Count;
        for (var i = 0; i < 100; i++) ShowAndDestroy();
        w.Host.Step(10);

        Assert.Equal(before, w.Lua.HandleCount);
        // Each round the missing effect is not found by the facade and the manager drops its play; nothing else goes wrong.
        var since = w.World.Errors().Skip(errors).ToList();
        // One error for each of the 100 counted rounds; those of the warm-up round are skipped
        // through the count taken before.
        Assert.Equal(100, since.Count(e => e == "[ParticleManager.DoLoading] load failed! res=missing.prefab"));
        Assert.All(since, e => Assert.Contains("missing.prefab", e));
    }

    void ShowAndDestroy()
    {
        var panel = w.OpenPanel();
        // The position comes from the length of the name, which puts Coin at 40 and Purse at 50,
        // so a flight between them has a way to go.
        foreach (var name in new[] { "Slot", "Pulse", "Coin", "Purse", "Box" }) w.Control(name, new Vector2(name.Length * 10, 0), new(20, 20), panel.Transform);
        w.Run(Round);
        // Long enough for the hit effect, the 0.02 s blink and the 0.05 s flight to end, but not
        // for the 5 s flight or the 2 s move, which the destruction below cuts off.
        w.Host.Step(12);
        EngineObject.DestroyImmediate(panel.SceneObject);
        // The calls are sorted because the order in which the three effects end is not part of the
        // check. A function recording 'never' would show up here as an extra entry.
        Assert.Equal("blinked(); landed(); once()", string.Join("; ", w.Calls().Split("; ").Order()));
    }
}
