/*
 * Checks the speech bubbles of the home city's characters: when they appear, what they say, whom
 * they hang over, and what happens when something is missing. The constructor builds a bubble
 * template under the HUD layer. Chat then creates a control with its characters, and the control
 * copies the template and shows or hides the copy as time passes. Texts, times, offset and
 * template are static settings of HomeNPCChatControl, so the tests set them before the frames that
 * use them. Bubble and Said read the result back from the HUD layer.
 */
using System.Numerics;
using Client.Tests.Input.Pinned;
using Engine;
using Engine.UI;
using ScriptFramework;

namespace Client.Tests.Input.Home;

/// <summary>
/// The home city's talking characters, in the started game: a bubble template "NpcTips" with its text at
/// "Panel/LableInfo" under the HUD layer, and characters in front of the camera.
/// </summary>
public sealed class HomeChatBubbleTests : IDisposable
{
    readonly PinnedWorld w = new();
    readonly SceneObject template;

    public HomeChatBubbleTests()
    {
        // The control finds the template by its name and the text by the path "Panel/LableInfo",
        // so the names and the nesting have to match exactly.
        template = Node("NpcTips", w.Hud);
        var panel = Node("Panel", (RectTransform)template.Transform);
        panel.AddComponent<Image>();
        Node("LableInfo", (RectTransform)panel.Transform).AddComponent<Text>();
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The parent is set without keeping the world position, so the new node takes its place
    /// relative to the parent.
    /// </summary>
    static SceneObject Node(string name, RectTransform parent)
    {
        var o = new SceneObject(name);
        RectTransform.Ensure(o).SetParent(parent, false);
        return o;
    }

    static SceneObject Character(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// The characters are added before the next frame is stepped, so the control has its list by
    /// the time it runs.
    /// </summary>
    HomeNPCChatControl Chat(params SceneObject[] characters)
    {
        var chat = new SceneObject("Chat").AddComponent<HomeNPCChatControl>();
        foreach (var c in characters) chat.AddGameObject(c);
        return chat;
    }

    /// <summary>This instance's bubble: the copy under the HUD layer (the template stays hidden).</summary>
    SceneObject? Bubble() => w.Hud.Children.Select(c => c.SceneObject).FirstOrDefault(o => o.Name.StartsWith("NpcTips") && o != template);

    /// <summary>
    /// Gives null both when no copy exists and when the copy is hidden, so a test for silence
    /// covers the two cases.
    /// </summary>
    string? Said() => Bubble() is { ActiveSelf: true } b ? b.Transform.Find("Panel/LableInfo")!.SceneObject.GetComponent<Text>()!.Value : null;

    [Fact]
    public void The_first_bubble_comes_a_little_over_15_s_of_unscaled_time_after_start_and_stays_a_little_over_4_s_with_the_game_clock_stopped()
    {
        // With a single text, the choice of the first line cannot change the result.
        HomeNPCChatControl.InitNPCChatString(["Hello"]);
        var guard = Character("Guard", new Vector3(0, 2, 10));
        Chat(guard);
        // The game clock stops here, so the waits below pass only if the control counts unscaled
        // time.
        Time.TimeScale = 0f;
        void Seconds(double s)
        {
            // Frames of 0.25 s add up to the time asked for; the small margin keeps rounding from
            // adding one frame too many.
            for (var t = 0.0; t < s - 1e-9; t += 0.25) w.World.Frame(0.25);
        }
        // Nothing shows at 15 s, but the bubble is there by 15.5 s. It is still up 3.75 s later
        // and gone after another half second.
        Seconds(15);
        Assert.Null(Said());
        Seconds(0.5);
        Assert.Equal("Hello", Said());
        var pin = Bubble()!.GetComponent<GameFramework.UIBindSceneObjectScale>()!;
        Assert.Same(guard.Transform, pin.bindTransform);
        Seconds(3.75);
        Assert.Equal("Hello", Said());
        Seconds(0.5);
        Assert.Null(Said());
        // Hiding the bubble also empties its text, so no old line is left in the copy.
        Assert.Equal("", Bubble()!.Transform.Find("Panel/LableInfo")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.False(template.ActiveSelf);
        Assert.Empty(w.Errors());
    }

    [Fact]
    public void Three_lines_start_at_the_first_or_second_and_go_on_in_order_over_the_character_nearest_the_screen_centre()
    {
        (HomeNPCChatControl.ChatIntervalTime, HomeNPCChatControl.ChatResidenceTime) = (0.1f, 0.1f);
        HomeNPCChatControl.UIOffset = new Vector3(0, 3, 0);
        HomeNPCChatControl.InitNPCChatString(["one", "two", "three"]);
        var far = Character("Far", new Vector3(6, 0, 10));
        var near = Character("Near", new Vector3(1, 0, 10));
        var off = Character("Off", new Vector3(0, 10, 10));
        // The inactive and the destroyed character stand at x 0, Near only at x 1. Were they not
        // passed over, they could be picked instead of Near.
        off.SetActive(false);
        var gone = Character("Gone", new Vector3(0, 10, 10));
        var chat = Chat(far, near, off, gone);
        // Adding a character twice, or adding null, leaves the list as it was.
        chat.AddGameObject(near);
        chat.AddGameObject(null);
        Assert.Equal([far, near, off, gone], chat.mChatNPCList!);
        // Destroyed only after it was added, so the control meets a dead entry in its list while
        // choosing.
        EngineObject.Destroy(gone);

        // More speakers, each picking its own first line: the last line never comes first.
        for (var i = 0; i < 24; i++) Chat(near);
        var firsts = new Dictionary<SceneObject, string>();
        var said = new List<string>();
        // Runs until five changes of line are collected, with 200 frames as the limit.
        for (var i = 0; i < 200 && said.Count < 5; i++)
        {
            w.Step();
            // A line stays up for several frames, so it is recorded only when it differs from the
            // one before.
            if (Said() is { } line && (said.Count == 0 || said[^1] != line)) said.Add(line);
            foreach (var copy in w.Hud.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("NpcTips") && o != template && o.ActiveSelf))
                firsts.TryAdd(copy, copy.Transform.Find("Panel/LableInfo")!.SceneObject.GetComponent<Text>()!.Value);
        }
        // The 24 extra speakers and the first control make 25 bubbles.
        Assert.Equal(25, firsts.Count);
        Assert.All(firsts.Values, line => Assert.Contains(line, new[] { "one", "two" }));
        var first = Array.IndexOf(["one", "two", "three"], said[0]);
        // The order wraps around after the third text. Starting at index 1, the five lines are
        // two, three, one, two, three.
        Assert.Equal(Enumerable.Range(first, 5).Select(i => new[] { "one", "two", "three" }[i % 3]), said);
        var pin = Bubble()!.GetComponent<GameFramework.UIBindSceneObjectScale>()!;
        Assert.Same(near.Transform, pin.bindTransform);
        Assert.Equal(new Vector3(0, 3, 0), pin.offsetWorldPos);
    }

    [Fact]
    public void Characters_equally_near_the_centre_leave_it_to_the_earlier_and_a_list_set_whole_replaces_the_added_ones()
    {
        (HomeNPCChatControl.ChatIntervalTime, HomeNPCChatControl.ChatResidenceTime) = (0.1f, 1f);
        HomeNPCChatControl.InitNPCChatString(["hi"]);
        var left = Character("Left", new Vector3(-2, 10, 10));
        var right = Character("Right", new Vector3(2, 10, 10));
        var chat = Chat(Character("Elsewhere", new Vector3(0, 10, 10)));
        // Elsewhere, between the two at x 0, was added first; assigning the list drops it. Left
        // and Right are equally far from the middle, so their order in the list decides.
        chat.mChatNPCList = [left, right];
        w.Step(10);
        Assert.Same(left.Transform, Bubble()!.GetComponent<GameFramework.UIBindSceneObjectScale>()!.bindTransform);
    }

    [Fact]
    public void A_game_that_is_not_running_makes_no_bubble()
    {
        // The game is taken away before the control exists, so its start finds none running.
        GameManager.Reset();
        HomeNPCChatControl.InitNPCChatString(["hi"]);
        (HomeNPCChatControl.ChatIntervalTime, HomeNPCChatControl.ChatResidenceTime) = (0.1f, 1f);
        Chat(Character("Guard", new Vector3(0, 2, 10)));
        w.Step(30);
        Assert.Null(Bubble());
        // Without a running game the control does not even hide the template, which a normal start
        // does.
        Assert.True(template.ActiveSelf);
    }

    [Fact]
    public void Without_a_template_or_its_text_node_the_control_says_so_and_stays_silent_and_going_takes_its_bubble_along()
    {
        HomeNPCChatControl.InitNPCChatString(["hi"]);
        (HomeNPCChatControl.ChatIntervalTime, HomeNPCChatControl.ChatResidenceTime) = (0.1f, 1f);
        // Renaming the template makes the search by name fail, the first of the two missing pieces
        // tested here.
        template.Name = "Elsewhere";
        Chat(Character("Guard", new Vector3(0, 2, 10)));
        w.Step();
        Assert.Contains("[HomeNPCChatControl.Start] NPCTips not set!", w.Errors());

        var bare = Node("Bare", w.Hud);
        // Setting the template directly avoids the search by name. This one has no text node, so
        // the start gets further and fails at the second piece.
        HomeNPCChatControl.NPCTipsUITemplate = bare;
        var chat = Chat(Character("Guard", new Vector3(0, 2, 10)));
        w.Step(30);
        Assert.Contains("[HomeNPCChatControl.Start] Not Found UI Node:Panel/LableInfo", w.Errors());
        // A copy is made before the text node is missed, but it stays hidden although the 0.1 s
        // wait has long passed.
        var copy = w.Hud.Children.Select(c => c.SceneObject).Single(o => o.Name.StartsWith("Bare") && o != bare);
        Assert.False(copy.ActiveSelf);

        EngineObject.Destroy(chat.SceneObject);
        // One more frame is stepped so that the removal has taken effect before the copy is
        // checked.
        w.Step();
        Assert.True(copy.IsDestroyed);
    }
}
