/*
 * Plays whole scenarios in the launched sample game: scripts open panels, clicks or scripts close
 * them, and time is moved on by frames. The results are read from the lines the panel scripts
 * print, from the scene objects and from the list of loads started. Lua runs code in the game's
 * own script state, Lines picks the printed messages with a given prefix in order, so that its
 * last entry is the latest, and Seconds advances the clock in tenths.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Lua;
using ScriptFramework;

namespace Client.Tests;

/// <summary>The sample game's panels driven by the scripts, headless: what the panel scripts and the world show.</summary>
public sealed class PanelScenarioTests : IDisposable
{
    /// <summary>The Bag's close button in screen pixels (y up) on the 1280 x 720 screen.</summary>
    static readonly Vector2 BagClose = new(928, 538);

    /// <summary>
    /// Field initialisers run from top to bottom, so the game has to be launched here before the
    /// next field reads Core.Instance.
    /// </summary>
    readonly ClientWorld world = SamplePanels.Launch();
    readonly PanelManager panels = Core.Instance.PanelMgr!;
    readonly List<string> loads = new();

    /// <summary>
    /// Subscribed after the launch, so the list holds the loads a test causes and not those of the
    /// game's start.
    /// </summary>
    public PanelScenarioTests() => panels.mPanelStartLoadEvent.AddListener(loads.Add);

    /// <summary>The bag as the start screen opens it.</summary>
    void OpenBag() => Lua("StartPanel.Go({ kind = 'bag', name = 'Bag' })");

    public void Dispose() => world.Dispose();

    object?[] Lua(string code) => Core.Instance.LuaMgr!.luaState!.DoString(code);

    List<string> Lines(string prefix) => world.Messages().Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    void Seconds(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.1) world.Frame(0.1);
    }

    [Fact]
    public void The_bag_opens_from_the_start_screen_closes_by_its_button_comes_back_from_the_cache_and_goes_with_everything_it_held()
    {
        // The start screen's open is still loading: a second one is ignored with its arguments.
        OpenBag();
        Lua("BagPanel.Open('ignored')");
        world.Host.Step(20);
        // The arguments of the first open, sword and 3, are the ones that arrive; "ignored" from
        // the second call shows up nowhere.
        Assert.Equal(["[BagPanel] Awake BagPanel", "[BagPanel] OnShow sword, 3"], Lines("[BagPanel]"));
        Assert.Contains("[GlobalBehaviour] OnUIShow Bag", world.Messages());
        Seconds(3.05);
        // The loop runs 31 frames of 0.1 s, about 3.1 s. The script prints roughly one Update line
        // per second, and the range allows for where in a second the counting began.
        Assert.InRange(Lines("[BagPanel] Update").Count, 2, 3);

        var bag = SceneObject.FindByName("Bag")!;
        world.Host.Click(BagClose);
        Assert.Equal("[BagPanel] OnHide", Lines("[BagPanel]")[^1]);
        Assert.Contains("[GlobalBehaviour] OnUIHide Bag", world.Messages());
        Assert.False(bag.ActiveSelf);
        // Counted once the panel is hidden; two more seconds must add no line, so a cached panel
        // gets no updates.
        var updates = Lines("[BagPanel] Update").Count;
        Seconds(2);
        Assert.Equal(updates, Lines("[BagPanel] Update").Count);

        Lua("BagPanel.Open('shield')");
        Assert.Same(bag, SceneObject.FindByName("Bag"));
        Assert.True(bag.ActiveSelf);
        Assert.Equal("[BagPanel] OnShow shield", Lines("[BagPanel]")[^1]);
        // The bag loaded once: the second time it came from the cache.
        Assert.Single(loads, "Bag");

        // What the panel holds when it goes: a timer and an image it loaded.
        var behaviour = bag.GetComponent<LuaBehaviour>()!;
        // The script returns the function itself, which gives the test a handle whose IsAlive
        // tells later whether the panel let go of it.
        var timer = (LuaFunction)Lua("return function() print('[probe] tick') end")[0]!;
        behaviour.AddTimerEvent("tick", 60, timer, true);
        var slot = bag.Find("Bg/Grid/Slot1")!.GetComponent<Image>()!;
        // Loaded synchronously, so that the sprite can be checked on the next line without running
        // frames.
        behaviour.SetImage(slot, "close", bAsyn: false);
        Assert.Equal("close", slot.Sprite!.Name);
        (bool timerAlive, bool spriteShown)? atDestroy = null;
        // Takes its snapshot at the moment the script prints its OnDestroy line, since afterwards
        // it could not be told whether the timer and image went before or after that call. If the
        // line never came, atDestroy would stay null and the comparison below would fail.
        void Probe(string message, string stack, LogType type)
        {
            // The slots go before the panel root: a destroyed image shows nothing either.
            if (message == "[BagPanel] OnDestroy") atDestroy = (timer.IsAlive, slot && slot.Sprite != null);
        }
        // The event is static, so the handler is removed in a finally block; left in place, it
        // would go on listening during other tests.
        EngineLog.MessageLogged += Probe;
        try
        {
            world.Host.Click(BagClose);
            Seconds(4);
            Assert.True(bag, "kept within its 5 s cache time");
            // Together with the 4 s above this makes 7 s, past the cache time and the check that
            // follows it.
            Seconds(3);
        }
        finally { EngineLog.MessageLogged -= Probe; }

        Assert.False(bag);
        Assert.Equal((false, false), atDestroy);
        Assert.False(panels.IsUIVisible("Bag"));
    }

    [Fact]
    public void Item_cell_pictures_a_panel_loaded_go_blank_when_the_panel_goes()
    {
        OpenBag();
        world.Host.Step(20);
        // A cell outside the bag, on the HUD, that the bag fills: it outlives the panel whose group held its pictures.
        var hud = SceneObject.FindByName("UICanvas")!.Find("Layer_HUD")!;
        var cellObject = new SceneObject("Cell");
        RectTransform.Ensure(cellObject).SetParent(hud.Transform, false);
        var cell = cellObject.AddComponent<UIItemBox>();
        cell.uiBg = cellObject.AddComponent<Image>();
        var icon = new SceneObject("Icon");
        RectTransform.Ensure(icon).SetParent(cellObject.Transform, false);
        cell.uiItemIcon = icon.AddComponent<Image>();

        var bag = SceneObject.FindByName("Bag")!;
        bag.GetComponent<LuaBehaviour>()!.AddItemBox(cellObject, 7, "slot.png", "close.png", "Sword", "1", "", null, bAsyn: false);
        // The first picture name goes to the background and the second to the icon, and both are
        // there at once because the load was synchronous.
        Assert.Equal(("slot", "close"), (cell.uiBg.Sprite?.Name, cell.uiItemIcon.Sprite?.Name));

        Lua("Core.Instance.PanelMgr:ClosePanel('Bag', false)");
        Seconds(7);

        Assert.False(bag);
        foreach (var image in new[] { cell.uiBg, cell.uiItemIcon })
        {
            Assert.Null(image.Sprite);
            // A released picture also turns fully transparent, in addition to losing its sprite.
            Assert.Equal(new Color(0, 0, 0, 0), image.Color);
        }
    }

    [Fact]
    public void A_panel_closed_while_loading_is_dropped_when_it_arrives_and_loads_anew_when_opened_again()
    {
        // Open and close sit in one script call with no frame between them, so the close is sure
        // to find the load unfinished.
        Lua("SettingsPanel.Open() Core.Instance.PanelMgr:ClosePanel('Settings', false)");
        world.Host.Step(20);
        // Not even Awake was printed: the script of a dropped panel is never started.
        Assert.Empty(Lines("[SettingsPanel]"));
        Assert.False(SceneObject.FindByName("Settings"));
        Assert.False(panels.IsUIVisible("Settings"));

        Lua("SettingsPanel.Open()");
        world.Host.Step(20);
        Assert.Equal(["[SettingsPanel] Awake SettingsPanel", "[SettingsPanel] OnShow"], Lines("[SettingsPanel]"));
        Assert.Equal(["Settings", "Settings"], loads);
        Assert.True(panels.IsTopUI("Settings"));
    }

    [Fact]
    public void A_mutex_group_closes_the_bag_and_a_full_screen_panel_hides_it_with_the_world_until_it_closes()
    {
        OpenBag();
        world.Host.Step(20);
        var bag = SceneObject.FindByName("Bag")!;
        var camera = Camera.Main!;

        Lua("SettingsPanel.Open()");
        world.Host.Step(5);
        Assert.Equal("[SettingsPanel] OnShow", Lines("[SettingsPanel]")[^1]);
        Assert.False(bag.ActiveSelf);
        Assert.False(panels.IsTopUI("Bag"));
        Assert.False(camera.Enabled);
        Assert.False(RenderWorld.Current.Fog);

        Lua("Core.Instance.PanelMgr:ClosePanel('Settings', false)");
        // The bag was only covered, so its script hears OnReActive when it returns, not a second
        // OnShow.
        Assert.Equal("[BagPanel] OnReActive", Lines("[BagPanel]")[^1]);
        Assert.True(bag.ActiveSelf);
        Assert.True(camera.Enabled);
        Assert.True(RenderWorld.Current.Fog);

        // Settings in group 3, closing group 1, which the Bag is in.
        Lua("Core.Instance.PanelMgr:CreatePanel('Settings', 'Settings', '3|1', -1, 10, 0, '', 0, 0, true)");
        // This opening passes 0 for full screen, so it is the mutex group that hides the bag, and
        // its script gets the OnHide of a real close.
        Assert.Equal("[BagPanel] OnHide", Lines("[BagPanel]")[^1]);
        Assert.False(bag.ActiveSelf);
    }
}
