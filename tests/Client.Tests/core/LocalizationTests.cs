/*
 * Tests how the client picks its language and reads its language files. Each test puts small text
 * files into a ClientWorld's package, sets the saved language or the system locale where needed,
 * and then reads the result through Localization, Util or StaticLanguageText. The files and
 * settings have to be in place before the first read, because most tests never ask for a load. Bad
 * rows are expected to be skipped and reported through world.Errors().
 */
using Engine;

namespace Client.Tests;

public sealed class LanguageChoiceTests
{
    /// <summary>
    /// The id 22 is saved but not in the list, so it gives way to the device language: zh_CN leads
    /// to 40. Japanese is not listed either, so those cases end at the first row, 10.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, 40)]
    [InlineData("en_US.UTF-8", 40, 40)]
    [InlineData("en_US.UTF-8", 22, 10)]
    [InlineData("zh_CN.UTF-8", 22, 40)]
    [InlineData("ja_JP.UTF-8", 22, 10)]
    [InlineData("ja_JP.UTF-8", -1, 10)]
    public void The_start_language_is_the_saved_one_else_the_device_one_else_the_first_row(string locale, int? saved, int expected)
    {
        using var world = new ClientWorld();
        world.PackageText("Localization.txt", LanguageContent.Localization);
        if (saved != null) Preferences.SetInt("languageid", saved.Value);
        using var device = new SystemLocale(locale);

        Assert.Equal(expected, Localization.CurrentLanguage);
        // The choice is written back, so an unusable saved id is replaced by the one really in
        // use.
        Assert.Equal(expected, Preferences.GetInt("languageid"));
        Assert.Equal(expected == 40 ? 1 : 0, Localization.GetLanguageIndex());
    }

    [Fact]
    public void A_first_Chinese_start_is_saved_and_kept_by_the_next_start_under_English()
    {
        using var first = new ClientWorld();
        first.PackageText("Localization.txt", LanguageContent.Localization);
        // The locale applies only while the start scene is built; the choice must have been saved
        // by then.
        using (new SystemLocale("zh_CN.UTF-8")) first.BuildStartScene();
        first.Shutdown();
        Assert.Equal(40, Localization.CurrentLanguage);

        using var second = new ClientWorld(folder: first.Folder);
        // With nothing saved, an English device would get English, so 40 can only come from the
        // first run.
        using (new SystemLocale("en_US.UTF-8")) second.BuildStartScene();
        Assert.Equal(40, Localization.CurrentLanguage);
        Assert.Equal("ChineseSimplified", Util.GetLanguage());
    }

    [Fact]
    public void Without_a_language_list_nothing_is_current_and_built_in_texts_read_English()
    {
        using var world = new ClientWorld();
        world.PackageText("Localization.txt", null);
        world.PackageText("StaticLanguageText.txt", "int\tstring\nKey\tEnglish\n7\tSkip\n");

        // Without a list there is still an id, but no row belongs to it, hence the index of -1 and
        // the empty name below.
        Assert.Equal(42, Localization.CurrentLanguage);
        Assert.Equal(-1, Localization.GetLanguageIndex());
        // An empty language name asks for the current language; as that has no column in this
        // table, the English text is returned.
        Assert.Equal("Skip", StaticLanguageText.GetString(7, ""));
        Assert.Equal("", Util.GetLanguage());
        Assert.Contains("[Localization.LoadLocalFile] Load Localization Failed!", world.Errors());
        Assert.Contains("[Util.GetLanguage] Localization.GetCurLanguageInfo return null!", world.Errors());
    }
}

public sealed class LanguageFileTests
{
    /// <summary>
    /// French has too few fields, German a word in place of its number, and Klingon is not accepted
    /// as a language. Comment and blank lines pass without an error, and leading spaces are
    /// trimmed.
    /// </summary>
    [Fact]
    public void Malformed_language_lines_are_skipped_with_an_error_and_do_not_count_for_the_index()
    {
        using var world = new ClientWorld();
        world.PackageText("Localization.txt", """
            # comment
            English;a.ttf;en;10;English
            French;f.ttf;fr
            German;g.ttf;de;ten;Deutsch
            Klingon;k.ttf;tlh;99;tlhIngan

              ChineseSimplified;wqy.ttf;cn;40;简体中文
            """);

        var rows = Localization.GetLanguageInfos();
        // ChineseSimplified gets index 1 although it is on the seventh line, because arrayIndex
        // counts accepted rows only.
        Assert.Equal([("English", 0, 10), ("ChineseSimplified", 1, 40)], rows.Select(r => (r.languageName, r.arrayIndex, r.sysLanguageID)));
        Assert.Equal("简体中文", rows[1].uiShowName);
        var errors = world.Errors().Where(e => e.StartsWith("[Localization.LoadLocalFile] line ")).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("line 3 ", errors[0]);
    }

    /// <summary>
    /// The first row sets the expected length of five. ChineseSimplified has four sizes and is kept
    /// at the price of one error, while the French row is dropped because x is not a number.
    /// </summary>
    [Fact]
    public void Font_size_rows_of_other_lengths_are_kept_with_one_error_each_and_bad_rows_skipped()
    {
        using var world = new ClientWorld();
        world.PackageText("LocalizeFontSize.txt", "English;1;2;3;4;5\nChineseSimplified;1;2;3;4\nUnknown;9\nFrench;1;x;3;4;5\nGerman;5;4;3;2;1\n");
        Localization.Init();

        Assert.Equal([1, 2, 3, 4], Localization.GetFontSizeInfo(40)!.fontSizeList);
        Assert.Null(Localization.GetFontSizeInfo(14));
        Assert.NotNull(Localization.GetFontSizeInfo(15));
        Assert.Single(world.Errors(), e => e == "LocalizeFontSize文件配置错误！");
        Assert.Single(world.Errors(), e => e.StartsWith("[Localization.LoadLocalizeFontSize] line 4 "));
    }

    /// <summary>
    /// The file's English row fixes the length at two. German is added and removed again, the
    /// second English row replaces the one from the file, and French is refused for having three
    /// sizes.
    /// </summary>
    [Fact]
    public void Font_size_rows_added_by_scripts_must_match_the_first_row()
    {
        using var world = new ClientWorld();
        world.PackageText("LocalizeFontSize.txt", "English;10;20\n");
        Util.AddLocalizeFontSizeInfo("German", [11, 21]);
        Util.AddLocalizeFontSizeInfo("English", [12, 22]);
        Util.AddLocalizeFontSizeInfo("French", [1, 2, 3]);
        Util.AddLocalizeFontSizeInfo("Elvish", [1, 2]);
        Util.RemoveLocalizeFontSizeInfo("German");

        Assert.Equal([12, 22], Localization.GetFontSizeInfo(10)!.fontSizeList);
        Assert.Null(Localization.GetFontSizeInfo(15));
        Assert.Null(Localization.GetFontSizeInfo(14));
        Assert.Contains("AddLocalizeFontSizeInfo 参数错误! langName=French, fontSizeList.Length=3", world.Errors());
    }

    /// <summary>
    /// Lines without an equals sign, a key or a value are left out. Only the first equals sign
    /// splits, so "multi" keeps "b=c" in its value, and a lone carriage return ends a line just as
    /// a line feed does.
    /// </summary>
    [Fact]
    public void A_text_table_trims_keys_and_values_turns_backslash_n_into_a_line_feed_and_lets_the_last_key_win()
    {
        var table = Localization.ReadTextTable(
            "// comment\r\n\t hello  =  Hello there  \r\n\r\nno equals sign\n =nokey\nnovalue= \nmulti = a\\nb=c\nhello=again\rlast = 末");

        // Both sides are sorted by key, so the order inside the table is not part of the check.
        Assert.Equal(new Dictionary<string, string> { ["hello"] = "again", ["multi"] = "a\nb=c", ["last"] = "末" }.OrderBy(p => p.Key),
            table.OrderBy(p => p.Key));
    }
}

public sealed class StaticLanguageTextTests
{
    /// <summary>
    /// The first line holds column types and the second the column names; data starts on the third.
    /// Key 19 has an empty Chinese cell and appears twice, and the last row's key is not a number.
    /// </summary>
    const string Table = "int\tstring\tstring\nKey\tEnglish\tChineseSimplified\n18\tLoading\t加载中\n19\tRetry\t\n19\tAgain\tx\nnine\tNine\t九\n";

    /// <summary>
    /// Japanese has no column and falls back to English, even with 40 as the current language. An
    /// existing but empty cell does not fall back: key 19 gives empty text and an error.
    /// </summary>
    [Theory]
    [InlineData(18, "", 40, "加载中")]
    [InlineData(18, "", 10, "Loading")]
    [InlineData(18, "Japanese", 40, "Loading")]
    [InlineData(18, "English", 40, "Loading")]
    [InlineData(19, "ChineseSimplified", 10, "")]
    [InlineData(20, "", 10, "")]
    public void A_built_in_text_is_read_in_the_language_asked_else_the_current_one_else_English(int key, string lanName, int current, string expected)
    {
        using var world = new ClientWorld();
        world.PackageText("Localization.txt", LanguageContent.Localization);
        world.PackageText("StaticLanguageText.txt", Table);
        Preferences.SetInt("languageid", current);

        Assert.Equal(expected, StaticLanguageText.GetString(key, lanName));
        if (key == 19) Assert.Contains("[StaticLanguageText] GetString is Empty! key=19, lan=ChineseSimplified", world.Errors());
        if (key == 20) Assert.Contains("[StaticLanguageText] GetString not found! key=20", world.Errors());
    }

    [Fact]
    public void Rows_with_a_repeated_or_malformed_key_are_skipped_with_an_error()
    {
        using var world = new ClientWorld();
        world.PackageText("StaticLanguageText.txt", Table);

        // The first of two equal keys wins here, unlike in Localization.ReadTextTable, where the
        // last one does.
        Assert.Equal("Retry", StaticLanguageText.GetString(19, "English"));
        // Rows are counted from zero after the two heading lines, so the second 19 is row 2 and
        // "nine" is row 3.
        Assert.Contains("[StaticLanguageText.Load] key 19 repeated in row 2, skipped", world.Errors());
        Assert.Contains("[StaticLanguageText.Load] row 3 has no whole-number key, skipped: nine", world.Errors());
    }
}
