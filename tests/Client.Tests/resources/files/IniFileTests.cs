/*
 * Checks how IniFile turns text into sections and keys, how lookups and edits answer, and what a
 * save writes back. The tests of parsing and editing get their object from Parsed, which fails at
 * once if Parse refuses the text, and then query it. Unless IsCaseSensitive is set, names are
 * stored in capitals, so expected key lists are in capitals while lookups may use another case.
 * Where warnings are part of the result, LogCapture is created before the code under test runs.
 */
using System.Text;
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public class IniFileTests
{
    static IniFile Parsed(string text, bool caseSensitive = false)
    {
        // The flag is set before Parse because names are folded while they are stored.
        var ini = new IniFile { IsCaseSensitive = caseSensitive };
        Assert.True(ini.Parse(text));
        return ini;
    }

    /// <summary>
    /// A # cuts off the tail when it follows a value, but at the start of a key=value line it stays
    /// in the key: #key=value is stored under #KEY. The \r in the second row is trimmed with the
    /// other blanks.
    /// </summary>
    [Theory]
    [InlineData("key=value", "KEY", "value")]
    [InlineData("  key \t=\t value  \r", "KEY", "value")]
    [InlineData("key=value # note", "KEY", "value")]
    [InlineData("#key=value", "#KEY", "value")]
    [InlineData("path=C:/a b/c.txt", "PATH", "C:/a b/c.txt")]
    [InlineData("k=\"quoted\"", "K", "\"quoted\"")]
    public void Key_lines_give_their_trimmed_key_and_value(string line, string key, string value)
    {
        var ini = Parsed("[Main]\n" + line + "\n");
        Assert.Equal(value, ini.GetString("main", key.ToLowerInvariant(), "none"));
        Assert.Equal(new[] { key }, ini.GetSectionInfo("MAIN")!.Keys);
    }

    /// <summary>
    /// No row gives exactly one key and one value: url=a=b has two equals signs, novalue= lacks a
    /// value, =nokey lacks a key. The kept=1 line that follows shows that parsing goes on.
    /// </summary>
    [Theory]
    [InlineData("url=a=b")]
    [InlineData("novalue=")]
    [InlineData("=nokey")]
    [InlineData("just words")]
    [InlineData("   # only a comment")]
    [InlineData("a=")]
    public void Malformed_lines_are_dropped_silently(string line)
    {
        using var log = new LogCapture();
        var ini = Parsed("[Main]\n" + line + "\nkept=1\n");
        Assert.Equal(new[] { "KEPT" }, ini.GetSectionInfo("Main")!.Keys);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Windows_line_ends_read_like_line_feeds()
    {
        var ini = Parsed("[WindowsPlayer]\r\nTablePath=D:/tables\r\nDepth=3\r\n");
        Assert.Equal("D:/tables", ini.GetString("WindowsPlayer", "TablePath", ""));
        Assert.Equal(3, ini.GetInt("windowsplayer", "depth", 0));
    }

    [Fact]
    public void Lines_before_the_first_section_are_dropped_with_one_warning_each()
    {
        using var log = new LogCapture();
        // A comment line counts here too, so # settings and stray=1 make the two warnings.
        var ini = Parsed("# settings\nstray=1\n[A]\nk=v\n");
        Assert.Equal(2, log.Warnings.Count(w => w == "the ini file's format is error，lost [Section]'s information"));
        Assert.Equal("v", ini.GetString("A", "k", ""));
        Assert.Equal("none", ini.GetString("A", "stray", "none"));
    }

    [Fact]
    public void Sections_of_one_name_merge_and_a_repeated_key_keeps_the_last_value()
    {
        using var log = new LogCapture();
        // [a] folds to A and goes on filling the first section: X=3 replaces x=1 in its place and
        // z=4 comes after it, so the keys read X, Z.
        var ini = Parsed("[A]\nx=1\n[B]\ny=2\n[a]\nX=3\nz=4\n");
        Assert.Equal(new[] { "A", "B" }, ini.IniConfigDic.Keys);
        Assert.Equal("3", ini.GetString("A", "x", ""));
        Assert.Equal(new[] { "X", "Z" }, ini.GetSectionInfo("A")!.Keys);
        Assert.Contains("the Key[X] is appear repeat", log.Warnings);
    }

    [Fact]
    public void A_case_sensitive_file_keeps_names_as_written()
    {
        var ini = Parsed("[Main]\nKey=1\nkey=2\n", caseSensitive: true);
        Assert.Equal("1", ini.GetString("Main", "Key", ""));
        Assert.Equal("2", ini.GetString("Main", "key", ""));
        Assert.Equal("", ini.GetString("MAIN", "Key", ""));
    }

    [Fact]
    public void Names_fold_alike_under_a_turkish_locale()
    {
        // Turkish casing turns i into a dotted capital İ, which would store audio as AUDİO. The
        // locale is switched before Parsed because the folding happens there.
        using var _ = new CultureScope("tr-TR");
        var ini = Parsed("[audio]\nvolume=5\n");
        Assert.Equal(new[] { "AUDIO" }, ini.IniConfigDic.Keys);
        Assert.Equal(5, ini.GetInt("Audio", "Volume", 0));
    }

    [Fact]
    public void Editing_sets_adds_and_removes_values()
    {
        var ini = Parsed("[A]\nx=1\n");
        ini.SetString("A", "x", "");          // an empty value changes nothing
        ini.AddString("A", "x", "2");         // adding keeps the value there
        ini.SetInt("b", "n", -12);
        ini.AddInt("b", "m", 7);

        Assert.Equal("1", ini.GetString("A", "x", ""));
        Assert.Equal(-12, ini.GetInt("B", "N", 0));
        Assert.True(ini.RemoveConfig("B", "m"));
        Assert.False(ini.RemoveConfig("B", "m"));
        Assert.False(ini.RemoveConfig("none", "m"));
        Assert.True(ini.RemoveSection("a"));
        Assert.False(ini.RemoveSection("a"));
        Assert.Equal(new[] { "B" }, ini.IniConfigDic.Keys);
    }

    [Fact]
    public void A_value_that_is_no_whole_number_gives_the_default_with_a_warning()
    {
        using var log = new LogCapture();
        // 1.5 has a fraction and 99999999999 is above int.MaxValue, 2147483647. A missing key also
        // gives the default but logs nothing, so three calls make two warnings.
        var ini = Parsed("[A]\nf=1.5\nbig=99999999999\n");
        Assert.Equal(-1, ini.GetInt("A", "f", -1));
        Assert.Equal(-1, ini.GetInt("A", "big", -1));
        Assert.Equal(-1, ini.GetInt("A", "missing", -1));
        Assert.Equal(2, log.Warnings.Count(w => w.StartsWith("[IniFile.GetInt]")));
    }

    [Fact]
    public void Saved_file_holds_the_folded_names_in_order_of_addition()
    {
        using var log = new LogCapture();
        var path = log.PathOf("cfg/WindowsPlayer.ini");
        Directory.CreateDirectory(log.PathOf("cfg"));
        // The byte order mark, the comment and the blank line are all absent from the saved file,
        // whose first byte is then [ instead of 0xEF.
        File.WriteAllText(path, "# comment\n[WindowsPlayer]\nTablePath = ../Tab\n\n[Other]\na=1\n", new UTF8Encoding(true));

        var ini = new IniFile();
        Assert.True(ini.Open(path, false));
        // Extra joins the end of its existing section, so it is written before [OTHER]. SaveIni
        // needs no path because it goes back to the one given to Open.
        ini.SetString("windowsplayer", "Extra", "x");
        ini.SaveIni();

        var nl = Environment.NewLine;
        Assert.Equal($"[WINDOWSPLAYER]{nl}TABLEPATH=../Tab{nl}EXTRA=x{nl}[OTHER]{nl}A=1{nl}", File.ReadAllText(path));
        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void Open_and_save_refuse_what_they_cannot_use()
    {
        using var log = new LogCapture();
        var ini = new IniFile();
        Assert.False(ini.Open(log.PathOf("absent.ini"), false));
        Assert.Contains("the ini file's path is error：" + log.PathOf("absent.ini"), log.Warnings);
        Assert.False(ini.Parse(""));
        Assert.Contains("ini parse content is empty!", log.Warnings);

        new IniFile().SaveIni();
        Assert.Contains("Empty file name for SaveIni.", log.Warnings);
        // The path has no directory part, and SaveIni refuses it with a warning instead of writing
        // into the working directory.
        var bare = new IniFile { strFilePath = "bare.ini" };
        bare.SaveIni();
        Assert.Contains("Empty directory for SaveIni:bare.ini.", log.Warnings);
        Assert.False(File.Exists("bare.ini"));
    }
}
