/*
 * Drives UIAlphaFade, SceneFadeInOut and UIMove on a stepped clock and checks what they leave on
 * canvas groups, materials, cameras and scenes. The tests build their objects, advance the shared
 * TweenWorld with Frames(count, seconds) and read the state between steps; Dispose ends that world
 * after the test. Fade and Cover build the subject, and FramesUntil turns a condition into a frame
 * count. The camera test launches a client and steps its host instead of the world.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class FadeTests : IDisposable
{
    const double Frame60 = 1.0 / 60.0;

    readonly TweenWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The object is switched off before the component goes on, so the fade cannot begin until its
    /// fields are set. SetActive(true) in the test is then what starts it.
    /// </summary>
    static UIAlphaFade Fade(float from, float to, float duration)
    {
        var o = new SceneObject("Dialog");
        o.SetActive(false);
        var fade = o.AddComponent<UIAlphaFade>();
        (fade._from, fade._to, fade._duration) = (from, to, duration);
        return fade;
    }

    [Fact]
    public void A_fade_runs_on_real_time_when_its_object_is_shown_even_while_the_game_is_paused_and_replays_at_the_next_showing()
    {
        Time.TimeScale = 0f;
        var fade = Fade(0f, 1f, 0.5f);
        fade.SceneObject.SetActive(true);
        // The helper adds no CanvasGroup, so finding one here shows that the fade brings its own.
        var group = fade.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        // Five frames of 0.05 s make 0.25 s, half of the 0.5 s fade; the next five complete it.
        world.Frames(5, 0.05);
        Assert.Equal(0.5f, group.Alpha, 3);
        world.Frames(5, 0.05);
        Assert.Equal(1f, group.Alpha);
        Assert.False(fade.IsFading);

        fade.SceneObject.SetActive(false);
        fade.SceneObject.SetActive(true);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_fade_between_equal_alphas_never_touches_the_group()
    {
        var fade = Fade(0.4f, 0.4f, 0.5f);
        var group = fade.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.7f;
        fade.SceneObject.SetActive(true);
        world.Frames(3, 0.05);
        Assert.Equal(0.7f, group.Alpha);
        Assert.False(fade.IsFading);

        // An explicit StartFade with differing alphas writes its start value before a frame has
        // run. The 0.25 s that follow outlast the 0.2 s fade, so the group lands exactly on 0.
        fade.StartFade(1f, 0f, 0.2f);
        Assert.Equal(1f, group.Alpha);
        world.Frames(5, 0.05);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_fade_takes_the_materials_of_the_meshes_below_it()
    {
        var fade = Fade(0f, 1f, 0.2f);
        var mesh = new SceneObject("Model");
        mesh.Transform.SetParent(fade.Transform);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.Material.Color = new Color(1, 0, 0, 1);
        fade.SceneObject.SetActive(true);
        // Just the alpha channel is driven: the red set above survives at both ends of the fade.
        Assert.Equal(new Color(1, 0, 0, 0), renderer.Material.Color);
        world.Frames(5, 0.05);
        Assert.Equal(new Color(1, 0, 0, 1), renderer.Material.Color);
    }

    [Fact]
    public void A_fade_can_have_the_ui_camera_clear_to_black_until_it_ends()
    {
        using var client = SamplePanels.Launch();
        var camera = Core.Instance.PanelMgr!.GetUICamera()!;
        camera.ClearFlags = CameraClearFlags.Depth;
        var fade = Fade(0f, 1f, 0.2f);
        fade._changeCameraClearFalgs = true;
        fade.SceneObject.SetActive(true);
        // The flags change as soon as the object is shown, and the end of the fade puts back the
        // Depth set above.
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 1)), (camera.ClearFlags, camera.BackgroundColor));
        client.Host.Step(20);
        Assert.Equal(CameraClearFlags.Depth, camera.ClearFlags);
    }

    SceneFadeInOut Cover()
    {
        var o = new SceneObject("Fader");
        RectTransform.Ensure(o).SizeDelta = new Vector2(1280, 720);
        return o.AddComponent<SceneFadeInOut>();
    }

    /// <summary>
    /// The condition is checked before stepping, so one that already holds gives 0. The cap of 1000
    /// turns a condition that is never met into a wrong count instead of an endless loop.
    /// </summary>
    int FramesUntil(Func<bool> done)
    {
        var frames = 0;
        while (!done() && frames < 1000)
        {
            world.Frames(1, Frame60);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void The_scene_cover_clears_at_the_start_then_covers_before_loading_the_next_scene_in_119_steps_each()
    {
        world.Runtime.Scenes.Register("Next", _ => new SceneObject("NextRoot"));
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var fader = Cover();
        Assert.Equal(119, FramesUntil(() => !fader.sceneStarting));
        Assert.Equal(0f, fader.alpha);
        Assert.False(fader.img!.Enabled);
        Assert.Same(fader.Transform, fader.Panel!.Transform.Parent);

        // An empty scene name starts nothing, so the cover stays idle and the real request below
        // begins from a clear screen.
        fader.LoadScene("");
        Assert.False(fader.sceneEnding);
        fader.LoadScene("Next");
        Assert.True(fader.img.Enabled);
        // Counting starts after LoadScene has returned with the image already enabled, so one of
        // the 119 steps in the title falls outside these 118 frames.
        Assert.Equal(118, FramesUntil(() => !fader.sceneEnding));
        Assert.True(fader.alpha >= 0.95f);
        Assert.False(camera.Enabled);
        // One more frame lets the requested scene become the active one before its name is read.
        world.Frames(1, Frame60);
        Assert.Equal("Next", world.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Without_a_main_camera_the_cover_still_loads_its_scene_and_says_so()
    {
        world.Runtime.Scenes.Register("Next", _ => new SceneObject("NextRoot"));
        var fader = Cover();
        // Skips the opening clear, so that the cover can go straight to ending the scene.
        fader.sceneStarting = false;
        fader.LoadScene("Next");
        FramesUntil(() => !fader.sceneEnding);
        world.Frames(1, Frame60);
        Assert.Equal("Next", world.Runtime.Scenes.ActiveScene.Name);
        Assert.Contains(world.Lines(LogType.Warning), l => l.StartsWith("[SceneFadeInOut.EndScene] no main camera"));
    }

    [Fact]
    public void A_mover_heads_for_its_target_at_its_speed_and_a_target_of_zero_keeps_it_still()
    {
        var o = new SceneObject("Arrow");
        var rect = RectTransform.Ensure(o);
        rect.AnchoredPosition = new Vector2(30, 0);
        var mover = o.AddComponent<UIMove>();
        mover.speed = 50f;
        world.Frames(10, 0.1);
        Assert.Equal(new Vector3(30, 0, 0), rect.LocalPosition);

        mover.targetPos = new Vector3(100, 0, 0);
        // One second at 50 units per second moves 30 to 80. Another second would reach 130, so
        // stopping at exactly 100 shows that the mover does not run past its target.
        world.Frames(10, 0.1);
        Assert.Equal(80f, rect.LocalPosition.X, 3);
        world.Frames(10, 0.1);
        Assert.Equal(new Vector3(100, 0, 0), rect.LocalPosition);
    }
}
