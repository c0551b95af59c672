/*
 * Switches the running sample game from English to ChineseSimplified and compares font sizes in
 * three places: a text on a shown panel, one on a closed but cached panel, and one with a
 * TextAdapter. The language list, the size table and the system locale are set up before the game
 * starts.
 */
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>A language change in the running sample game reaching its panels.</summary>
public sealed class PanelLanguageTests
{
    static Text AddText(SceneObject panel, string name, int size)
    {
        var o = new SceneObject(name);
        RectTransform.Ensure(o).SetParent(panel.Transform, false);
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        return text;
    }

    [Fact]
    public void Shown_and_cached_panels_resize_their_texts_to_the_new_language_but_leave_adapted_texts_alone()
    {
        using var world = new ClientWorld();
        world.PackageText("Localization.txt", "English;;flag_en;10;English\nChineseSimplified;;flag_cn;40;简体中文\n");
        // Sizes are matched by column: a text at 22, the second English size, becomes 24, the
        // second Chinese size.
        world.PackageText("LocalizeFontSize.txt", "English;18;22\nChineseSimplified;20;24\n");
        using var locale = new SystemLocale("en_US.UTF-8");
        SamplePanels.Prepare(world);
        Assert.True(ScriptContent.RunUntilStarted(world));
        var lua = Core.Instance.LuaMgr!.luaState!;
        world.Host.Step(20);
        lua.DoString("SettingsPanel.Open()");
        world.Host.Step(5);
        // The reference is taken while the panel is open; after the close the object lives on
        // inactive, and the language change must still reach it.
        var settings = SceneObject.FindByName("Settings")!;
        lua.DoString("Core.Instance.PanelMgr:ClosePanel('Settings', false)");
        Assert.False(settings.ActiveInHierarchy);

        var shown = AddText(SceneObject.FindByName("Start")!, "Title", 22);
        var cached = AddText(settings, "Title", 22);
        var adapted = AddText(SceneObject.FindByName("Start")!, "Tip", 22);
        var adapter = adapted.SceneObject.AddComponent<TextAdapter>();

        Util.SetLanguage(1);

        Assert.Equal((24, 24), (shown.FontSize, cached.FontSize));
        Assert.Equal(22, adapted.FontSize);
        // Both defaults hold 22, the size the text had when the adapter was added, and the change
        // leaves them alone too.
        Assert.Equal((22, 22), (adapter.DefaultChineseSize, adapter.DefaultEnglishSize));
    }
}
