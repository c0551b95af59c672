/*
 * Checks how a legacy animation turns the time, weight, speed and wrap mode of its named states
 * into one pose. Most tests build an object through Figure, set its states by hand or through Play
 * and CrossFade, then either step the content world's frames or call Sample. Frames move the time
 * of enabled states and pose the object, while Sample poses it at the times already set. The first
 * test takes its clips from a bundle instead, to check what a loaded template hands to its copies.
 */
using System.Numerics;
using Engine.Tests.Content;

namespace Engine.Tests.Animation;

/// <summary>Named clips of a legacy animation, their states, and sampling the weighted blend of the enabled ones on demand.</summary>
public sealed class ClipSamplingTests : IDisposable
{
    readonly ContentWorld content = new();

    public void Dispose() => content.Dispose();

    /// <summary>Moves the root along x from 0 to 2 and turns it about y from 0 to 90 degrees over one second.</summary>
    static AnimationClip SlideAndTurn(AnimationWrapMode wrap = AnimationWrapMode.Once) =>
        new([
            new AnimationClipCurve("", "localPosition.x", [new(0, 0), new(1, 2)]),
            new AnimationClipCurve("", "localEulerAngles.y", [new(0, 0), new(1, 90)]),
        ], wrapMode: wrap);

    /// <summary>
    /// Automatic play is off, so no state runs until a test enables, plays or fades one, and the
    /// times and weights a test sets stay as it left them.
    /// </summary>
    static (SceneObject o, Engine.Animation a) Figure(params (string name, AnimationClip clip)[] clips)
    {
        var o = new SceneObject("Figure");
        var a = o.AddComponent<Engine.Animation>();
        a.PlayAutomatically = false;
        foreach (var (name, clip) in clips) a.AddClip(clip, name);
        return (o, a);
    }

    [Fact]
    public void A_template_names_its_clips_after_their_assets_and_each_state_starts_stopped_at_full_weight()
    {
        var bundle = new BundleWriter("army.vantor3d");
        bundle.AddAsset("army/idle.anim", AssetKinds.Clip, ContentWorld.Utf8("""{ "wrapMode": "Loop", "curves": [{ "path": "Arm", "property": "localEulerAngles.x", "keys": [[0, 0], [1.5, 30]] }] }"""));
        bundle.AddAsset("army/run.anim", AssetKinds.Clip, ContentWorld.Utf8("""{ "curves": [{ "path": "", "property": "localPosition.y", "keys": [[0, 0], [0.5, 1]] }] }"""));
        bundle.AddAsset("army/Soldier.prefab", AssetKinds.Template, ContentWorld.Utf8("""
            { "components": [{ "type": "Animation", "fields": { "clip": { "$ref": "army/idle.anim" },
                "clips": [{ "$ref": "army/idle.anim" }, { "$ref": "army/run.anim" }], "playAutomatically": false } }],
              "children": [{ "name": "Arm" }] }
            """), ["army/idle.anim", "army/run.anim"]);
        var template = AssetBundle.LoadFromFile(content.Write(bundle))!.LoadAsset<SceneObject>("Soldier")!;

        var animation = SceneObject.Instantiate(template).GetComponent<Engine.Animation>()!;

        // The idle clip is given both as the default clip and in the list, yet it makes a single
        // state.
        Assert.Equal(["idle", "run"], animation.States.Select(s => s.Name));
        // Length is the time of the last key, and run, which names no wrap mode, gets Once.
        Assert.Equal([(1.5f, AnimationWrapMode.Loop), (0.5f, AnimationWrapMode.Once)], animation.States.Select(s => (s.Length, s.WrapMode)));
        Assert.All(animation.States, s => Assert.Equal((false, 0f, 1f, 1f), (s.Enabled, s.Time, s.Speed, s.Weight)));
        Assert.Null(animation["walk"]);
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void Without_automatic_play_a_stopped_animation_stays_put_and_a_sample_poses_the_enabled_states_at_once()
    {
        var (o, a) = Figure(("slide", SlideAndTurn()));
        content.World.Frame();
        var slide = a["slide"]!;
        slide.Time = 0.5f;

        // The state is at 0.5 s but not enabled, so frames neither advance its time nor write its
        // pose.
        for (var i = 0; i < 5; i++) content.World.Frame(0.1);
        Assert.Equal((0.5f, Vector3.Zero), (slide.Time, o.Transform.LocalPosition));

        // Sample reads enabled states only, so the state is switched on just for the call: x is 2
        // * 0.5 = 1 with no frame run. Switching it off again keeps the next frame from moving its
        // time.
        slide.Enabled = true;
        a.Sample();
        slide.Enabled = false;
        Assert.Equal(1f, o.Transform.LocalPosition.X, 4);
        content.World.Frame(0.1);
        Assert.Equal(0.5f, slide.Time);
    }

    /// <summary>
    /// With a slide from 0 to 2 in one second, 1.25 s loops to 0.25 (x 0.5), clamps to 1 (x 2) or
    /// swings back to 0.75 (x 1.5). Once stops at the end, so its time stays at 1 and the state is
    /// disabled.
    /// </summary>
    public static TheoryData<AnimationWrapMode, float, float, bool> PastTheEnd => new()
    {
        // wrap mode, seconds played -> x of the pose, still enabled after the engine's frames
        { AnimationWrapMode.Loop, 1.25f, 0.5f, true },
        { AnimationWrapMode.ClampForever, 1.25f, 2f, true },
        { AnimationWrapMode.Once, 1f, 2f, false },
        { AnimationWrapMode.PingPong, 1.25f, 1.5f, true },
    };

    [Theory]
    [MemberData(nameof(PastTheEnd))]
    public void Past_the_end_the_time_runs_on_and_the_wrap_mode_decides_the_pose(AnimationWrapMode wrap, float played, float x, bool enabled)
    {
        var (o, a) = Figure(("slide", SlideAndTurn()));
        var slide = a["slide"]!;
        slide.WrapMode = wrap;
        a.Play("slide");

        // Five steps of 0.25 s make 1.25 s, a quarter past the end of the clip.
        for (var i = 0; i < 5; i++) content.World.Frame(0.25);

        Assert.Equal(played, slide.Time, 4);
        Assert.Equal(x, o.Transform.LocalPosition.X, 3);
        Assert.Equal(enabled, slide.Enabled);
    }

    [Fact]
    public void Two_states_at_half_weight_give_the_mid_pose_and_the_mid_rotation_and_speed_scales_the_engine_s_step()
    {
        var still = new AnimationClip([
            new AnimationClipCurve("", "localPosition.x", [new(0, 0)]),
            new AnimationClipCurve("", "localEulerAngles.y", [new(0, 0)]),
            new AnimationClipCurve("", "localScale.z", [new(0, 1)]),
        ]);
        var (o, a) = Figure(("still", still), ("turn", SlideAndTurn(AnimationWrapMode.ClampForever)));
        // Equal halves make the blend a plain average: x is (0 + 2) / 2 = 1 and the turn (0 + 90)
        // / 2 = 45 degrees.
        foreach (var s in a.States) (s.Enabled, s.Weight) = (true, 0.5f);
        a["turn"]!.Time = 1f;

        a.Sample();
        Assert.Equal(1f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(45f, o.Transform.LocalEulerAngles.Y, 2);
        // Only the still clip has a curve for the scale, and at weight 0.5; the result must stay 1
        // and not shrink to 0.5.
        Assert.Equal(1f, o.Transform.LocalScale.Z, 4);

        // Play disables the other state and starts turn again from 0, though its time stood at 1.
        // One frame of 0.25 s at speed 2 then gives 0.5, where the turn alone is at 45 degrees.
        a.Play("turn");
        a["turn"]!.Speed = 2f;
        content.World.Frame(0.25);
        Assert.Equal(0.5f, a["turn"]!.Time, 4);
        Assert.Equal(45f, o.Transform.LocalEulerAngles.Y, 2);
        Assert.False(a["still"]!.Enabled);
    }

    [Fact]
    public void A_cross_fade_blends_the_new_clip_in_from_its_start_and_stops_the_old_one_once_it_has_faded_out()
    {
        // Holds x at 4 throughout, so any other value shows how much of the slide is mixed in.
        var hold = new AnimationClip([new AnimationClipCurve("", "localPosition.x", [new(0, 4), new(1, 4)])], wrapMode: AnimationWrapMode.Loop);
        var (o, a) = Figure(("hold", hold), ("slide", SlideAndTurn(AnimationWrapMode.ClampForever)));
        a.Play("hold");
        content.World.Frame(0.1);
        Assert.False(a.CrossFade("missing"));

        Assert.True(a.CrossFade("slide", 0.5f));
        // Half of the 0.5 s fade has passed, so the new state has weight 0.5, and its own time has
        // run from 0 to 0.25.
        content.World.Frame(0.25);
        var slide = a["slide"]!;
        Assert.Equal((0.25f, 0.5f), (slide.Time, slide.Weight));
        // Half of hold's 4 and half of slide's 0.5.
        Assert.Equal(2.25f, o.Transform.LocalPosition.X, 3);
        // This frame completes the fade: hold is disabled, and slide alone at 0.5 s gives x = 1.
        content.World.Frame(0.25);
        Assert.False(a["hold"]!.Enabled);
        Assert.Equal(1f, slide.Weight);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 3);

        // A fade of zero length switches the states within the call, before any frame runs.
        Assert.True(a.CrossFade("hold", 0f));
        Assert.Equal((false, true), (slide.Enabled, a["hold"]!.Enabled));
    }
}
