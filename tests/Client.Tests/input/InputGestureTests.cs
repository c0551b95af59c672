/*
 * Drives the mouse frame by frame and compares the gestures that the input component journals in
 * InputWorld.Calls. Pointer sets the position and button, then steps the given number of frames,
 * so the frame counts in these tests are part of what they check. A release is journalled one
 * frame after the click or drag end, which is why many tests hold the button up for two frames.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Input;

public sealed class InputGestureTests
{
    static readonly Vector2 Start = new(600, 300);

    [Fact]
    public void A_press_that_moves_less_than_the_threshold_is_a_click_on_release()
    {
        using var w = new InputWorld();
        w.Pointer(Start, true);
        // An offset of (8, 8) is about 11.3 pixels, still under the threshold. The click is
        // reported where the button was released, 608,308, not where it was pressed.
        w.Pointer(Start + new Vector2(8, 8), true, frames: 3);
        w.Pointer(Start + new Vector2(8, 8), false, frames: 2);
        Assert.Equal(["down 600,300", "click 608,308", "release"], w.Calls);
    }

    [Fact]
    public void Past_the_threshold_a_drag_begins_in_the_next_frame_then_drags_and_ends_without_a_click_and_holding_still_drags_nothing()
    {
        using var w = new InputWorld();
        w.Input.mDragMode = InputBase.eDragMode.Screen;
        w.Pointer(Start, true);
        // IsDragging already answers true in the frame that passes the threshold, while "drag
        // begin" is journalled only in the next one.
        w.Pointer(Start + new Vector2(20, 0), true);
        Assert.Equal(["down 600,300"], w.Calls);
        Assert.True(w.Input.IsDragging());

        w.Pointer(Start + new Vector2(20, 0), true);
        Assert.Equal("drag begin", w.Calls[^1]);
        // The delta counts from the last position, (20, 0), so the pixels spent passing the
        // threshold are not reported. Screen y goes into the delta's z: (30, 5) less (20, 0) gives
        // 10,0,5.
        w.Pointer(Start + new Vector2(30, 5), true);
        w.Pointer(Start + new Vector2(30, 5), true, frames: 5);
        w.Pointer(Start + new Vector2(30, 5), false, frames: 2);
        Assert.Equal(["down 600,300", "drag begin", "dragging 10,0,5", "drag end", "release"], w.Calls);
    }

    [Fact]
    public void A_ground_drag_moves_by_the_ground_under_the_pointer_and_off_the_ground_drags_nothing()
    {
        using var w = new InputWorld();
        var centre = InputWorld.Centre;
        w.Pointer(centre, true);
        // The first frame passes the threshold and the second begins the drag, so the ground point
        // 40 pixels right of the centre becomes the start.
        w.Pointer(centre + new Vector2(40, 0), true, frames: 2);
        var oneUnitRight = w.ScreenOf(new Vector3(1, 0, 0));
        // Both points carry the same 40 pixel offset on the same screen row, where the ground is
        // equally deep, so the pointer covers exactly one unit of ground along x.
        w.Pointer(oneUnitRight + new Vector2(40, 0), true);
        Assert.Equal("dragging 1,0,0", w.Calls[^1]);

        // The far edge of the ground lies at z = 20; the pointer runs on beyond it.
        var beyond = w.ScreenOf(new Vector3(0, 0, 30));
        w.Pointer(beyond, true);
        w.Pointer(beyond + new Vector2(0, 30), true);
        Assert.Equal("dragging 1,0,0", w.Calls[^1]);
    }

    [Fact]
    public void A_press_on_a_UI_button_never_reaches_the_scene_even_when_it_slides_off()
    {
        using var w = new InputWorld();
        var clicked = 0;
        w.Button(Start, new Vector2(100, 60)).OnClick.AddListener(() => clicked++);
        w.Pointer(Start, true);
        Assert.True(w.Input.IsKGUIHover());
        Assert.True(w.Input.IsKGUIHover2());
        // Pressed and released on the button, this is the one click the button counts. The second
        // press ends 300 pixels away and adds none, and the scene does not even journal a release.
        w.Pointer(Start, false);
        Assert.False(w.Input.IsKGUIHover());
        Assert.False(w.Input.IsPointerOverGameObject(Start + new Vector2(300, 0)));
        w.Pointer(Start, true);
        w.Pointer(Start + new Vector2(300, 0), true, frames: 3);
        w.Pointer(Start + new Vector2(300, 0), false, frames: 2);
        Assert.Equal(1, clicked);
        Assert.Empty(w.Calls);
    }

    [Fact]
    public void Both_buttons_pinch_and_lifting_both_gives_one_scroll_end_then_one_release()
    {
        using var w = new InputWorld();
        w.Pointer(Start, true);
        w.Host.SetMouseButton(1, true);
        w.Host.Step();
        w.Pointer(Start + new Vector2(0, 40), true, frames: 3);
        // No step comes between the two calls, so both buttons go up in the same frame.
        w.Host.SetMouseButton(1, false);
        w.Pointer(Start + new Vector2(0, 40), false, frames: 3);

        Assert.Equal("down 600,300", w.Calls[0]);
        var afterPinch = w.Calls.SkipWhile(c => c != "scroll 0").ToList();
        Assert.NotEmpty(afterPinch);
        // How many "scroll 0" entries there are is left open; after them only these two may
        // follow, so no click or drag comes out of the pinch.
        Assert.Equal(["scroll end", "release"], afterPinch.SkipWhile(c => c == "scroll 0"));
        Assert.DoesNotContain("click 600,340", w.Calls);
    }

    [Fact]
    public void The_wheel_zooms_while_it_turns_and_ends_once_when_it_stops()
    {
        using var w = new InputWorld();
        w.Host.Scroll(1);
        w.Host.Step();
        w.Host.Scroll(-2);
        w.Host.Step(3);
        Assert.Equal(["scroll 1", "scroll -2", "scroll end"], w.Calls);
    }

    [Fact]
    public void A_lock_ignores_two_seconds_of_game_time_and_drops_the_press_held_when_it_began()
    {
        using var w = new InputWorld();
        w.Input.mDragMode = InputBase.eDragMode.Screen;
        w.Pointer(Start, true);
        w.Input.LockAllInput(true, 2);
        // With the release below, 111 frames pass inside the lock. The 12 frames stepped later run
        // past its end.
        w.Pointer(Start + new Vector2(50, 0), true, frames: 110);
        w.Pointer(Start + new Vector2(50, 0), false);
        Assert.Equal(["down 600,300"], w.Calls);

        // Nothing is caught up when the lock ends: the release of the touch it dropped comes then.
        w.Host.Step(12);
        Assert.Equal(["down 600,300", "release"], w.Calls);
        w.Pointer(Start, true);
        w.Pointer(Start, false, frames: 2);
        Assert.Equal(["down 600,300", "release", "down 600,300", "click 600,300", "release"], w.Calls);
    }
}
