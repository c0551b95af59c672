/*
 * Checks how the game's language is chosen, switched and edited at run time. LanguageContent ships
 * a list of two rows, English with id 10 at index 0 and Chinese with id 40 at index 1, and
 * SystemLocale decides which one the launch picks. The tests then act through Util, as game code
 * would, and read the outcome from Localization. Calls differ in what they take: some want the row
 * index, others the language id.
 */
using Engine;

namespace Client.Tests;

public sealed class LanguageSwitchTests
{
    /// <summary>
    /// Builds a text under a UI root as a template would. The font is set before FontLocalize is
    /// added, because a text without a font keeps none.
    /// </summary>
    static TextMesh Label(out SceneObject root)
    {
        root = new SceneObject("UICanvas2");
        root.AddComponent<UIRoot>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(root.Transform, false);
        var text = label.AddComponent<TextMesh>();
        text.Font = LanguageContent.TemplateFont();
        label.AddComponent<FontLocalize>();
        return text;
    }

    /// <summary>These launches ship no scripts: each notice reaches the script host, which finds no function for it.</summary>
    static int LanguageNotices(ClientWorld world) =>
        world.Messages().Count(m => m == "[LuaState.GetFunction] Game.OnLanguageChanged is not a function");

    [Fact]
    public void Switching_language_reloads_the_texts_changes_the_fonts_saves_the_choice_and_tells_the_scripts()
    {
        using var world = new ClientWorld();
        LanguageContent.Ship(world, withFonts: true);
        using var locale = new SystemLocale("en_US.UTF-8");
        LanguageContent.Launch(world);
        var text = Label(out var root);

        Assert.Equal("DejaVuSans", text.Font?.Name);
        Assert.Equal("Hello, commander!", Localization.GetLocalStaticStrById("hello"));
        // The table file holds a backslash and an n; the lookup returns a real line break.
        Assert.Equal("Welcome.\nYour city awaits.", Localization.GetLocalStaticStrById("welcome"));

        Util.SetLanguage(1);
        Assert.Equal("wqy-microhei", text.Font?.Name);
        Assert.Equal("你好，指挥官！", Localization.GetLocalStaticStrById("hello"));
        // The Chinese table has no such key, and the English text does not show through: a switch
        // replaces the whole table.
        Assert.Equal("", Localization.GetLocalStaticStrById("welcome"));
        Assert.Equal(40, Preferences.GetInt("languageid"));
        Assert.Equal(40, Util.GetSystemLanguageID());
        Assert.Equal(1, LanguageNotices(world));

        // Choosing the current language again still tells the scripts.
        Util.SetLanguage(1);
        Assert.Equal(2, LanguageNotices(world));
        // Two rows allow the indexes 0 and 1. The refused index logs an error and sends no notice,
        // so the count stays at 2.
        Util.SetLanguage(2);
        Assert.Contains("[Localization.SetLanguageByIndex] invalid param: languageIndex=2", world.Errors());
        Assert.Equal(2, LanguageNotices(world));
    }

    [Fact]
    public void After_a_row_is_removed_the_index_is_the_current_rows_real_position_so_its_own_font_is_used()
    {
        using var world = new ClientWorld();
        LanguageContent.Ship(world, withFonts: true);
        using var locale = new SystemLocale("zh_CN.UTF-8");
        LanguageContent.Launch(world);

        // Takes the id, so the English row goes and Chinese moves from position 1 to 0. Its stored
        // arrayIndex still says 1, which is why the index has to be searched for and not read from
        // the row.
        Util.RemoveLocalizeInfo(10);
        Assert.Equal(0, Util.GetLanguageIndex());
        Assert.Equal(1, Localization.GetCurLanguageInfo()!.arrayIndex);
        Font? loaded = null;
        Localization.LoadFontByLangaugeIndex(Util.GetLanguageIndex(), f => loaded = f);
        Assert.Equal("wqy-microhei", loaded?.Name);

        // With its own row gone the current language has no index, but its id stays in force.
        Util.RemoveLocalizeInfo(40);
        Assert.Equal(-1, Util.GetLanguageIndex());
        Assert.Equal(40, Localization.CurrentLanguage);
    }

    [Fact]
    public void A_language_without_a_text_table_keeps_the_previous_table()
    {
        using var world = new ClientWorld();
        LanguageContent.Ship(world);
        using var locale = new SystemLocale("en_US.UTF-8");
        LanguageContent.Launch(world);
        Util.AddLocalizeInfo("Japanese", "", "jp", 22, "日本語");
        // Id 10 already belongs to English, so this adds no row: two shipped rows and Japanese
        // make three.
        Util.AddLocalizeInfo("German", "", "de", 10, "Deutsch");

        Assert.Equal(3, Util.GetLanguageCount());
        // Takes the id 22. The language changes although no Japanese table was shipped, and the
        // English texts stay in use.
        Util.ResetCurrentLocalize(22);
        Assert.Equal(22, Localization.CurrentLanguage);
        Assert.Equal("Hello, commander!", Localization.GetLocalStaticStrById("hello"));
    }

    [Fact]
    public void Before_resources_are_ready_texts_and_fonts_are_not_loaded()
    {
        using var world = new ClientWorld();
        world.PackageText("Localization.txt", LanguageContent.Localization);
        // No launch has run here. The choice itself needs just the list file, so the language
        // becomes 40, while loading texts or fonts is refused with an error.
        Util.SetLanguage(1);
        Localization.RefreshLocalStaticTab();
        Localization.LoadFontByLangaugeIndex(1, _ => throw new InvalidOperationException("must not be called"));

        Assert.Equal(40, Localization.CurrentLanguage);
        Assert.Contains("RefreshLocalStaticTab must after Resource Init!", world.Errors());
        Assert.Contains("[Localization]LoadFontByLangaugeIndex must after Resource Init!", world.Errors());
    }

    [Fact]
    public void The_language_info_callback_gets_the_row_and_is_not_called_for_an_index_out_of_range()
    {
        using var world = new ClientWorld();
        world.PackageText("Localization.txt", LanguageContent.Localization);
        var calls = new List<(string, int, string, string, string)>();

        Util.GetLanguageInfoByIndex(1, (a, b, c, d, e) => calls.Add((a, b, c, d, e)));
        Util.GetLanguageInfoByIndex(2, (a, b, c, d, e) => calls.Add((a, b, c, d, e)));

        // The callback gets name, id, icon, font and display name, which is not the column order
        // of the list file. Index 2 adds no entry, only the error.
        Assert.Equal([("ChineseSimplified", 40, "flag_cn", "wqy-microhei.ttf", "简体中文")], calls);
        Assert.Contains("[Localization.GetLanguageInfoByIndex] invalid languageIndex = 2", world.Errors());
    }
}
