/*
 * Drives the panel manager through opening, loading, caching, mutex groups, full-screen hiding,
 * locking and screen insets. The constructor builds the scene, puts the fake facade into the UI
 * resource context and subscribes to four panel events, which append lines such as "shown Bag" to
 * one shared list. Open only asks for a panel, Arrive lets the queued loads start and finish, and
 * Shown does both. Tests about loads in flight call Open and ClosePanel themselves and hold Arrive
 * back.
 */
using System.Numerics;
using Client.Tests.Resources;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using ResGroupSystem;
using ScriptFramework;

namespace Client.Tests;

/// <summary>
/// The panel manager on the start scene's nodes, its templates loaded through a fake facade that finishes loads
/// when the test says (bare inactive objects named after their files). There is no script host: the panels'
/// script calls reach nothing, and the tests read the panel events, the objects and the log.
/// </summary>
public sealed class PanelManagerTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly PanelManager panels;
    readonly Camera camera;
    readonly List<string> events = new();

    public PanelManagerTests()
    {
        world.World.BuildStartScene(withGameMain: false);
        camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        panels = new SceneObject("Core").AddComponent<PanelManager>();
        ResContextManager.Get().GetContext(UIResManager.STR_CONTEXT_NAME)!.Facade = world.Facade;
        panels.mPanelStartLoadEvent.AddListener(n => events.Add("load " + n));
        panels.mPanelEndOnShowEvent.AddListener((n, _) => events.Add("shown " + n));
        panels.mPanelHidedEvent.AddListener((n, _) => events.Add("hidden " + n));
        panels.mPanelDestroyEvent.AddListener(n => events.Add("destroyed " + n));
    }

    public void Dispose()
    {
        // The screen size is static and one test changes it, so it is put back here to keep it
        // from leaking into other tests.
        Screen.Width = 1280;
        Screen.Height = 720;
        world.Dispose();
    }

    void Open(string name, string mutex = "", int cacheTime = 5, int fullScreen = 0, int autoAdapt = 0) =>
        panels.CreatePanel(name, name, mutex, cacheTime, UIlogicLayer.LayerGame, fullScreen, "", UIHideMode.AutoHide, autoAdapt, true);

    /// <summary>Opens the panel and lets its template arrive.</summary>
    SceneObject Shown(string name, string mutex = "", int cacheTime = 5, int fullScreen = 0)
    {
        Open(name, mutex, cacheTime, fullScreen);
        Arrive();
        // The null-forgiving mark holds only for a template that does arrive; a name listed as
        // missing in the facade would give null here.
        return SceneObject.FindByName(name)!;
    }

    /// <summary>The load queue starts what was asked for in its frame pass; then every load ends.</summary>
    void Arrive()
    {
        world.Frame();
        world.Facade.FinishAll();
        world.Frame();
    }

    /// <summary>
    /// Looks in the game layer alone, which is where Open puts its panels. Testing the object
    /// itself before its name leaves out destroyed ones.
    /// </summary>
    IEnumerable<SceneObject> Instances(string name) =>
        panels.GetLayerGameObject(UIlogicLayer.LayerGame)!.Transform.Children.Select(c => c.SceneObject).Where(o => o && o.Name == name);

    void Seconds(double seconds)
    {
        // Time moves in quarter seconds, so the manager's periodic check gets its chances along
        // the way: 1.25 s is five frames, 4.5 s is eighteen.
        for (var t = 0.0; t < seconds; t += 0.25) world.Frame(0.25);
    }

    [Fact]
    public void A_second_open_while_loading_is_ignored_and_a_close_while_loading_drops_the_instance()
    {
        Open("Bag");
        Open("Bag");
        panels.ClosePanel("Bag");
        Arrive();

        // One load line for two opens, and no hidden line, because the panel was closed before it
        // was ever shown.
        Assert.Equal(["load Bag"], events);
        Assert.Empty(Instances("Bag"));
        Assert.False(panels.IsUIVisible("Bag"));

        Shown("Bag");
        // The second load line shows that the dropped instance was not kept in the cache.
        Assert.Equal(["load Bag", "load Bag", "shown Bag"], events);
        Assert.True(panels.IsTopUI("Bag"));
    }

    [Fact]
    public void Two_loads_in_flight_for_one_panel_leave_one_instance()
    {
        Open("Bag");
        // This close is what lets the second Open through; without it the call would be ignored,
        // as in the test above.
        panels.ClosePanel("Bag");
        Open("Bag");
        Arrive();

        Assert.Single(Instances("Bag"));
        Assert.True(panels.IsUIVisible("Bag"));
    }

    [Fact]
    public void A_template_that_failed_to_load_is_not_used_and_can_be_asked_for_again()
    {
        // The facade knows templates by file name with extension, whereas the error below names
        // the panel's template without it.
        world.Facade.Missing.Add("Ghost.prefab");
        Open("Ghost");
        Arrive();

        Assert.Contains("[OnUILoaded] Null Prefab:Ghost", world.Errors());
        Assert.False(panels.IsUIVisible("Ghost"));

        world.Facade.Missing.Clear();
        Shown("Ghost");
        Assert.Equal(["load Ghost", "load Ghost", "shown Ghost"], events);
        Assert.True(panels.IsUIVisible("Ghost"));
    }

    /// <summary>
    /// The cases bracket the cache time. With 0 the panel is gone after 1.25 s; with 5 it is still
    /// there at 4.5 s and gone at 6.5 s, which leaves room for the check that comes after the time
    /// is up. With -1 it survives 30 s.
    /// </summary>
    [Theory]
    [InlineData(0, 1.25, true)]
    [InlineData(5, 4.5, false)]
    [InlineData(5, 6.5, true)]
    [InlineData(-1, 30, false)]
    public void A_closed_panel_is_destroyed_at_the_first_check_past_its_cache_time(int cacheTime, double after, bool destroyed)
    {
        var bag = Shown("Bag", cacheTime: cacheTime);
        panels.ClosePanel("Bag");
        Seconds(after);

        Assert.Equal(destroyed, events.Contains("destroyed Bag"));
        // The cast asks the engine whether the object still exists; the variable itself keeps its
        // reference either way.
        Assert.Equal(!destroyed, (bool)bag);
    }

    [Fact]
    public void A_panel_reopened_from_the_cache_is_the_same_instance_with_no_load_and_no_life_cycle_event()
    {
        var bag = Shown("Bag");
        panels.ClosePanel("Bag");
        Seconds(2);
        Open("Bag");

        // No Arrive is needed after the reopening, since a cached panel is back within the
        // CreatePanel call itself.
        Assert.Same(bag, Assert.Single(Instances("Bag")));
        Assert.True(bag.ActiveSelf);
        Assert.Equal(["load Bag", "shown Bag", "hidden Bag"], events);
    }

    [Fact]
    public void Mutex_groups_close_the_panels_they_name_and_numbers_outside_0_to_31_are_refused()
    {
        var b = Shown("B", "4");
        // The first number is the panel's own group and the rest are groups to close. For
        // "3|40|x|4" A joins group 3, 40 is out of range and x is no number, which makes the two
        // errors counted below, and 4 closes B. A bad entry does not stop the ones after it.
        Shown("A", "3|40|x|4");
        Assert.False(b.ActiveSelf);
        Assert.Contains("hidden B", events);
        Assert.Equal(2, world.Errors().Count(e => e.StartsWith("[PanelManager.DoUIMutex] panel A: mutex group ")));

        // B names no group to close.
        Shown("B", "4");
        Assert.True(panels.IsUIVisible("A"));
        Assert.True(panels.IsUIVisible("B"));
    }

    [Fact]
    public void Full_screen_panels_hide_the_others_with_the_world_and_the_last_one_closed_brings_them_back()
    {
        var p = Shown("P");
        var tips = Shown("UITips");
        Shown("F1", fullScreen: 1);
        Shown("F2", fullScreen: 1);
        Assert.False(p.ActiveSelf);
        // UITips stays active under a full-screen panel, while the ordinary panel P is hidden.
        Assert.True(tips.ActiveSelf);
        Assert.False(panels.IsTopUI("P"));
        Assert.False(camera.Enabled);
        Assert.False(RenderWorld.Current.Fog);

        // F1 hands what it hid to F2.
        panels.ClosePanel("F1");
        Assert.False(p.ActiveSelf);
        panels.ClosePanel("F2");
        Assert.True(p.ActiveSelf);
        Assert.True(panels.IsUIVisible("P"));
        Assert.True(camera.Enabled);
        Assert.True(RenderWorld.Current.Fog);
    }

    [Fact]
    public void Locking_the_ui_switches_the_ray_casters_off_once_and_unlocking_switches_them_all_on()
    {
        var root = SceneObject.FindByName("UICanvas")!;
        var active = root.AddComponent<GraphicRaycaster>();
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        var inactive = hidden.AddComponent<GraphicRaycaster>();
        inactive.Enabled = false;
        hidden.SetActive(false);

        panels.LockUI(true);
        Assert.False(active.Enabled);
        // Switched on by hand while the lock holds. The second LockUI(true) finds the UI already
        // locked and leaves the ray casters alone, so this one stays on.
        active.Enabled = true;
        panels.LockUI(true);
        Assert.True(active.Enabled);

        panels.LockUI(false);
        // Unlocking does not restore earlier states: the ray caster that was disabled beforehand,
        // on an inactive object, ends up enabled as well.
        Assert.True(active.Enabled && inactive.Enabled);
    }

    [Fact]
    public void An_auto_adapting_panel_stretched_to_the_top_right_keeps_clear_of_the_insets()
    {
        (Screen.Width, Screen.Height) = (2436, 1125);
        DeviceUtil.Reset();
        // The templates are bare objects, so the panel is given its stretched anchors when its
        // load ends, in time for the adaptation.
        panels.mPanelEndLoadEvent.AddListener((_, obj) =>
        {
            var rect = RectTransform.Ensure(obj);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        });
        Open("Bag", autoAdapt: 1);
        Arrive();

        var rect = (RectTransform)SceneObject.FindByName("Bag")!.Transform;
        // With the anchors on the parent's corners the offsets are the insets themselves: 60 in
        // from the left, 60 in from the right (hence -60), and nothing at top or bottom.
        Assert.Equal((new Vector2(60, 0), new Vector2(-60, 0)), (rect.OffsetMin, rect.OffsetMax));
    }
}
