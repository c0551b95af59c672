/*
 * Feeds scripted key presses, button clicks, pointer moves and wheel notches into an
 * InputEventQueue and checks what each frame sees of them. A table pairs the events that arrive
 * before each frame with the text expected for that frame, and one theory replays each entry on a
 * new queue. The wheel has a test of its own, since the table's text shows only keys, buttons and
 * pointer. Events may be held back for later frames, so many cases expect more frames than they
 * have polls.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

public sealed class InputEventQueueTests
{
    const KeyCode A = KeyCode.A, B = KeyCode.B, Left = KeyCode.Mouse0;
    static readonly KeyCode[] Keys = [A, B];

    /// <summary>What a poll told of the keyboard: the keys pressed since the last one, in order, and those down now.</summary>
    static Action<InputEventQueue> Keyboard(KeyCode[] pressed, params KeyCode[] downNow) =>
        q => q.AddKeyboard(pressed, downNow.Contains, Keys);

    /// <summary>
    /// Used once a case has run out of polls, so that the later frames show only what the queue
    /// still holds or keeps down.
    /// </summary>
    static readonly Action<InputEventQueue> Nothing = _ => { };

    /// <summary>
    /// Each case: what arrived before each frame, and what each frame then shows (the keys and buttons down, and where
    /// the pointer is).
    /// </summary>
    static readonly Dictionary<string, (Action<InputEventQueue>[] polls, string[] frames)> Cases = new()
    {
        ["a key pressed and let go between two frames is down for one frame"] = ([q => { q.Press(A); q.Release(A); }],
            ["A @0,0", "- @0,0", "- @0,0"]),
        ["two taps of one key are two downs"] = ([q => { q.Press(A); q.Release(A); q.Press(A); q.Release(A); }],
            ["A @0,0", "- @0,0", "A @0,0", "- @0,0", "- @0,0"]),
        ["taps of two keys keep their order"] = ([q => { q.Press(A); q.Release(A); q.Press(B); q.Release(B); }],
            ["A @0,0", "B @0,0", "- @0,0"]),
        ["a click is down where it was pressed and up where it was let go"] = ([q =>
            {
                // The five events spread over three frames. The move to (5, 5) is overtaken by the
                // press at (10, 20) in the first, the move to (12, 22) by the release at (15, 25)
                // in the second, and the last move waits for the third.
                q.Move(new(5, 5));
                q.Button(Left, true, new(10, 20));
                q.Move(new(12, 22));
                q.Button(Left, false, new(15, 25));
                q.Move(new(40, 40));
            }],
            ["Mouse0 @10,20", "- @15,25", "- @40,40"]),
        ["a press of a key already down changes nothing"] = ([q => q.Press(A), q => q.Press(A)],
            ["A @0,0", "A @0,0"]),
        ["a key pressed and up again by the next poll was tapped"] = ([Keyboard([A])],
            ["A @0,0", "- @0,0"]),
        ["a key pressed twice and held was let go in between"] = ([Keyboard([A, A], A)],
            ["A @0,0", "- @0,0", "A @0,0", "A @0,0"]),
        ["a held key pressed again was let go first"] = ([Keyboard([A], A), Keyboard([A], A)],
            ["A @0,0", "- @0,0", "A @0,0"]),
        ["a held key that is up now, unpressed, was let go"] = ([Keyboard([A], A), Keyboard([], [])],
            ["A @0,0", "- @0,0"]),
        ["a key down now that the platform's queue missed is pressed"] = ([Keyboard([], B)],
            ["B @0,0", "B @0,0"]),
    };

    /// <summary>
    /// Only the names pass through xUnit, which can list strings as separate cases. The test looks
    /// the delegates up by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_frame_takes_its_share_of_the_events_in_order(string what)
    {
        var (polls, frames) = Cases[what];
        var queue = new InputEventQueue();
        var seen = new List<string>();
        // The expected frames set the length of the run, not the polls, so events left in the
        // queue get frames to come out in.
        for (var i = 0; i < frames.Length; i++)
        {
            (i < polls.Length ? polls[i] : Nothing)(queue);
            queue.TakeFrame();
            var down = new[] { A, B, Left }.Where(queue.IsDown).Select(k => k.ToString()).DefaultIfEmpty("-");
            seen.Add($"{string.Join(",", down)} @{queue.PointerPosition.X},{queue.PointerPosition.Y}");
        }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void Wheel_notches_count_in_the_frame_they_reach()
    {
        var queue = new InputEventQueue();
        // The two notches ahead of the press add up to 2 in the first frame. The release has to
        // wait for the second frame, and the -1 queued behind it waits too instead of cancelling
        // one of the earlier notches. The third frame must be back at zero.
        queue.AddScroll(new Vector2(0, 1));
        queue.AddScroll(new Vector2(0, 1));
        queue.Press(A);
        queue.Release(A);
        queue.AddScroll(new Vector2(0, -1));

        queue.TakeFrame();
        Assert.Equal(new Vector2(0, 2), queue.Scroll);
        queue.TakeFrame();
        Assert.Equal(new Vector2(0, -1), queue.Scroll);
        queue.TakeFrame();
        Assert.Equal(Vector2.Zero, queue.Scroll);
    }
}
