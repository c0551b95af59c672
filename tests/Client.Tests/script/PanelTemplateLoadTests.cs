/*
 * Covers what happens between the arrival of a template and the first show of its panel: pieces
 * that have to load first, and a blurred background. The constructor installs the fake facade and
 * a hook that adds a slot and a piece loader to the Bag template. Each Pass starts the queued
 * loads and finishes them, so the bag needs two: one for the template and one for the header it
 * then asks for. The events list records shows alone, so an empty list means that the panel is
 * waiting or was dropped.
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
/// The panel manager with panels whose templates load pieces before their first show, and with blurred backgrounds:
/// templates come from a fake facade that finishes loads when the test says.
/// </summary>
public sealed class PanelTemplateLoadTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly PanelManager panels;
    readonly UIRoot root;
    readonly List<string> events = new();
    // The template names the header as it pleases: with or without the extension.
    string headerName = "Header.prefab";

    public PanelTemplateLoadTests()
    {
        world.World.BuildStartScene(withGameMain: false);
        root = SceneObject.FindByName("UICanvas")!.AddComponent<UIRoot>();
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        panels = new SceneObject("Core").AddComponent<PanelManager>();
        ResContextManager.Get().GetContext(UIResManager.STR_CONTEXT_NAME)!.Facade = world.Facade;
        panels.mPanelEndOnShowEvent.AddListener((n, _) => events.Add("shown " + n));
        // The bag's template has a slot and asks for its header there before it shows.
        world.Facade.Dress = template =>
        {
            // The hook is handed other templates too, such as Shop, and these stay bare.
            if (template.Name != "Bag") return;
            var slot = new SceneObject("Slot");
            slot.Transform.SetParent(template.Transform, false);
            var loader = template.AddComponent<UISubPrefabBehavior>();
            loader.mPrefabList.Add(new UISubPrefabBehavior.SubLoadInfo
            {
                uiPrefabName = headerName, uiFlagName = "top", uiGameObjectName = "Header", uiLoadType = UISubPrefabBehavior.LoadType.BeforOnShowLoadAdd, uiParent = slot.Transform,
            });
        };
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The fourth argument is a cache time of 0, so a closed panel lives only until the next cache
    /// check.
    /// </summary>
    void Open(string name, string bg = "") =>
        panels.CreatePanel(name, name, "", 0, UIlogicLayer.LayerGame, 0, bg, UIHideMode.AutoHide, 0, true);

    /// <summary>One pass of the load queue, then every load asked for so far ends.</summary>
    void Pass()
    {
        world.Frame();
        world.Facade.FinishAll();
    }

    [Theory]
    [InlineData("Header.prefab")]
    [InlineData("Header")]
    public void A_panel_shows_once_its_pieces_are_in_with_them_in_place_and_hidden(string configured)
    {
        // The hook reads this field when the template is dressed, so it has to be set before the
        // load finishes. Both spellings must lead to the same object, Slot/Header.
        headerName = configured;
        Open("Bag");
        Pass();
        // The template is in but its header is not, so the panel must not have been shown yet.
        Assert.Empty(events);
        Pass();

        Assert.Equal(["shown Bag"], events);
        var header = SceneObject.FindByName("Bag")!.Find("Slot/Header")!;
        Assert.False(header.ActiveSelf);

        // Shown again from its cache, the piece starts hidden once more.
        header.SetActive(true);
        // No frame runs between this close and the reopening, so the instance is still there
        // despite its cache time of 0. The piece was switched on just before, which makes the
        // final check meaningful.
        panels.ClosePanel("Bag");
        Open("Bag");
        Assert.False(header.ActiveSelf);
    }

    [Fact]
    public void A_piece_that_fails_still_lets_its_panel_open()
    {
        world.Facade.Missing.Add("Header.prefab");
        Open("Bag");
        Pass();
        // The failed load ends the wait just as a successful one does: the panel shows after the
        // same two passes, and the failure is left in the error log.
        Pass();

        Assert.Equal(["shown Bag"], events);
        Assert.Contains(world.Errors(), e => e.StartsWith("SubPrefabLoad:OnResLoad Obj Load Is Null, ResGroup=BagPanel PrefabName=Header.prefab"));
    }

    [Fact]
    public void A_panel_closed_while_its_pieces_load_stays_closed()
    {
        Open("Bag");
        Pass();
        // The close falls between the arrival of the template and that of the header. The header's
        // load then still ends in the next Pass, and the extra frame gives a late show the chance
        // to appear.
        panels.ClosePanel("Bag");
        Pass();
        world.Frame();

        Assert.Empty(events);
        Assert.Null(SceneObject.FindByName("Bag"));
        Assert.False(panels.IsUIVisible("Bag"));
    }

    [Fact]
    public void A_background_whose_blur_does_not_refresh_itself_is_blurred_when_shown_and_released_when_its_panel_closes()
    {
        const string copy = "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";
        // Registers a shader under the blur's name with two passes that merely copy their input,
        // so the blur has something to run with.
        Shader.Register(UIBlurImage.BlurShaderName, [new ShaderPass(null, copy), new ShaderPass(null, copy)], RenderQueues.Geometry, []);
        var bg = new SceneObject("BlurBg");
        // Starts inactive, so the later ActiveSelf check can only pass if opening the panel
        // switched the background on.
        bg.SetActive(false);
        RectTransform.Ensure(bg);
        bg.AddComponent<RawImage>();
        var blur = bg.AddComponent<UIBlurImage>();
        (blur.isActiveFresh, blur.isDisableRelease) = (false, false);
        // The name given here is the one Open passes as its background argument, which ties the
        // Shop panel to this object.
        root.mUIBgList.Add(new UIRoot.UIBg { mBgName = "blur", mBgObj = bg });

        Open("Shop", "blur");
        Pass();
        world.Frame();
        Assert.True(bg.ActiveSelf);
        Assert.NotNull(blur.BlurTexture);
        // The one texture taken from the pool is the blurred picture. Closing the panel must bring
        // the count back to 0, even with isDisableRelease set to false.
        Assert.Equal(1, RenderWorld.Current.Pool.TakenCount);

        panels.ClosePanel("Shop");
        Assert.False(bg.ActiveSelf);
        Assert.Null(blur.BlurTexture);
        Assert.Equal(0, RenderWorld.Current.Pool.TakenCount);
    }
}
