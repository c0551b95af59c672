/*
 * Checks the update screen in launches where no download takes place. Each test builds its own
 * world, steps the host until the screen stands, then calls the loader, the screen or the game
 * directly and reads the result off labels, buttons and the bar. The step count matters: the
 * screen must exist before it is looked up, and the failure test lets the launch run through
 * before reporting a failed update.
 */
using Engine;
using Engine.UI;
using UpdateRunner;
using static Client.Tests.Online.UpdateWorld;

namespace Client.Tests.Online;

/// <summary>The update screen around the update itself: with updates off, at a failed launch, and when the scripts take it over.</summary>
public sealed class UpdateScreenTests
{
    /// <summary>
    /// Searched from the canvas on each use, so it follows the current test's scene; it throws once
    /// the screen has been removed.
    /// </summary>
    static Slider Bar => SceneObject.FindByName("UICanvas")!.Find("Layer_HUD/UIHotFix/UILoading/Dynamic/Slider")!.GetComponent<Slider>()!;

    [Fact]
    public void With_updates_off_the_screen_shows_the_end_until_the_scripts_take_it_over()
    {
        using var world = new ClientWorld();
        world.BuildStartScene();
        world.Host.Step(2);
        var screen = SceneObject.FindByName("UIHotFix")!.GetComponent<UIHotfix>()!;
        Assert.Equal(HotfixType.VersionUpdateEnd, screen.State);
        Assert.Equal("Version 1.0.0.1", Label("UILoading/LabelCurVer"));
        Assert.Equal("Loading", Label("UILoading/LabelCenterTips"));
        Assert.Equal(1f, Bar.Value);

        var loader = Core.Instance.UpdateMgr!;
        // The screen takes the value over from the loader. This 0.4 is also the mark for the check
        // below: after OnInitialized a further 0.9 must leave it unchanged.
        loader.SetSmoothProgress(0.4f);
        Assert.Equal(0.4f, screen.SmoothProgress);

        // Ready to log in: the bar is full (1.01, above what it showed) and the screen no longer hears the progress.
        Bar.Value = 0;
        loader.OnInitialized();
        Assert.Equal(1f, Bar.Value);
        loader.SetSmoothProgress(0.9f);
        Assert.Equal(0.4f, screen.SmoothProgress);
    }

    [Fact]
    public void A_bar_set_to_less_than_it_shows_stays_where_it_is()
    {
        using var world = new ClientWorld("""{ "EnableUpdate": true, "Development": true, "AppVersion": "1.0.8", "ResVersion": "1.0.8.0", "UpdateUrl": "" }""");
        world.BuildStartScene();
        world.Host.Step();
        var screen = SceneObject.FindByName("UIHotFix")!.GetComponent<UIHotfix>()!;
        // The bar only moves forward here: 0.7 is taken, and the 0.5 after it is dropped.
        screen.SetProgress(0.7f);
        screen.SetProgress(0.5f);
        Assert.Equal(0.7f, Bar.Value);
    }

    [Fact]
    public void A_launch_told_the_update_failed_offers_retry_and_quit()
    {
        using var world = new ClientWorld();
        var game = world.BuildStartScene()!;
        world.Host.Step(ClientWorld.LaunchFrames);

        // Called by hand in place of the loader's own report. The failure must reach the error
        // log, the message box and the exit code.
        game.OnUpdateComplete(false);
        Assert.Contains("update failed! todo", world.Errors());
        Assert.Equal(UpdateQuestion.Stuck, UpdatePlayer.Question());
        Assert.Equal("The update could not be downloaded. Please try again.", Label("UIMessageBox/Panel/LabelContent"));
        Assert.True(Shown("UIMessageBox/Panel/BtnRetry") && Shown("UIMessageBox/Panel/BtnQuit"));
        Assert.Equal(1, Application.ExitCode);
    }

    [Fact]
    public void The_sample_game_hands_the_screen_over_and_removes_it_when_its_scripts_are_ready()
    {
        using var world = SamplePanels.Launch();
        world.Host.Step();
        // Find answers null for a missing path, so this shows the screen's object is gone and not
        // merely hidden.
        Assert.Null(SceneObject.FindByName("UICanvas")!.Find("Layer_HUD/UIHotFix"));
        Assert.False(Core.Instance.UpdateMgr!.Enabled);
    }
}
