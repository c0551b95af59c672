/*
 * Checks the helpers of ZORizadizav.CommonUtil one by one: size texts, the URL test, MD5 digests
 * and parenting of scene objects. The tests share no state, and the class name is written in full
 * at each call.
 */
using System.Numerics;
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public class ResourceCommonUtilTests
{
    /// <summary>
    /// A unit changes just above its limit, not at it: 1024 is still shown in bytes and 1025
    /// becomes 1.0KB. uint.MaxValue is one byte short of 4096 MB and rounds up to it.
    /// </summary>
    [Theory]
    [InlineData(0u, "0Bytes")]
    [InlineData(1024u, "1024Bytes")]
    [InlineData(1025u, "1.0KB")]
    [InlineData(1536u, "1.5KB")]
    [InlineData(1048576u, "1024.0KB")]
    [InlineData(1048577u, "1.0MB")]
    [InlineData(uint.MaxValue, "4096.0MB")]
    public void Byte_sizes_read_with_a_decimal_point_under_every_locale(uint bytes, string text)
    {
        // German numbers use a decimal comma, so formatting by the current locale would give
        // 1,5KB.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(text, ZORizadizav.CommonUtil.FormatBytes(bytes));
    }

    /// <summary>
    /// localhost is refused for its missing dot and the last address with a scheme for its #, while
    /// spaces and underscores pass.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example.com", true)]
    [InlineData("https://a-b.c_d.example.org/path/to file.txt?x=1&y=%20", true)]
    [InlineData("ftp://example.com", false)]
    [InlineData("http://localhost/x", false)]
    [InlineData("http://example.com/a#frag", false)]
    [InlineData("example.com", false)]
    [InlineData(null, false)]
    public void Url_test_takes_http_and_https_with_a_dotted_host(string? text, bool isUrl) =>
        Assert.Equal(isUrl, ZORizadizav.CommonUtil.IsUrl(text));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Md5_texts_are_lowercase_hex_of_the_utf8_bytes(string source, string digest)
    {
        using var log = new LogCapture();
        Assert.Equal(digest, ZORizadizav.CommonUtil.md5(source));
        // WriteAllText writes UTF-8 without a byte order mark, so the file has the same bytes as
        // the string and must give the same digest.
        File.WriteAllText(log.PathOf("f"), source);
        Assert.Equal(digest, ZORizadizav.CommonUtil.md5file(log.PathOf("f")));
    }

    [Fact]
    public void Md5_of_a_missing_file_names_the_failure()
    {
        var error = Assert.ThrowsAny<Exception>(() => ZORizadizav.CommonUtil.md5file("/nonexistent/file"));
        Assert.StartsWith("md5file() fail, error:", error.Message);
    }

    [Fact]
    public void SetChild_parents_and_resets_the_local_placement()
    {
        _ = new EngineRuntime(new SteppedClock());
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // With selfRotation set the child keeps its own turn of 90 degrees, while position and
        // scale go to zero and one whatever they were before.
        ZORizadizav.CommonUtil.SetChild(child, parent, selfRotation: true);

        Assert.Same(parent, child.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.Equal(90, child.Transform.LocalEulerAngles.Y, 3);
    }
}
