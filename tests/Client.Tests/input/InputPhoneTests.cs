/*
 * Feeds made-up touches to the component in its mobile mode and checks the gestures it journals.
 * Each Frame call adds its touches to the engine and steps once, so a finger has to be passed
 * again in every frame it stays down. Position, delta and phase are given by hand and must agree
 * with the frame before. Calls without touches at the end give a late "scroll end" or "release"
 * time to appear.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Input;

/// <summary>The phone's own touches, without the mouse: each step is one frame with the touches given.</summary>
public sealed class InputPhoneTests
{
    static readonly Vector2 Start = new(600, 300);

    /// <summary>
    /// Delta is the movement since the previous frame, in pixels; nothing here works it out from
    /// the positions.
    /// </summary>
    static Touch Finger(int id, Vector2 at, Vector2 delta, TouchPhase phase) => new(id, at, delta, phase);

    /// <summary>
    /// Touches are queued before the step, because the component reads them during that frame.
    /// </summary>
    static void Frame(InputWorld w, params Touch[] touches)
    {
        foreach (var t in touches) Engine.Input.AddTouch(t);
        w.Host.Step();
    }

    [Fact]
    public void A_finger_that_begins_on_a_button_and_slides_onto_the_scene_gives_the_scene_nothing()
    {
        using var w = new InputWorld(mobile: true);
        w.Button(Start, new Vector2(100, 60));
        // The button is 100 by 60 around Start, so a finger 300 pixels to the right is well clear
        // of it. Where the touch began decides, not where it ends.
        Frame(w, Finger(0, Start, Vector2.Zero, TouchPhase.Began));
        Frame(w, Finger(0, Start + new Vector2(300, 0), new Vector2(300, 0), TouchPhase.Moved));
        Frame(w, Finger(0, Start + new Vector2(300, 0), Vector2.Zero, TouchPhase.Ended));
        Frame(w);
        Assert.Empty(w.Calls);
    }

    [Fact]
    public void A_drag_begins_in_the_frame_it_passes_the_threshold_and_a_cancelled_touch_ends_with_neither_drag_end_nor_click()
    {
        using var w = new InputWorld(mobile: true);
        w.Input.mDragMode = InputBase.eDragMode.Screen;
        Frame(w, Finger(0, Start, Vector2.Zero, TouchPhase.Began));
        // Unlike the mouse, a touch begins its drag in the very frame that passes the threshold,
        // so the next move is already reported, as 10,0,0.
        Frame(w, Finger(0, Start + new Vector2(20, 0), new Vector2(20, 0), TouchPhase.Moved));
        Assert.Equal("drag begin", w.Calls[^1]);
        Frame(w, Finger(0, Start + new Vector2(30, 0), new Vector2(10, 0), TouchPhase.Moved));
        Frame(w, Finger(0, Start + new Vector2(30, 0), Vector2.Zero, TouchPhase.Canceled));
        Frame(w);
        Assert.Equal(["down 600,300", "drag begin", "dragging 10,0,0", "release"], w.Calls);
    }

    [Fact]
    public void Without_multi_touch_two_fingers_are_the_first_one_alone()
    {
        using var w = new InputWorld(mobile: true);
        w.Input.SupportMultiTouch = false;
        Frame(w, Finger(0, Start, Vector2.Zero, TouchPhase.Began), Finger(1, Start + new Vector2(200, 0), Vector2.Zero, TouchPhase.Began));
        // The second finger moves 50 pixels, which would change the spread, yet no scroll is
        // journalled. The test stops at the frame of the click, before a release is due.
        Frame(w, Finger(0, Start, Vector2.Zero, TouchPhase.Ended), Finger(1, Start + new Vector2(250, 0), new Vector2(50, 0), TouchPhase.Moved));
        Assert.Equal(["down 600,300", "click 600,300"], w.Calls);
    }

    [Fact]
    public void A_pinch_zooms_by_the_spread_and_lifting_both_fingers_gives_one_scroll_end_then_one_release()
    {
        using var w = new InputWorld(mobile: true);
        Vector2 left = new(500, 300), right = new(700, 300), step = new(20, 0);
        // Both fingers begin in the same frame, so no "down" is journalled for either.
        Frame(w, Finger(0, left, Vector2.Zero, TouchPhase.Began), Finger(1, right, Vector2.Zero, TouchPhase.Began));
        // The spread grows from 200 to 240 pixels, giving "scroll 40". In the next frame only the
        // left finger returns, the spread falls to 220, and the result is "scroll -20".
        Frame(w, Finger(0, left - step, -step, TouchPhase.Moved), Finger(1, right + step, step, TouchPhase.Moved));
        Frame(w, Finger(0, left, step, TouchPhase.Moved), Finger(1, right + step, Vector2.Zero, TouchPhase.Stationary));
        Frame(w, Finger(0, left, Vector2.Zero, TouchPhase.Ended), Finger(1, right + step, Vector2.Zero, TouchPhase.Ended));
        Frame(w);
        Frame(w);
        Assert.Equal(["scroll 40", "scroll -20", "scroll end", "release"], w.Calls);
    }
}
