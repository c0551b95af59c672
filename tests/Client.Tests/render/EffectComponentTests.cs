/*
 * Checks small effect components that turn, move, delay, trigger or destroy their objects. They
 * are mostly built through Make, which fills the fields while the object is inactive, and then
 * stepped in frames of 0.1 s unless a test says otherwise. The random source is seeded for each
 * test, but the assertions hold ranges and relations and not drawn values.
 */
using System.Numerics;
using CvUIFrameWork;
using EffectNameSpace;
using Engine;

namespace Client.Tests;

public sealed class EffectComponentTests : IDisposable
{
    readonly ClientWorld world = new();

    public EffectComponentTests() => RandomSource.InitState(11);

    public void Dispose() => world.Dispose();

    void Frames(int n, double dt = 0.1)
    {
        for (var i = 0; i < n; i++) world.Frame(dt);
    }

    /// <summary>An object set up while inactive, so the component starts with its fields in place.</summary>
    static T Make<T>(Action<T> setUp) where T : Component, new()
    {
        // Adding a component to an active object would let it wake with default fields. Activation
        // comes last, so its start-up code sees what setUp wrote.
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        setUp(c);
        o.SetActive(true);
        return c;
    }

    [Fact]
    public void Random_turns_are_whole_degrees_and_an_equal_range_always_gives_its_value()
    {
        for (var i = 0; i < 20; i++)
        {
            // X has equal ends, so its draw can only be 90; Y has a wide range, and its angle is
            // compared with its own rounding to show that whole degrees are drawn.
            var spin = Make<StartRandomRotate>(r => (r.Max_y, r.Min_x, r.Max_x) = (360, 90, 90));
            world.Frame();
            var angles = RotationMath.ToEuler(spin.Transform.LocalRotation);
            Assert.Equal(90f, angles.X, 2);
            Assert.Equal(MathF.Round(angles.Y), angles.Y, 2);
        }
    }

    [Fact]
    public void Random_jumps_with_no_extra_ticks_jump_once_after_the_first_wait_around_the_start()
    {
        var mover = Make<EffRandomTickPos>(p =>
        {
            p.Transform.LocalPosition = new Vector3(10, 0, 0);
            (p.firstRandomTime, p.tickRandomTime, p.tickCount) = (0.5f, 0.2f, 0);
            (p.randomMinPos, p.randomMaxPos) = (new Vector3(-1, 0, 0), new Vector3(1, 0, 0));
        });
        // Five frames leave the object at its start, and two more take it past the first wait of
        // 0.5 s.
        Frames(5);
        Assert.Equal(new Vector3(10, 0, 0), mover.Transform.LocalPosition);
        Frames(2);
        var jumped = mover.Transform.LocalPosition;
        Frames(20);

        Assert.NotEqual(10f, jumped.X);
        Assert.InRange(jumped.X, 9f, 11f);
        // Twenty frames are 2 s, ten times the tick time of 0.2 s, so any further jump would have
        // shown. With a tick count of zero only the first one happens, and it alone is counted.
        Assert.Equal(jumped, mover.Transform.LocalPosition);
        Assert.Equal(1f, mover.curTickCount);
    }

    [Fact]
    public void Random_legs_keep_their_time_and_stay_in_the_plane_and_a_zigzag_turns_against_a_smaller_draw()
    {
        var legs = Make<MoveRandomStartToRandonEnd>(m =>
        {
            (m.mStartRandom, m.mEndRandom) = (new Rect(0, 0, 10, 10), new Rect(50, 50, 5, 5));
            (m.mMinDurationTime, m.mMaxDurationTime) = (0.5f, 0.5f);
        });
        world.Frame();
        var first = legs.mPosTween!;
        Assert.Equal((0.5f, 0f, 0f), (first.duration, first.from.Z, first.to.Z));
        // Six frames outlast the leg of 0.5 s, so the tween read next is a new one. Its start lies
        // in 0 to 10 and not near 50, so a leg begins at a fresh draw from the start rectangle and
        // not where the last one ended.
        Frames(6);
        Assert.Equal(0.5f, legs.mPosTween!.duration);
        Assert.InRange(legs.mPosTween.from.X, 0f, 10f);

        var zig = Make<Randommove>(r => (r.zigzax, r.SpeedMax) = (true, new Vector3(2, 0, 0)));
        // The last power of 3 is above the 2 that a draw can reach. A draw smaller than the last
        // power has its sign turned, so the new power is zero or negative. The field is set before
        // the first frame, which would overwrite it.
        zig.powerlast = new Vector3(3, 0, 0);
        zig.Transform.Position = Vector3.Zero;
        world.Frame(0.25);
        Assert.True(zig.power.X <= 0f);
        Assert.Equal(zig.power.X * 0.25f, zig.Transform.Position.X, 4);
    }

    [Fact]
    public void A_delay_hides_its_object_and_shows_it_again_and_a_random_push_goes_through_the_body()
    {
        var delayed = Make<Delay>(d => d.delayTime = 0.5f);
        world.Frame();
        Assert.False(delayed.SceneObject.ActiveSelf);
        Frames(6);
        Assert.True(delayed.SceneObject.ActiveSelf);
        // Showing the object activates it again; the further 0.6 s make sure that this does not
        // start the delay over.
        Frames(6);
        Assert.True(delayed.SceneObject.ActiveSelf);

        var pushed = Make<Randommove>(r => (r.velosityRandom, r.SpeedMin, r.SpeedMax) = (true, new Vector3(1, 0, 0), new Vector3(1, 0, 0)));
        // The body joins after activation but before the first frame, and the push is given as
        // velocity to it instead of moving the transform.
        var body = pushed.SceneObject.AddComponent<Rigidbody>();
        Frames(10);
        Assert.InRange(body.Velocity.X, 0.9f, 1.1f);
    }

    [Fact]
    public void A_visibility_trigger_fires_as_the_camera_turns_away_and_back()
    {
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        var trigger = Make<BecameEventTrigger>(t =>
        {
            t.Transform.Position = new Vector3(0, 0, 10);
            t.SceneObject.AddComponent<MeshFilter>().Mesh = Mesh.Builtin(PrimitiveType.Cube);
            t.SceneObject.AddComponent<MeshRenderer>();
        });
        var heard = new List<string>();
        trigger.mVisibleEvent.AddListener(() => heard.Add("seen"));
        trigger.mInvisibleEvent.AddListener(() => heard.Add("lost"));

        world.Frame();
        // The cube stands straight ahead at z = 10, so a turn of 120 degrees puts it well outside
        // the view. The listeners were added before the first frame and so hear the first sighting
        // too.
        camera.Transform.Rotation = RotationMath.Euler(0, 120, 0);
        world.Frame();
        camera.Transform.Rotation = Quaternion.Identity;
        world.Frame();

        Assert.Equal(["seen", "lost", "seen"], heard);
    }

    [Fact]
    public void A_delayed_destroy_replaces_the_pending_one_and_turners_turn_on_game_time()
    {
        var fading = new SceneObject("Fading").AddComponent<AutoDelayDestroy>();
        fading.StartTimer(0.2f);
        // The second call replaces the first timer: after 0.5 s the object is alive although 0.2 s
        // have passed, and after 1.1 s it is gone.
        fading.StartTimer(1f);
        Frames(5);
        Assert.False(fading.IsDestroyed);
        var turner = new SceneObject("Turner").AddComponent<Rotate>();
        var simple = new SceneObject("Simple").AddComponent<SimpleRotate>();
        Frames(6);

        Assert.True(fading.IsDestroyed);
        // The turners exist only for the last six frames, 0.6 s: 60 degrees means 100 a second for
        // one, and 54 means 90 a second for the other.
        Assert.Equal(60f, turner.Transform.EulerAngles.Y, 1);
        Assert.Equal(54f, simple.Transform.EulerAngles.Y, 1);
    }
}
