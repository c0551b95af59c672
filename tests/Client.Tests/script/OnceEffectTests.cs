/*
 * Checks particle effects that a script starts once on a panel: where they appear, when they end,
 * and when the script function passed along is let go. Two in-memory prefabs feed the tests: spark
 * does not loop and has a set duration, while glow sets no fields and is still there after 3
 * seconds. Both tests read the script handle count before the script runs and compare it
 * afterwards, so a function that stays held shows up as a higher count.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class OnceEffectTests : IDisposable
{
    readonly BindingWorld w = new(new Dictionary<string, string>
    {
        ["fx/spark.prefab"] = """
            { "name": "Spark", "components": [
              { "type": "ParticleSystem", "fields": { "main": { "duration": 1, "loop": false, "startLifetime": { "min": 0.5, "max": 0.5 } } } },
              { "type": "ParticleSystemRenderer" } ] }
            """,
        ["fx/glow.prefab"] = """{ "name": "Glow", "components": [ { "type": "ParticleSystem" } ] }""",
    });

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_one_shot_effect_plays_at_its_anchored_offset_and_after_its_particle_time_goes_and_calls_once()
    {
        var panel = w.OpenPanel();
        var anchor = w.Control("Anchor", Vector2.Zero, new(50, 50), panel.Transform);
        anchor.Layer = 5;
        var hidden = w.Control("Hidden", Vector2.Zero, new(50, 50), panel.Transform);
        hidden.SetActive(false);
        // Read once the panel and its controls exist, so that later differences come from the
        // effect calls alone.
        var handles = w.Lua.HandleCount;
        w.Run("""
            panel:PlayOnceEffect('spark', Anchor, 5, 6, 0, function() record('ended') end)
            panel:PlayOnceEffect('spark', Hidden, 0, 0, 0, function() record('never') end)
            """);
        w.Host.Step(10);

        var effect = anchor.Find("spark.prefab")!;
        Assert.Equal((5, true), (effect.Layer, effect.ActiveSelf));
        Assert.Equal(new Vector3(5, 6, 0), effect.Transform.LocalPosition);
        Assert.Null(hidden.Find("spark.prefab"));
        // Two functions were passed but one handle was added: the call on the inactive control
        // makes no effect and keeps no function.
        Assert.Equal(handles + 1, w.Lua.HandleCount);
        w.Wait(1.1f);

        Assert.Equal("ended()", w.Calls());
        Assert.True(effect.IsDestroyed);
        Assert.Equal(handles, w.Lua.HandleCount);
    }

    [Fact]
    public void A_looping_one_shot_never_ends_and_its_function_goes_with_the_panel()
    {
        var panel = w.OpenPanel();
        var anchor = w.Control("Anchor", Vector2.Zero, new(50, 50), panel.Transform);
        var handles = w.Lua.HandleCount;
        w.Run("panel:PlayOnceEffect('glow', Anchor, 0, 0, 0, function() record('never') end)");
        w.Wait(3f);
        Assert.NotNull(anchor.Find("glow.prefab"));
        Assert.Equal(handles + 1, w.Lua.HandleCount);

        // The effect has not ended by itself, so destroying the panel is what releases the
        // function. The empty call list below shows that it is released without being run.
        EngineObject.DestroyImmediate(panel.SceneObject);

        Assert.Equal("", w.Calls());
        Assert.Equal(handles, w.Lua.HandleCount);
    }
}
