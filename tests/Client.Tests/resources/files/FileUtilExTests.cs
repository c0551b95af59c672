/*
 * Pins down the file helpers' handling of paths, folder trees, name checks and whole-file text.
 * The path tables work on strings alone, while the other tests build small trees in a LogCapture's
 * scratch folder, mostly through Touch, and inspect the disk afterwards. Several expectations
 * depend on letter case, which some helpers ignore and others compare exactly.
 */
using System.Text;
using ZORizadizav;

namespace Client.Tests.Resources;

public class FileUtilExTests
{
    /// <summary>
    /// A path without ".." only has its separators unified. Once a parent segment is resolved the
    /// result ends in a slash: "a/b/../c" drops "b" and gives "a/c/". A surplus ".." is dropped, so
    /// "a/../../b" gives "b/", but a leading one stays, as in "../a". Dots inside a name, as in
    /// "a/b..c/d", remove nothing yet still bring the closing slash.
    /// </summary>
    [Theory]
    [InlineData(@"a\b//c", "a/b/c")]
    [InlineData("a/b/../c", "a/c/")]
    [InlineData("a/b/c/../../d", "a/d/")]
    [InlineData("x/..", "")]
    [InlineData("../a", "../a")]
    [InlineData("/data/x/../y", "/data/y/")]
    [InlineData("/data/x", "/data/x")]
    [InlineData("C:/game/data/../../WindowsPlayer.ini", "C:/WindowsPlayer.ini/")]
    [InlineData("a/b..c/d", "a/b..c/d/")]
    [InlineData("a/../../b", "b/")]
    [InlineData("", "")]
    public void CorrectPath_normalises_separators_and_resolves_parent_segments(string path, string expected) =>
        Assert.Equal(expected, FileUtilEx.CorrectPath(path));

    [Fact]
    public void CreateDirTree_makes_the_folders_of_relative_and_rooted_paths()
    {
        using var log = new LogCapture();
        Assert.True(FileUtilEx.CreateDirTree(log.Folder + "/a/b/../c/file.txt"));
        Assert.True(FileUtilEx.CreateDirTree(log.Folder + @"\d\e\"));
        Assert.True(Directory.Exists(log.PathOf("a/c/file.txt")));   // after "..", every segment is a folder
        Assert.True(Directory.Exists(log.PathOf("d/e")));

        Assert.True(FileUtilEx.CreateDirTree(log.Folder + "/f/g.txt"));
        Assert.True(Directory.Exists(log.PathOf("f")));
        // Without ".." the last segment is taken as a file name: its parent is made, the file is
        // not.
        Assert.False(File.Exists(log.PathOf("f/g.txt")));
    }

    /// <summary>
    /// Creates the parent folders first, because WriteAllText does not, and writes each file's
    /// relative name as its text.
    /// </summary>
    static void Touch(LogCapture log, params string[] files)
    {
        foreach (var file in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(log.PathOf(file))!);
            File.WriteAllText(log.PathOf(file), file);
        }
    }

    [Fact]
    public void GetAllFiles_lists_a_folder_before_its_subfolders_through_the_filter()
    {
        using var log = new LogCapture();
        Touch(log, "t/b.TXT", "t/a.png", "t/c.meta", "t/sub/z.txt", "t/sub/deep/y.txt", "t/other/x.txt");

        var all = new List<string>();
        FileUtilEx.GetAllFiles(log.PathOf("t"), null, all, false);
        // A null filter lets every extension through, and the names come back sorted although
        // b.TXT was created first.
        Assert.Equal(new[] { "a.png", "b.TXT", "c.meta" }, all.Select(Path.GetFileName));

        var texts = new List<string>();
        // The lower-case filter entry also matches b.TXT. Files directly in "t" come before those
        // of its subfolders, and "sub" lists z.txt before going down into "deep".
        FileUtilEx.GetAllFiles(log.PathOf("t"), new HashSet<string> { ".txt" }, texts, true);
        Assert.Equal(new[] { "t/b.TXT", "t/other/x.txt", "t/sub/z.txt", "t/sub/deep/y.txt" },
            texts.Select(f => Path.GetRelativePath(log.Folder, f)));
        Assert.All(texts, f => Assert.DoesNotContain('\\', f));

        var none = new List<string>();
        // A missing folder adds nothing and does not throw.
        FileUtilEx.GetAllFiles(log.PathOf("absent"), null, none, true);
        Assert.Empty(none);
    }

    [Fact]
    public void CopyDir_copies_the_tree_by_pattern_or_by_extension_list()
    {
        using var log = new LogCapture();
        Touch(log, "src/a.txt", "src/b.bytes", "src/c.png", "src/sub/d.TXT");
        Directory.CreateDirectory(log.PathOf("src/empty"));

        // The three calls differ in how they match. The single pattern "*.txt" misses sub/d.TXT,
        // while the list separated by "|" compares extensions regardless of case and copies it.
        // With false as the third argument just the folders are made, including the empty one.
        FileUtilEx.CopyDir(log.PathOf("src"), log.PathOf("one"), true, "*.txt");
        FileUtilEx.CopyDir(log.PathOf("src"), log.PathOf("many"), true, "*.txt|*.bytes");
        FileUtilEx.CopyDir(log.PathOf("src"), log.PathOf("tree"), false, "*.*");

        string[] Files(string root) => Directory.GetFiles(log.PathOf(root), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(log.PathOf(root), f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "a.txt" }, Files("one"));
        Assert.Equal(new[] { "a.txt", "b.bytes", "sub/d.TXT" }, Files("many"));
        Assert.Empty(Files("tree"));
        Assert.True(Directory.Exists(log.PathOf("tree/empty")));
        Assert.True(Directory.Exists(log.PathOf("tree/sub")));
    }

    [Fact]
    public void DeleteDir_empties_the_folder_except_the_kept_names()
    {
        using var log = new LogCapture();
        Touch(log, "d/keep.txt", "d/drop.txt", "d/Keep/x.txt", "d/gone/y.txt");
        // Kept names ignore case and may repeat: "KEEP.txt" saves keep.txt, and "keep" saves the
        // folder Keep with its contents.
        FileUtilEx.DeleteDir(log.PathOf("d"), new[] { "KEEP.txt", "keep", "keep" });

        Assert.True(File.Exists(log.PathOf("d/keep.txt")));
        Assert.True(File.Exists(log.PathOf("d/Keep/x.txt")));
        Assert.False(File.Exists(log.PathOf("d/drop.txt")));
        Assert.False(Directory.Exists(log.PathOf("d/gone")));
        FileUtilEx.DeleteDir(log.PathOf("d"), null);
        // Null keeps nothing, but the folder itself survives; listing a missing folder would
        // throw.
        Assert.Empty(Directory.GetFileSystemEntries(log.PathOf("d")));
    }

    [Fact]
    public void Path_tests_compare_exact_spellings_and_ignore_wildcards()
    {
        using var log = new LogCapture();
        Touch(log, "Logo.png");
        Assert.True(FileUtilEx.IsFileExistsCase(log.Folder + "/Logo.png"));
        Assert.False(FileUtilEx.IsFileExistsCase(log.Folder + "/logo.png"));
        // The asterisk is taken literally, so the pattern does not find Logo.png.
        Assert.False(FileUtilEx.IsFileExistsCase(log.Folder + "/*.png"));
        Assert.True(FileUtilEx.IsSamePath(@"a\b//c", "a/b/c"));
        Assert.False(FileUtilEx.IsSamePath("a/B", "a/b"));
    }

    /// <summary>
    /// A plain name is non-empty and has no separator of either kind, drive colon, wildcard or null
    /// character, and is not "..". Backslashes and colons are refused on every host, even where the
    /// file system would accept them.
    /// </summary>
    [Theory]
    [InlineData("TabIcon.txt", true)]
    [InlineData("Language_ChineseSimplified.txt", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("../secret.txt", false)]
    [InlineData(@"..\secret.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("*.txt", false)]
    [InlineData("Tab?.txt", false)]
    [InlineData("C:evil.txt", false)]
    [InlineData("a\0b", false)]
    public void Only_bare_file_names_are_plain(string name, bool plain) =>
        Assert.Equal(plain, FileUtilEx.IsPlainFileName(name));

    [Fact]
    public void Whole_file_reads_and_writes_honour_the_encoding_and_its_mark()
    {
        using var log = new LogCapture();
        var path = log.PathOf("w.txt");
        Assert.True(FileUtilEx.WriteAll(path, "行1\n行2", Encoding.Unicode));
        // Encoding.Unicode is little-endian UTF-16, whose byte order mark is FF FE.
        Assert.Equal(new byte[] { 0xFF, 0xFE }, FileUtilEx.ReadAllBytes(path)[..2]);
        Assert.Equal("行1\n行2", FileUtilEx.ReadAll(path, Encoding.UTF8));      // the mark wins over the given encoding
        Assert.Equal(new List<string> { "行1", "行2" }, FileUtilEx.ReadAllLine(path));
        // A missing file is reported by an exception, not by an empty array.
        Assert.Throws<FileNotFoundException>(() => FileUtilEx.ReadAllBytes(log.PathOf("absent")));
    }
}
