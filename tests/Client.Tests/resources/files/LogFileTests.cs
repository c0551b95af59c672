/*
 * Checks what LogFile puts on disk and when: the banner and time prefixes, the buffering set by
 * the flush size, append against replace, and how failures end up in the error log instead of
 * being thrown. Tests open a LogFile under a LogCapture path, log lines, and look at the file
 * through Read, often while the LogFile still holds it open. The third constructor argument is the
 * flush size, where 0 writes each line at once.
 */
using System.Text;
using System.Text.RegularExpressions;
using ZORizadizav;

namespace Client.Tests.Resources;

public class LogFileTests
{
    // Others may read the log while it is open; read it the same way.
    static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // The reader consumes the UTF-8 mark, so the text starts with the first prefix and the
        // patterns can anchor there.
        using var reader = new StreamReader(stream, Encoding.UTF8, true);
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_carry_a_time_prefix_after_the_start_banner()
    {
        using var log = new LogCapture();
        var path = log.PathOf("logs/res.log");
        var file = new LogFile(path, false, 0);
        file.Log("loaded {0} in {1}s", "ui.vantor3d", 1.5);
        file.Close();
        file.Log("after close");

        // The banner text begins with a line end, so its prefix stands alone in lines[0] and the
        // banner itself is lines[1]. The single empty entry after lines[2] comes from the last
        // line end and proves that the line logged after Close was ignored.
        var lines = Read(path).Split(Environment.NewLine);
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d{4}\] $", lines[0]);
        Assert.Matches(new Regex(@"^={62} Log Start@\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$"), lines[1]);
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d{4}\] loaded ui\.vantor3d in 1\.5s$", lines[2]);
        Assert.Equal(new[] { "" }, lines[3..]);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(path)[..3]);
    }

    [Fact]
    public void Flush_size_zero_writes_every_line_at_once()
    {
        using var log = new LogCapture();
        var file = new LogFile(log.PathOf("a.log"), false, 0);
        file.Log("first");
        Assert.Contains("first", Read(log.PathOf("a.log")));
        file.Close();
    }

    [Fact]
    public void Lines_wait_until_the_flush_size_is_reached()
    {
        using var log = new LogCapture();
        var path = log.PathOf("b.log");
        var file = new LogFile(path, false, 4096);
        file.Log("short line");
        Assert.Equal("", Read(path));

        // Each filler line has 100 characters and a 16-character prefix, so 40 of them hold at
        // least 4,640 and pass the flush size of 4,096. The count then starts again, which is why
        // the next short line waits until Flush.
        var filler = new string('x', 100);
        for (int i = 0; i < 40; i++) file.Log(filler);    // about 4,650 characters with banner and prefixes
        Assert.Contains("short line", Read(path));
        file.Log("pending again");
        Assert.DoesNotContain("pending again", Read(path));
        file.Flush();
        Assert.Contains("pending again", Read(path));
        file.Close();
    }

    [Fact]
    public void Opening_without_append_replaces_the_old_content()
    {
        using var log = new LogCapture();
        var path = log.PathOf("c.log");
        // The old content is made longer than the new banner: a file merely overwritten from its
        // start would still end in OLD TAIL.
        File.WriteAllText(path, new string('o', 5000) + "OLD TAIL");

        new LogFile(path, false, 0).Close();
        Assert.DoesNotContain("OLD TAIL", Read(path));

        var appended = new LogFile(path, true, 0);
        appended.Log("second run");
        appended.Close();
        var text = Read(path);
        Assert.Equal(2, Regex.Matches(text, "Log Start@").Count);
        Assert.EndsWith("second run" + Environment.NewLine, text);
    }

    [Fact]
    public void Bad_formats_and_unopenable_paths_are_logged_not_thrown()
    {
        using var log = new LogCapture();
        var file = new LogFile(log.PathOf("d.log"), false, 0);
        // The first format asks for a second argument that is not given; the second has an open
        // brace and no arguments at all, so text without arguments goes through formatting too.
        // Each costs one error and its line is left out.
        file.Log("{0} and {1}", "only one");
        file.Log("unmatched {");
        file.Close();
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[LogFile.Log]")));
        Assert.DoesNotContain("only one", Read(log.PathOf("d.log")));

        // A directory already holds the name, so the file cannot be opened; Log and Close must
        // still return quietly.
        Directory.CreateDirectory(log.PathOf("folder.log"));
        var broken = new LogFile(log.PathOf("folder.log"), false, 0);
        broken.Log("nothing");
        broken.Close();
        Assert.Contains(log.Errors, e => e.StartsWith($"Open Log File {log.PathOf("folder.log")} Failed!"));
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(4096u)]
    public void A_full_disk_ends_the_file_with_one_error_line_and_never_throws(uint flushSize)
    {
        // Every write to this device fails as a full disk does.
        Assert.True(File.Exists("/dev/full"), "this test needs Linux's /dev/full");
        using var log = new LogCapture();
        var file = new LogFile("/dev/full", false, flushSize);
        // 200 lines of more than 60 characters exceed 4,096, so the buffered case also fails
        // inside Log and not just at Flush. The later writes, the Flush and both Close calls must
        // add no second error.
        for (var i = 0; i < 200; i++) file.Log("line {0} of a long run: {1}", i, new string('x', 60));
        file.Flush();
        file.Close();
        file.Close();

        Assert.Single(log.Errors, e => e.StartsWith("[LogFile.Log] writing /dev/full failed, the file ends here: "));
    }
}
