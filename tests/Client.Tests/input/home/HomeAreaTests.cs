/*
 * Checks how the home city's input handler moves between its two areas, the town (0) and the
 * harbour (1). There are two ways: a switch shows the other area's own camera, while a glide
 * carries the current camera to the other area's home pose. In both cases the current index and
 * the camera limits must follow. HomeWorld supplies the cameras and ranges, and its Start takes a
 * callback that can spoil the configuration. Errors are compared by their text.
 */
using System.Numerics;
using Engine;
using static GameFramework.SLGCameraControl;

namespace Client.Tests.Input.Home;

/// <summary>The home city's areas: the start, switching the shown camera, and gliding the current one to another area.</summary>
public sealed class HomeAreaTests
{
    /// <summary>
    /// Reads the cameras from the recorded render requests, so a camera counts as shown only when
    /// drawing it was really requested.
    /// </summary>
    static List<Engine.Camera?> Drawn() =>
        RenderWorld.Current.Recorder!.Requests.Where(r => r.Kind == RenderRequestKind.Camera).Select(r => r.Camera).ToList();

    [Fact]
    public void The_start_records_each_area_shows_the_first_within_its_bounds_and_hides_the_markers()
    {
        using var w = new HomeWorld();
        // An odd display number is set so that the reset to 0 by the start can be seen.
        w.Town.TargetDisplay = 2;
        var input = w.Start();
        w.Step();

        Assert.Equal(0, input.CurSubSceneIndex);
        Assert.Same(input, InputBase.Current);
        Assert.Equal([w.Town], Drawn());
        // The harbour's camera component and its object are both switched off, not just one of
        // them.
        Assert.False(w.Harbour.Enabled || w.Harbour.SceneObject.ActiveSelf);
        Assert.Equal(0, w.Town.TargetDisplay);
        Assert.Same(w.Town, w.Control.mCam);
        var area = input.mSubScenes![1];
        // Home pose and last pose are equal at first; they part once the camera is moved and its
        // area is left.
        Assert.Equal((HomeWorld.HarbourPos, HomeWorld.HarbourPos), (area.mRawPos, area.mLastPos));
        var limits = w.Control.mCameraLimitParam;
        Assert.Equal((new Vector3(-100, 10, -140), new Vector3(100, 70, 60)), (limits.bonudsMin, limits.bonudsMax));
        Assert.Equal(new Vector2(0, 10), limits.farCenterHome);
        Assert.Equal((true, new Vector2(20, 60)), (limits.enablePitch, limits.pitchRange));
        Assert.Equal((20f, 80f), (limits.mMinFov, limits.mMaxFov));
        Assert.Equal(new Vector3(0, 0, 10), w.Control.mRotateAroundParam.rotateCenter);
        Assert.Equal((30f, 150f), (w.Control.mRotateAroundParam.minRotAngleBeginX, w.Control.mRotateAroundParam.maxRotAngleBeginX));
        Assert.False(w.Centre3D.SceneObject.ActiveSelf);
        Assert.Equal(100f / HomeWorld.Height, input.mScreenHeightToWorldDistance, 6);
        // The whole list is compared: the missing path node is reported, does not stop the start,
        // and is the only error.
        Assert.Equal(["Not Find CamPath Node!"], w.Errors());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coming_back_to_an_area_keeps_its_camera_where_it_was_left_or_resets_it_to_its_home_pose(bool restToRawPos)
    {
        using var w = new HomeWorld();
        var input = w.Start();
        input.SwitchCameraToSubScene(1, false);
        // The harbour's camera is moved off its home position, so that returning to where it was
        // left and returning home give different results.
        w.Control.SetPosition(120, 35, -10);
        input.SwitchCameraToSubScene(0, false);
        // The position is stored while leaving the area, before anything asks for it again.
        Assert.Equal(new Vector3(120, 35, -10), input.mSubScenes![1].mLastPos);
        Assert.False(w.Harbour.Enabled);
        Assert.True(w.Town.Enabled);

        input.SwitchCameraToSubScene(1, restToRawPos);
        w.Step();
        Assert.Equal(restToRawPos ? HomeWorld.HarbourPos : new Vector3(120, 35, -10), w.Harbour.Transform.Position);
        Assert.Equal([w.Harbour], Drawn());
        Assert.Same(w.Harbour, input.mCamera);
        Assert.Equal(new Vector3(50, 10, -50), w.Control.mCameraLimitParam.bonudsMin);
    }

    /// <summary>
    /// With areas 0 and 1, these are the nearest invalid indices on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Switching_to_an_area_that_is_not_there_is_an_error_and_changes_nothing(int index)
    {
        using var w = new HomeWorld();
        var input = w.Start();
        input.SwitchCameraToSubScene(index, true);
        Assert.Contains("SwitchCamera Invalid Param:" + index, w.Errors());
        Assert.Equal(0, input.CurSubSceneIndex);
        Assert.True(w.Town.Enabled);
    }

    [Fact]
    public void A_glide_to_another_area_takes_the_current_camera_to_its_home_pose_in_1_5_s_and_is_refused_while_the_camera_moves()
    {
        using var w = new HomeWorld();
        var input = w.Start();
        // A running pan keeps the camera busy, so the plain glide request below must change
        // neither the state nor the index.
        w.Control.StartInertiaMove(new Vector3(10, 0, 0), null, null);
        input.TransitionToSubScene(1);
        Assert.Equal((eCameraState.InertiaMove, 0), (w.Control.mState, input.CurSubSceneIndex));

        w.Control.Reset();
        // With two areas, toggling from 0 leads to 1.
        input.ToggleTransitionSubScene();
        // The index and the limits already belong to the target while the camera is still on its
        // way.
        Assert.Equal((eCameraState.SmoothTransition, 1), (w.Control.mState, input.CurSubSceneIndex));
        Assert.Equal(new Vector3(50, 10, -50), w.Control.mCameraLimitParam.bonudsMin);
        // The camera is now busy with the glide itself, so a request to turn back is refused as
        // well.
        input.TransitionToSubScene(0);
        Assert.Equal(1, input.CurSubSceneIndex);
        // At 60 frames a second, 1.5 s are 90 frames: after 89 the glide still runs, after 91 it
        // is over.
        w.Step(89);
        Assert.Equal(eCameraState.SmoothTransition, w.Control.mState);
        w.Step(2);
        Assert.Equal(eCameraState.Idle, w.Control.mState);
        HomeWorld.Near(HomeWorld.HarbourPos, w.Town.Transform.Position);
        HomeWorld.Near(HomeWorld.HarbourRot, w.Town.Transform.Rotation);
        // The town's camera has made the trip and now stands at the harbour's home pose; no other
        // camera took over.
        Assert.Same(w.Town, w.Control.mCam);
    }

    [Fact]
    public void A_forced_glide_cuts_in_on_a_pan_and_calls_its_function_once_at_the_end_and_refused_ones_let_theirs_go()
    {
        using var w = new HomeWorld();
        var input = w.Start();
        // The number of Lua handles before any function is passed in. It has to be the same at the
        // end, so the refused calls must release their functions too.
        var before = w.Lua.HandleCount;
        w.Control.StartInertiaMove(new Vector3(10, 0, 0), null, null);
        // Only the first call is accepted, since forcing cuts in on a pan. The second finds a
        // glide already under way and the third names an area that does not exist; either would
        // set the counter to 100.
        input.ForceTransitionToSubScene(1, w.Function("arrived = (arrived or 0) + 1"));
        input.ForceTransitionToSubScene(1, w.Function("arrived = 100"));
        input.ForceTransitionToSubScene(5, w.Function("arrived = 100"));
        w.Step(100);
        Assert.Equal((1, 1, before), (w.Count("arrived"), input.CurSubSceneIndex, w.Lua.HandleCount));
        Assert.Contains("ForceTransitionToSubScene Invalid Param:5", w.Errors());
    }

    /// <summary>
    /// A null action stands for having no areas at all. The other rows spoil area 1 and leave area
    /// 0 valid, so a start that checked only the first area would miss them.
    /// </summary>
    public static TheoryData<string, Action<HomeInputHandler.SubSceneInfo[]?>?, string> Misconfigured => new()
    {
        { "no areas", null, "HomeInputHandler Not Config Camera Info!" },
        { "a camera missing", areas => areas![1].mCamera = null, "[1]HomeInputHandler Not Config Camera!" },
        { "a range missing", areas => areas![1].mMoveRange = null, "[1]HomeInputHandler Not Config MoveRange!" },
    };

    [Theory]
    [MemberData(nameof(Misconfigured))]
    public void A_handler_whose_start_fails_stands_aside_and_leaves_the_cameras_alone(string _, Action<HomeInputHandler.SubSceneInfo[]?>? spoil, string error)
    {
        using var w = new HomeWorld();
        // The callback spoils the configuration before the handler starts, so the start itself
        // meets the error.
        var input = w.Start(h =>
        {
            if (spoil == null) h.mSubScenes = null;
            else spoil(h.mSubScenes);
        });
        Assert.Contains(error, w.Errors());
        Assert.False(input.Enabled);
        Assert.Null(InputBase.Current);
        Assert.True(w.Town.Enabled && w.Town.SceneObject.ActiveSelf && w.Harbour.SceneObject.ActiveSelf);

        // Once the start has failed, neither a toggle nor touches may have an effect: the index
        // stays at -1 and the town's camera does not move.
        input.ToggleTransitionSubScene();
        w.Touches();
        Assert.Equal(-1, input.CurSubSceneIndex);
        Assert.Equal(HomeWorld.TownPos, w.Town.Transform.Position);
    }
}
