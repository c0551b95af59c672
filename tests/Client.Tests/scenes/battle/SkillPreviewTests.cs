/*
 * Covers the skill preview's parts one by one: the tables of NewSkillEditParam, its delayed
 * animations, the timer that shows an object late and the camera keys. The timed tests feed the
 * world frames of chosen length and look just before and just after each moment, so the sums of
 * the frame times matter. Change a delay, a clip length or a fade and the frame counts must change
 * with it. Each test case gets its own BattleWorld.
 */
using System.Numerics;
using Engine;
using static Client.Tests.March.Battle.BattleWorld;

namespace Client.Tests.March.Battle;

/// <summary>The skill preview's tables, its delayed animations, its timer and its camera keys.</summary>
public sealed class SkillPreviewTests : IDisposable
{
    readonly BattleWorld b = new();

    public void Dispose() => b.Dispose();

    [Theory]
    [InlineData(1, 0, 0f, 0f, 0f)]
    [InlineData(3, 0, 0f, 0f, 1f)]
    [InlineData(5, 3, -0.5f, 0f, 1f)]
    [InlineData(7, 6, 0.5f, 0f, -1f)]
    public void A_team_s_models_stand_at_the_places_of_their_count(int count, int index, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Make<NewSkillEditParam>("Skill").GetFightTeamLocalPos(count, index));

    /// <summary>
    /// A team size without an entry, an index one past the end and a negative index. Each gives
    /// zero and exactly one error instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(3, 3)]
    [InlineData(2, -1)]
    public void A_place_the_table_lacks_is_zero_with_an_error(int count, int index)
    {
        Assert.Equal(Vector3.Zero, Make<NewSkillEditParam>("Skill").GetFightTeamLocalPos(count, index));
        Assert.Equal([$"[NewSkillEditParam.GetFightTeamLocalPos] no place {index} for a team of {count} models"], b.World.Errors());
    }

    [Fact]
    public void Every_army_size_has_one_rule_whose_model_count_has_that_many_places()
    {
        var skill = Make<NewSkillEditParam>("Skill");
        // A rule holds the smallest army, the largest army, the number of models and half that
        // number rounded up, for example (5 + 1) / 2 = 3 for five models.
        var rules = skill.battleModelRuleDic.OrderBy(r => r.Key).Select(r => r.Value).ToList();
        Assert.Equal(6, rules.Count);
        for (var i = 0; i < rules.Count; i++)
        {
            // Each range starts one above the end of the one before, and the first at 0, so no
            // army size falls between two rules or into both.
            Assert.Equal(i == 0 ? 0 : rules[i - 1][1] + 1, rules[i][0]);
            Assert.Equal(skill.battlePosDic[rules[i][2]].Count, rules[i][2]);
            Assert.Equal((rules[i][2] + 1) / 2, rules[i][3]);
        }
        Assert.Equal(999999999, rules[^1][1]);
        // The tables are already filled here; a further call must not add the rules twice or fail
        // on keys that exist.
        skill.CheckInit();
        Assert.Equal(6, skill.battleModelRuleDic.Count);
    }

    [Fact]
    public void Sound_names_keep_the_first_name_of_an_id_and_an_unknown_id_has_none()
    {
        var skill = Make<NewSkillEditParam>("Skill");
        skill.AddMusicNameToDictionary(3, "slash");
        skill.AddMusicNameToDictionary(3, "thud");
        Assert.Equal("slash", skill.GetAudioName(3));
        Assert.Equal("", skill.GetAudioName(4));
    }

    /// <summary>
    /// A model that already plays a looping idle of 1 s and also has an attack of 1.2 s. That
    /// length decides when the way back to idle begins.
    /// </summary>
    static Engine.Animation Model(string name)
    {
        var model = new SceneObject(name).AddComponent<Engine.Animation>();
        model.PlayAutomatically = false;
        model.AddClip(new AnimationClip([], 1f, wrapMode: AnimationWrapMode.Loop) { Name = "idle" }, "idle");
        model.AddClip(new AnimationClip([], 1.2f) { Name = "attack" }, "attack");
        model.Play("idle");
        return model;
    }

    [Fact]
    public void A_delayed_animation_cross_fades_one_side_to_the_clip_and_back_to_idle_one_clip_length_later()
    {
        var skill = Make<NewSkillEditParam>("Skill");
        var player = new[] { Model("P1"), Model("P2") };
        var enemy = Model("E1");
        skill.playerSubObject.AddRange(player.Select(p => p.SceneObject));
        skill.enemySubObject.Add(enemy.SceneObject);

        skill.PlayAnimation("attack", true, 0.5f);
        // Nine frames of 0.05 s make 0.45 s, still short of the 0.5 s delay; the next 0.1 s passes
        // it and the fade begins.
        for (var i = 0; i < 9; i++) b.World.Frame(0.05);
        Assert.All(player, p => Assert.False(p["attack"]!.Enabled));
        b.World.Frame(0.1);
        Assert.All(player, p => Assert.True(p["attack"]!.Enabled));
        Assert.False(enemy["attack"]!.Enabled);
        // Faded in over the default 0.3 s.
        for (var i = 0; i < 4; i++) b.World.Frame(0.1);
        Assert.All(player, p => Assert.Equal((true, false), (p["attack"]!.Enabled, p["idle"]!.Enabled)));

        // 1.2 s after the fade began, idle fades back in.
        for (var i = 0; i < 6; i++) b.World.Frame(0.1);
        // About 1 s after the fade began, the 1.2 s clip is not over, so idle must still be off.
        Assert.All(player, p => Assert.False(p["idle"]!.Enabled));
        // Now about 1.6 s have passed: 1.2 s of the clip and the 0.3 s fade back, so attack has
        // gone out entirely.
        for (var i = 0; i < 6; i++) b.World.Frame(0.1);
        Assert.All(player, p => Assert.Equal((false, true), (p["attack"]!.Enabled, p["idle"]!.Enabled)));
    }

    [Fact]
    public void The_timer_hides_its_object_at_first_and_shows_it_after_its_delay()
    {
        var o = new SceneObject("Banner");
        // The object is inactive while the component is added, so the delay is set before the
        // timer starts with the activation below.
        o.SetActive(false);
        o.AddComponent<SkillEditorTimer>().timer = 1f;
        o.SetActive(true);
        b.World.Frame(0.1);
        Assert.False(o.ActiveSelf);
        // With the first frame this makes 0.9 s of the 1 s delay; the 0.2 s frame below goes past
        // it. The count has to go on while the timer's own object is inactive.
        for (var i = 0; i < 8; i++) b.World.Frame(0.1);
        Assert.False(o.ActiveSelf);
        b.World.Frame(0.2);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void The_keys_move_the_main_camera_along_its_own_axes_and_space_lifts_it_over_the_controller()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform;
        // Turned by 90 degrees, the camera's forward is +X and its right is -Z. W and D for 0.2 s
        // move it 0.1 along each, which gives (0.1, 0, -0.1).
        camera.EulerAngles = new Vector3(0, 90, 0);
        Make<SkillEditorCameraCtrl>("Ctrl", new Vector3(3, 4, 5));
        Engine.Input.SetKey(KeyCode.W, true);
        Engine.Input.SetKey(KeyCode.D, true);
        b.World.Frame(0.2);
        Near(new Vector3(0.1f, 0, -0.1f), camera.Position);

        // Both keys are released first, so that the next frame shows the effect of Space alone.
        Engine.Input.SetKey(KeyCode.W, false);
        Engine.Input.SetKey(KeyCode.D, false);
        Engine.Input.SetKey(KeyCode.Space, true);
        b.World.Frame(0.2);
        // The controller is at (3, 4, 5): the camera keeps its own x of 0.1, rises to one above
        // the controller's 4 and takes its z of 5.
        Near(new Vector3(0.1f, 5, 5), camera.Position);
    }
}
