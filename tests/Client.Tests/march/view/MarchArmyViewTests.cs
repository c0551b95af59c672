/*
 * Checks how army views place, pose, turn and release their soldiers, through a group controller
 * or by calls on the view itself. A test makes a system without a budget, starts a load, runs
 * frames until it completes, then ticks the controller or calls the view and reads the scene
 * objects under its root. Marches are timed on the fixture's stepped clock, so a test moves one on
 * by advancing that clock and ticking.
 */
using System.Numerics;
using Engine;
using MarchSystem;
using static Client.Tests.March.Model.MarchWorld;

namespace Client.Tests.March.View;

/// <summary>Army views driven by a march group's controller: loading, the full picture, showing, facing, release.</summary>
public sealed class MarchArmyViewTests : IDisposable
{
    readonly MarchViews f = new();

    public void Dispose() => f.Dispose();

    static AnimationManager M => Core.Instance.AnimMgr!;

    float Now => Time.RealTimeSinceStartup;

    /// <summary>
    /// Creates the group and its controller and asks for the view at once. The view still has to
    /// load, so callers run frames before they look at soldiers, and they release the controller
    /// themselves.
    /// </summary>
    CharGroupControl Controlling(MarchRenderSystem system, out CharGroup group, params (int modelId, int count)[] rows)
    {
        group = new CharGroup();
        group.Init(MarchViews.Composition(rows), eCharGroupFormationType.Queue);
        var control = CharGroupControl.Create(group);
        control.CreateView(system, null, Vector3.Zero, true, true, false);
        return control;
    }

    static List<SceneObject> Soldiers(SceneObject root) => root.Transform.Children.Select(c => c.SceneObject).ToList();

    /// <summary>The clip the animation manager plays on the soldier now, with its time; null when it plays none.</summary>
    static (string clip, float time)? Playing(SceneObject soldier)
    {
        // The soldier's own Animation component is what identifies it in the manager's groups. An
        // entry without a state is passed over, as it has no clip name or time to give.
        var anim = soldier.GetComponent<Engine.Animation>();
        foreach (var group in M.playGroups)
            foreach (var entry in group.group)
                if (entry.anim == anim && entry.animState != null) return (entry.animState.Name, entry.animState.Time);
        return null;
    }

    [Fact]
    public void Soldiers_wait_hidden_at_scale_zero_until_the_full_picture_then_stand_posed_and_running()
    {
        var system = f.System(false);
        // This army is loaded but no soldier in it is ever set up, so it shows the models as
        // loading leaves them, next to the army that the controller drives.
        var alone = MarchViews.Army(system, (MarchViews.Soldier, 2));
        alone.ForceLoad();
        var control = Controlling(system, out _, (MarchViews.Soldier, 2));
        var root = control.GetMainObject()!;
        control.StartMarch(Walk(Now, 1, (0, 0), (0, 10)), null);
        control.Tick(0.06f);
        var whileLoading = root.Transform.ChildCount;

        f.Frames();
        var unposed = Soldiers(alone.GetRoot()!).Select(s => (s.ActiveSelf, s.Transform.LocalScale)).ToList();
        // The march starts at z 0 with speed 1. Ten frames of a sixtieth and this second make
        // about 1.17 seconds at the next tick, hence the expected range of 1 to 1.3.
        f.World.Clock.Advance(1);
        control.Tick(0.06f);
        f.Frames(1);

        var soldiers = Soldiers(root);
        Assert.Equal(0, whileLoading);
        Assert.Equal([(false, Vector3.Zero), (false, Vector3.Zero)], unposed);
        Assert.All(soldiers, s => Assert.Equal((true, Vector3.One, "run"), (s.ActiveSelf, s.Transform.LocalScale, Playing(s)?.clip)));
        Assert.Equal([-0.5f, 0.5f], soldiers.Select(s => MathF.Round(s.Transform.Position.X, 3)).Order());
        Assert.All(soldiers, s => Assert.InRange(s.Transform.Position.Z, 1f, 1.3f));
        Assert.Empty(f.Errors());
        CharGroupControl.Release(control);
    }

    [Fact]
    public void A_shown_soldier_shown_again_keeps_its_clip_running_and_a_sprite_shown_gets_no_clip()
    {
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var system = f.System(false);
        var view = MarchViews.Army(system, (MarchViews.Soldier, 1), (MarchViews.Rider, 1));
        view.ForceLoad();
        f.Frames();
        view.InitSolidier(1, MarchViews.Soldier, Vector3.Zero, Quaternion.Identity, true, Vector3.One);
        // The rider starts hidden so that the later call really shows it, while soldier 1 is
        // visible from the start and must keep its clip through the same call.
        view.InitSolidier(2, MarchViews.Rider, Vector3.Zero, Quaternion.Identity, false, Vector3.One);
        view.PlayAnimation("run", true);
        // Twelve frames here and six later come to 0.3 seconds, short of the looping clip's one
        // second. Its time cannot wrap in between, so a larger time means that it ran on without a
        // restart.
        f.Frames(12);
        var soldier = Soldiers(view.GetRoot()!).First(s => s.GetComponent<SpriteAnimation>() == null);
        var rider = Soldiers(view.GetRoot()!).Single(s => s.GetComponent<SpriteAnimation>() != null).GetComponent<SpriteAnimation>()!;
        var before = Playing(soldier)!.Value;
        var riderClip = rider.CurrentClip;

        view.SetSoliderVisible(1, true, "idle", true);
        view.SetSoliderVisible(2, true, "run", true);
        f.Frames(6);

        var after = Playing(soldier)!.Value;
        Assert.Equal("run", after.clip);
        Assert.True(after.time > before.time, $"the clip went on from {before.time}, it is at {after.time}");
        Assert.True(rider.SceneObject.ActiveSelf);
        Assert.Same(riderClip, rider.CurrentClip);
        Assert.Empty(f.Errors());
    }

    /// <summary>
    /// The camera has yaw 0 and looks along +Z, so a soldier at yaw 180 would face it, and the clip
    /// angle is the distance from that. Yaw 90 gives 90, and yaw 0 gives 180, seen from behind.
    /// Clips lie 18 degrees apart, so yaw 200, which is 20 off, takes dir18. The two rows past 180
    /// show their clips mirrored.
    /// </summary>
    [Theory]
    [InlineData(90, "dir90", false)]
    [InlineData(0, "dir180", false)]
    [InlineData(270, "dir90", true)]
    [InlineData(200, "dir18", true)]
    public void A_sprite_soldier_s_yaw_picks_its_direction_clip_and_it_faces_the_camera(float yaw, string clip, bool mirrored)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.EulerAngles = new Vector3(50, 0, 0);
        var system = f.System(false);
        var view = MarchViews.Army(system, (MarchViews.Rider, 1));
        view.ForceLoad();
        f.Frames();
        view.InitSolidier(1, MarchViews.Rider, Vector3.Zero, Quaternion.Identity, true, Vector3.One);

        view.SetSoliderRotation(1, RotationMath.Euler(0, yaw, 0));

        var rider = view.GetRoot()!.Transform.Children[0].SceneObject;
        var anim = rider.GetComponent<SpriteAnimation>()!;
        Assert.Equal((clip, mirrored), (anim.CurrentClip!.name, anim.FilpX));
        // The dot product of two unit quaternions is close to 1 when they are the same rotation,
        // so this covers the camera's pitch of 50 as well as its yaw.
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, rider.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void When_the_camera_turns_a_sprite_soldier_faces_it_again_and_shows_the_side_it_now_sees()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.EulerAngles = new Vector3(50, 0, 0);
        var system = f.System(false);
        var view = MarchViews.Army(system, (MarchViews.Rider, 1));
        view.ForceLoad();
        f.Frames();
        view.InitSolidier(1, MarchViews.Rider, Vector3.Zero, Quaternion.Identity, true, Vector3.One);
        view.SetSoliderRotation(1, RotationMath.Euler(0, 90, 0));
        var rider = view.GetRoot()!.Transform.Children[0].SceneObject;
        var anim = rider.GetComponent<SpriteAnimation>()!;

        // A quarter turn of the camera, the soldier marching on as it was: it is now seen from behind.
        camera.Transform.EulerAngles = new Vector3(50, 90, 0);
        // The view gets no call after the camera turns, so running frames must be enough to update
        // the sprite. Soldier yaw 90 less camera yaw 90 leaves 0, the case that shows dir180.
        f.Frames();

        Assert.Equal(("dir180", false), (anim.CurrentClip!.name, anim.FilpX));
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, rider.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Soldiers_without_a_loaded_model_of_their_kind_are_logged_and_left_without_one()
    {
        var system = f.System(false);
        var view = MarchViews.Army(system, (MarchViews.Soldier, 1));
        view.ForceLoad();
        // The load is still running, so this is refused with a log line. It leaves no claim on the
        // model: the same soldier id gets it after the load.
        view.InitSolidier(1, MarchViews.Soldier, Vector3.Zero, Quaternion.Identity, true, Vector3.One);
        f.Frames();

        view.InitSolidier(1, MarchViews.Soldier, Vector3.Zero, Quaternion.Identity, true, Vector3.One);
        // The army was composed with one soldier model, so id 2 finds none left, and id 3 asks for
        // a kind that the army does not have. Positioning id 2 afterwards adds no fourth message.
        view.InitSolidier(2, MarchViews.Soldier, Vector3.Zero, Quaternion.Identity, true, Vector3.One);
        view.InitSolidier(3, MarchViews.Rider, Vector3.Zero, Quaternion.Identity, true, Vector3.One);
        view.SetSoliderPosition(2, Vector3.One);

        Assert.Equal([
            "[MarchArmyObject.InitSolidier]Invalid State! resState=Loading",
            "[MarchArmyObject.InitSolidier] CharacterAgent Model Not Enough!",
            "[MarchArmyObject.InitSolidier] CharacterAgent Model Not Enough!",
        ], f.Errors());
        Assert.Single(Soldiers(view.GetRoot()!), s => s.ActiveSelf);
    }

    [Fact]
    public void Releasing_through_the_controller_destroys_the_root_gives_the_shadows_back_and_a_later_view_makes_a_new_root()
    {
        var system = f.System(false);
        var parked = Core.Instance.CoreObject!.Find("ShadowPool")!.Transform;
        // Spare shadows are children of the pool object, so the drop in its child count is the
        // number the army has taken.
        var spareShadows = parked.ChildCount;
        var control = Controlling(system, out var group, (MarchViews.Soldier, 3));
        var root = control.GetMainObject()!;
        f.Frames();
        var shadowsTaken = spareShadows - parked.ChildCount;

        CharGroupControl.Release(control);
        f.Frames(1);
        var shadowsBack = parked.ChildCount;
        var again = CharGroupControl.Create(group);
        again.CreateView(system, null, Vector3.Zero, true, true, false);

        Assert.Equal(3, shadowsTaken);
        Assert.Equal(spareShadows, shadowsBack);
        // The reference is still not null; it is the object's conversion to bool that gives false
        // once the object is destroyed.
        Assert.False(root);
        Assert.NotNull(again.GetMainObject());
        Assert.NotSame(root, again.GetMainObject());
        CharGroupControl.Release(again);
    }

    [Fact]
    public void A_march_end_without_a_handler_releases_the_view_and_with_one_calls_it_once_keeping_the_view()
    {
        var system = f.System(false);
        var control = Controlling(system, out var group, (MarchViews.Soldier, 2));
        f.Frames();
        var ends = 0;

        // Two units at speed 1 take two seconds, so advancing the clock by three passes the end.
        // The ticks are given 0, so the end has to be found from the clock and not from the tick
        // length.
        control.StartMarch(Walk(Now, 1, (0, 0), (0, 2)), () => ends++);
        control.Tick(0);
        f.World.Clock.Advance(3);
        control.Tick(0);
        var afterFirst = (ends, control.HasView());
        var root = control.GetMainObject()!;
        // Without a handler the controller gives up its view at the end. The count stays at 1, so
        // the first march's handler is not carried over to this one.
        control.StartMarch(Walk(Now, 1, (0, 0), (0, 2)), null);
        control.Tick(0);
        f.World.Clock.Advance(3);
        control.Tick(0);
        f.Frames(1);

        Assert.Equal((1, true), afterFirst);
        Assert.Equal((1, false), (ends, control.HasView()));
        Assert.False(root);
        Assert.False(group.isView);
        CharGroupControl.Release(control);
    }

    [Fact]
    public void A_second_view_request_keeps_the_one_view_asking_a_loaded_one_for_the_full_picture_again_unless_the_exist_check_refuses_it()
    {
        var system = f.System(false);
        var control = Controlling(system, out _, (MarchViews.Soldier, 1));
        var root = control.GetMainObject()!;
        control.StartMarch(Walk(Now, 10, (0, 0), (0, 10)), null);
        control.Tick(0.06f);
        // Still loading: nothing to ask for yet, and no second view.
        control.CreateView(system, null, Vector3.Zero, true, false, false);
        f.Frames();
        control.Tick(0.06f);
        var soldier = Soldiers(root).Single().Transform;
        var placed = soldier.Position;
        // The soldier is moved by hand to a place off the route. It stays there if a request is
        // refused, and returns to its earlier position if the full picture is sent again.
        var away = new Vector3(100, 0, 100);
        soldier.Position = away;

        // The last argument turns on the exist check: as a view is already there, the call logs an
        // error and leaves the soldier where it is.
        control.CreateView(system, null, Vector3.Zero, true, false, true);
        var refused = soldier.Position;
        // No clock time passes after the soldier was placed, so the resent picture gives exactly
        // the same position.
        control.CreateView(system, null, Vector3.Zero, true, false, false);

        Assert.Same(root, control.GetMainObject());
        Assert.Single(Soldiers(root));
        Assert.Equal((away, placed), (refused, soldier.Position));
        Assert.Equal(["[CharGroupControl.CreateView] viewInterface exist!"], f.Errors());
        CharGroupControl.Release(control);
    }
}
