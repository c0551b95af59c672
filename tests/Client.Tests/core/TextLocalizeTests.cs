/*
 * Checks that texts follow the current language in font and size. One test puts FontLocalize on a
 * panel and switches the language back and forth; the other runs TextAdapter alone against lists
 * of sizes. Util.SetLanguage drives the switch, and its argument is a position in the language
 * list, whereas the adapter's entries hold the language codes found there, such as 10 and 40.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

public sealed class TextLocalizeTests
{
    [Fact]
    public void Canvas_and_scene_texts_take_the_language_font_and_size_on_every_switch_and_other_fonts_stay()
    {
        using var world = new ClientWorld();
        LanguageContent.Ship(world, withFonts: true);
        using var locale = new SystemLocale("en_US.UTF-8");
        LanguageContent.Launch(world);

        var root = new SceneObject("Panel");
        T Child<T>(string name) where T : Component, new()
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            return o.AddComponent<T>();
        }
        var title = Child<Text>("Title");
        title.FontSize = 18;
        var adapter = title.SceneObject.AddComponent<TextAdapter>();
        // Only simplified Chinese has an entry. Going back to English must therefore restore the
        // 18 set above and not keep the 30.
        adapter.mDetailSizeList.Add(new TextAdapter.TextSizeInfo { language = 40, fontSize = 30 });
        var sign = Child<TextMesh>("Sign");
        // The template was made with the English font; a text without a font is left without one.
        title.Font = sign.Font = LanguageContent.TemplateFont();
        // This font is not the template's, so a switch must leave it alone; the check at the end
        // asks for the very same object.
        var icons = Font.FromBytes(File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf"), "Icons");
        var icon = Child<Text>("Icon");
        icon.Font = icons;
        var blank = Child<Text>("Blank");
        root.AddComponent<UIRoot>();
        // Added last, when the child texts and their fonts are in place. The first assertion then
        // reads the English state before any switch.
        root.AddComponent<FontLocalize>();

        Assert.Equal(("DejaVuSans", "DejaVuSans", 18), (title.Font?.Name, sign.Font?.Name, title.FontSize));
        Util.SetLanguage(1);
        Assert.Equal(("wqy-microhei", "wqy-microhei", 30), (title.Font?.Name, sign.Font?.Name, title.FontSize));
        Util.SetLanguage(0);
        Assert.Equal(("DejaVuSans", "DejaVuSans", 18), (title.Font?.Name, sign.Font?.Name, title.FontSize));
        Assert.Same(icons, icon.Font);
        Assert.Null(blank.Font);
    }

    /// <summary>
    /// Codes 6, 40 and 41 count as Chinese, 22 as neither family. With "41:0" the zero size gives
    /// way to the Chinese default 22, but "10:-5" leaves the text at 18 and does not take the
    /// English default 24. A default of 0 also leaves the 18, as "22:40" in Chinese shows.
    /// </summary>
    [Theory]
    // "language:size" entries; the current language is 0 (English, 10) or 1 (simplified Chinese, 40) in the list.
    [InlineData("41:0,10:30", 1, 22, 0, 22)]
    [InlineData("41:0,10:30", 0, 22, 0, 30)]
    [InlineData("6:26", 1, 0, 0, 26)]
    [InlineData("22:40", 1, 0, 24, 18)]
    [InlineData("22:40", 0, 0, 24, 24)]
    [InlineData("10:-5", 0, 0, 24, 18)]
    [InlineData("", 0, 0, 0, 18)]
    public void A_text_takes_the_first_entry_of_its_language_family_else_the_familys_default(string entries, int language,
        int defaultChinese, int defaultEnglish, int expected)
    {
        using var world = new ClientWorld();
        world.PackageText("Localization.txt", LanguageContent.Localization);
        Util.SetLanguage(language);
        var o = new SceneObject("Label");
        // The object stays inactive while the adapter gets its defaults and entries, so that the
        // activation below finds them complete.
        o.SetActive(false);
        RectTransform.Ensure(o).SizeDelta = new Vector2(100, 20);
        var text = o.AddComponent<Text>();
        text.FontSize = 18;
        var adapter = o.AddComponent<TextAdapter>();
        adapter.DefaultChineseSize = defaultChinese;
        adapter.DefaultEnglishSize = defaultEnglish;
        foreach (var entry in entries.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            adapter.mDetailSizeList.Add(new TextAdapter.TextSizeInfo { language = int.Parse(parts[0]), fontSize = int.Parse(parts[1]) });
        }

        o.SetActive(true);

        Assert.Equal(expected, text.FontSize);
    }
}
