/*
 * Plays sprite clips on characters in a simulated world and checks which clip, frame and mirroring
 * the renderer ends up with. Directions builds a clip set, Character puts it on an object with a
 * renderer, and MainCamera supplies the yaw that PlayByAngle adds to its angle. World.Frame
 * advances the time, so frame changes happen only where a test steps. Sprites are named after
 * their clip and frame, which lets the tests read the picture shown from its name.
 */
using Engine;

namespace Client.Tests;

/// <summary>Sprite characters: the direction clip an angle picks, frame stepping, frame order, the failures, and clips in templates.</summary>
public sealed class SpriteAnimationTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose()
    {
        // Unloads the bundles together with their assets while the world still exists. They are
        // held globally, so one left loaded would reach into the next test.
        AssetBundle.UnloadAllAssetBundles(true);
        world.Dispose();
    }

    static Sprite Image(string name) => Sprite.Create(new Texture2D(4, 4) { Name = name })!;

    /// <summary>A direction clip of two frames for every 18 degrees from 0 to 180, named after its angle.</summary>
    static SpriteAnimationData Directions()
    {
        // Gives eleven clips, dir0 to dir180, whose sprites are named like dir36_1.
        var data = new SpriteAnimationData();
        for (var angle = 0; angle <= 180; angle += 18)
        for (var frame = 0; frame < 2; frame++) data.AddSprite("dir" + angle, Image($"dir{angle}_{frame}"), frame, angle);
        return data;
    }

    static Camera MainCamera(float yaw)
    {
        // The tag is what makes Camera.Main find this object; PlayByAngle logs an error without
        // it.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.LocalRotation = RotationMath.Euler(0, yaw, 0);
        return camera.AddComponent<Camera>();
    }

    static SpriteAnimation Character(SpriteAnimationData? data)
    {
        var o = new SceneObject("Soldier");
        // The animation draws through this renderer, and without one Play is refused with a log
        // entry.
        o.AddComponent<SpriteRenderer>();
        var animation = o.AddComponent<SpriteAnimation>();
        animation.AnimationData = data;
        return animation;
    }

    static SpriteRenderer Renderer(SpriteAnimation a) => a.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Yaw and angle are added and brought into one turn; a sum over 180 is mirrored and becomes
    /// 360 minus itself. The result is rounded down to a multiple of 18: 45 + 200 = 245 folds to
    /// 115 and picks 108, mirrored. 181 folds to 179 and picks 162, not the nearer 180. -30 becomes
    /// 330, then 30, and picks 18. 90 + 700 = 790 is 70 after two turns and picks 54.
    /// </summary>
    [Theory]
    [InlineData(45, 100, 144, false)]
    [InlineData(45, 200, 108, true)]
    [InlineData(0, 360, 0, true)]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 180, 180, false)]
    [InlineData(0, 181, 162, true)]
    [InlineData(0, -30, 18, true)]
    [InlineData(90, 700, 54, false)]
    public void An_angle_picks_the_direction_clip_of_its_fold_and_mirrors_past_180_degrees(int yaw, int degrees, int clipAngle, bool mirrored)
    {
        MainCamera(yaw);
        var a = Character(Directions());

        a.PlayByAngle(degrees);

        Assert.Equal(("dir" + clipAngle, mirrored), (a.CurrentClip!.name, Renderer(a).FlipX));
        Assert.Equal($"dir{clipAngle}_0", Renderer(a).Sprite!.Name);
        // The character takes over the camera's rotation, so its flat picture faces the viewer.
        Assert.Equal(Camera.Main!.Transform.Rotation, a.Transform.Rotation);
    }

    /// <summary>Two frames of 0.3 s: past the half second a frame of a direction clip lasts.</summary>
    void StepPastAFrame()
    {
        world.Frame(0.3);
        world.Frame(0.3);
    }

    [Fact]
    public void The_same_facing_again_keeps_the_clip_running_and_a_stopped_clip_starts_again()
    {
        MainCamera(45);
        var a = Character(Directions());
        a.PlayByAngle(100);
        StepPastAFrame();
        Assert.Equal("dir144_1", Renderer(a).Sprite!.Name);
        // Same clip and same mirroring: the second frame stays on screen. A restart here would
        // make a character that repeats its facing every frame stand still.
        a.PlayByAngle(100);
        Assert.Equal("dir144_1", Renderer(a).Sprite!.Name);

        // 305 folds to 55.
        a.PlayByAngle(260);
        Assert.Equal(("dir54_0", true), (Renderer(a).Sprite!.Name, Renderer(a).FlipX));
        a.Stop();
        StepPastAFrame();
        Assert.Equal("dir54_0", Renderer(a).Sprite!.Name);
        // The facing is the same as before, but the clip was stopped, so this call must start it
        // again rather than leave it alone.
        a.PlayByAngle(260);
        StepPastAFrame();
        Assert.Equal("dir54_1", Renderer(a).Sprite!.Name);
    }

    [Fact]
    public void A_turned_camera_is_faced_again_at_the_end_of_the_frame_and_the_last_facing_is_shown_against_its_new_yaw()
    {
        var camera = MainCamera(45);
        var a = Character(Directions());
        a.PlayByAngle(100);
        StepPastAFrame();

        // Changes the pitch as well. Only the yaw of 135 goes into the choice of clip, while the
        // character copies the whole rotation.
        camera.Transform.LocalRotation = RotationMath.Euler(30, 135, 0);
        // PlayByAngle is not called again; the turned camera alone causes the change. 0.02 s is
        // too short for a frame step, so the new clip shows its frame 0.
        world.Frame(0.02);

        // 100 + 135 = 235, mirrored, folds to 125.
        Assert.Equal(("dir108_0", true), (Renderer(a).Sprite!.Name, Renderer(a).FlipX));
        Assert.Equal(camera.Transform.Rotation, a.Transform.Rotation);
    }

    /// <summary>
    /// Ten frames in 1 s at speed 2 change every 0.05 s. In the first row, 16 frames of 1/64 s show
    /// frame 4. In the second, each 0.5 s frame spans ten changes, but only one is made, so three
    /// frames show frame 3.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 64, 16, 4)]
    [InlineData(0.5, 3, 3)]
    public void Ten_frames_in_a_second_at_speed_2_advance_every_twentieth_of_a_second_and_never_twice_in_a_frame(double dt, int frames, int shown)
    {
        var data = new SpriteAnimationData();
        for (var i = 0; i < 10; i++) data.AddSprite("walk", Image("walk" + i), i, 0);
        var a = Character(data);
        a.Speed = 2;
        a.Play("walk", 0);
        // The interval is clip time divided by frame count, 1 / 10, and does not include the
        // speed.
        Assert.Equal(0.1f, a.FrameInterval);

        for (var i = 0; i < frames; i++) world.Frame(dt);

        Assert.Equal("walk" + shown, Renderer(a).Sprite!.Name);
    }

    [Fact]
    public void A_start_frame_out_of_range_starts_at_a_random_frame()
    {
        var data = new SpriteAnimationData();
        for (var i = 0; i < 10; i++) data.AddSprite("walk", Image("walk" + i), i, 0);
        var a = Character(data);
        var starts = new HashSet<int>();

        // Alternates between one below the first index and one past the last. With ten frames, a
        // hundred random starts are practically certain to hit more than one of them.
        for (var i = 0; i < 100; i++)
        {
            a.Play("walk", i % 2 == 0 ? -1 : 10);
            starts.Add(a.CurrentSpriteIndex);
            Assert.Equal("walk" + a.CurrentSpriteIndex, Renderer(a).Sprite!.Name);
        }

        Assert.True(starts.Count > 1 && starts.All(s => s is >= 0 and < 10), string.Join(", ", starts));
    }

    [Fact]
    public void Frames_are_kept_by_number_with_equal_numbers_in_the_order_they_came_and_a_new_clip_keeps_its_first_angle()
    {
        var data = new SpriteAnimationData();
        // The first sprite added creates the clip and fixes its angle at 36. The later sprites say
        // 90 and do not change it, which is why the lookup for 90 finds "fall" below.
        data.AddSprite("walk", Image("three"), 3, 36);
        data.AddSprite("walk", Image("one"), 1, 90);
        data.AddSprite("walk", Image("two"), 2, 90);
        data.AddSprite("walk", Image("one again"), 1, 90);
        data.AddSprite("fall", Image("f"), 0, 90);

        var walk = data.GetClip("walk")!;
        Assert.Equal(["one", "one again", "two", "three"], walk.frames.Select(f => f.sprite!.Name));
        Assert.Equal([1, 1, 2, 3], walk.frames.Select(f => f.num));
        Assert.Equal((36, 1f), (walk.angle, walk.time));
        Assert.Equal(["walk", "fall"], data.mClipList.Select(c => c.name));
        Assert.Same(data.GetClipByAngle(90), data.GetClip("fall"));
        Assert.Contains(data.GetRandomClip(), data.mClipList);
        Assert.Null(new SpriteAnimationData().GetRandomClip());
        Assert.Null(data.GetClip("Walk"));
    }

    [Fact]
    public void Failures_are_logged_and_change_nothing_and_a_yaw_missed_at_the_first_call_is_read_at_a_later_one()
    {
        var a = Character(Directions());
        a.PlayByAngle(100);
        Assert.Equal((null, null), (a.CurrentClip, Renderer(a).Sprite));

        // The first call failed for want of a camera. It must not have stored a yaw, or this one
        // would not reach 45 + 100 = 145 and dir144.
        MainCamera(45);
        a.PlayByAngle(100);
        Assert.Equal("dir144", a.CurrentClip!.name);

        var bare = new SceneObject("Bare").AddComponent<SpriteAnimation>();
        bare.AnimationData = Directions();
        bare.Play("dir0", 0);
        var empty = Character(new SpriteAnimationData());
        // A clip without frames, placed at 36 so that the next line finds it: -9 + 45 = 36.
        empty.AnimationData!.mClipList.Add(new SpriteAnimClip { name = "hollow", angle = 36 });
        empty.PlayByAngle(-9);
        empty.Play("walk", 0);
        Character(null).PlayByAngle(10);
        Character(null).Play("dir0", 0);
        empty.Play(new SpriteAnimationData().GetRandomClip(), -1);

        Assert.Equal((null, false, null), (empty.CurrentClip, empty.FilpX, bare.CurrentClip));
        // The errors are compared as a whole list, so the calls above must stay in this order.
        Assert.Equal(
        [
            "[SpriteAnimation.PlayByAngle] no main camera!",
            "[SpriteAnimation.Play] mSpriteRender is null!",
            "[SpriteAnimation.Play] clip has no frames! clipName=hollow",
            "[SpriteAnimation.Play] Not find Clip! clipName=walk",
            "[SpriteAnimation.PlayByAngle] AnimationData is null!",
            "[SpriteAnimation.Play] AnimationData is null!",
            "[SpriteAnimation.Play] clip is null!",
        ], world.Errors());
        // 54 + 45 = 99 rounds down to 90, for which this data has no clip.
        empty.PlayByAngle(54);
        Assert.Equal("[SpriteAnimation.PlayByAngle] clip not found! clipAngle = 90", world.Errors()[^1]);
    }

    [Fact]
    public void A_template_carries_its_clips_with_their_sprites_into_each_copy()
    {
        // The template names its components as text, so their types must be registered before the
        // bundle is loaded.
        ComponentTypes.RegisterAssembly(typeof(SpriteAnimation).Assembly);
        var content = new BundleWriter("army.vantor3d");
        var png = new Texture2D(2, 2).EncodeToPNG();
        content.AddAsset("army/step0.png", AssetKinds.Image, png);
        content.AddAsset("army/step1.png", AssetKinds.Image, png);
        content.AddAsset("army/Scout.prefab", AssetKinds.Template, System.Text.Encoding.UTF8.GetBytes("""
            { "components": [{ "type": "SpriteRenderer" }, { "type": "SpriteAnimation", "fields": { "mSpeed": 1.5, "mAnimData": { "mClipList": [
                { "name": "walk", "time": 0.5, "angle": 18, "frames": [
                  { "sprite": { "$ref": "army/step0.png" }, "num": 0 }, { "sprite": { "$ref": "army/step1.png" }, "num": 1 } ] } ] } } }] }
            """), ["army/step0.png", "army/step1.png"]);
        var path = Path.Combine(world.Folder, "army.vantor3d");
        File.WriteAllBytes(path, content.ToBytes());
        var bundle = AssetBundle.LoadFromFile(path)!;
        var template = bundle.LoadAsset<SceneObject>("Scout")!;

        var copy = SceneObject.Instantiate(template).GetComponent<SpriteAnimation>()!;
        // Starts at frame 1, so the renderer must show step1.png and not the first picture.
        copy.Play("walk", 1);

        var clip = copy.AnimationData!.GetClip("walk")!;
        // Each copy owns its clip data, so changing one leaves the template alone, while the
        // sprites inside are shared with the bundle. The interval checked next is 0.5 / 2 = 0.25,
        // again without the speed of 1.5.
        Assert.NotSame(template.GetComponent<SpriteAnimation>()!.AnimationData, copy.AnimationData);
        Assert.Equal((0.5f, 18, 1.5f, 0.25f), (clip.time, clip.angle, copy.Speed, copy.FrameInterval));
        Assert.Same(bundle.LoadAsset<Sprite>("step1.png"), copy.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Empty(world.Errors());
    }
}
