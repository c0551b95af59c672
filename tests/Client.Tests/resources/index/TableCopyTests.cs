/*
 * Checks how ResChecker.CopyTableToAssetPath rebuilds the built table folder from the Client and
 * Share sources, with and without the filter. Each test seeds a fresh project through Sources,
 * runs one copy and compares the files then found in the target. The leftover stale.txt shows the
 * outcome: a successful copy removes it, and a failed one must leave it as the only file.
 */
using System.Text;
using ZORizadizav;

namespace Client.Tests.Resources;

public class TableCopyTests
{
    const string Table = "Project/Assets/BuildRes/Table/";

    static ProjectFixture Sources()
    {
        var project = new ProjectFixture();
        // The first row holds column types and the second the names; NameXXX is the column that
        // the filtered copy must drop.
        project.Write("Tab/Client/sub/a.txt", "int\tstring\tstring\r\nID\tNameXXX\tText\r\n1\twork\tshown\r\n");
        project.Write("Tab/Client/c.png", "not a table");
        project.Write("Tab/Share/b.bytes", "raw bytes");
        project.Write(Table + "stale.txt", "from the last build");
        return project;
    }

    /// <summary>
    /// Gives paths relative to the root in ordinal order, so the comparisons don't depend on the
    /// order in which the disk lists files.
    /// </summary>
    string[] Files(ProjectFixture project, string root) =>
        Directory.GetFiles(project.PathOf(root), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(project.PathOf(root), f)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Filtered_copy_strips_working_columns_and_replaces_the_old_tables()
    {
        using var project = Sources();
        Assert.True(ResChecker.CopyTableToAssetPath(true));

        // The filter also chooses files: c.png is left behind, while .txt and .bytes go through.
        Assert.Equal(new[] { "Client/sub/a.txt", "Share/b.bytes" }, Files(project, Table));
        var copy = TabFile.LoadFromFile(project.PathOf(Table + "Client/sub/a.txt"))!;
        Assert.False(copy.HasColumn("NameXXX"));
        Assert.Equal("shown", copy.GetString(0, "Text"));
        // Encoding.Unicode is UTF-16, so the filtered .bytes file must decode as that.
        Assert.Equal("raw bytes", File.ReadAllText(project.PathOf(Table + "Share/b.bytes"), Encoding.Unicode));
        Assert.Equal(new[] { "[Build]CopyTableToAssetPath Start...", "[Build]CopyTableToAssetPath End..." },
            project.Log.Lines.Select(l => l.message));
        // Table must be the only folder here, so no working or backup folder may remain beside it.
        Assert.Equal(new[] { "Project/Assets/BuildRes/Table" }, Directory.GetDirectories(project.PathOf("Project/Assets/BuildRes"))
            .Select(d => Path.GetRelativePath(project.PathOf(""), d)));
    }

    [Fact]
    public void Plain_copy_takes_every_file_unchanged()
    {
        using var project = Sources();
        Assert.True(ResChecker.CopyTableToAssetPath(false));
        Assert.Equal(new[] { "Client/c.png", "Client/sub/a.txt", "Share/b.bytes" }, Files(project, Table));
        Assert.Equal(File.ReadAllBytes(project.PathOf("Tab/Client/sub/a.txt")), File.ReadAllBytes(project.PathOf(Table + "Client/sub/a.txt")));
    }

    /// <summary>
    /// A missing source folder must fail in both modes; the other two faults are run with the
    /// filter on.
    /// </summary>
    public static TheoryData<string, bool, string> Failures => new()
    {
        { "Share holds no table file", true, "[CopyTableToAssetPath] 1 fileRetList is empty!" },
        { "Share is missing", true, "[CopyTableToAssetPath] source folder is missing!" },
        { "Share is missing", false, "[CopyTableToAssetPath] source folder is missing!" },
        { "a Client table has no header", true, "Load Tab File Failed! path=" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_copy_leaves_the_old_table_folder_as_it_was(string fault, bool filterXXX, string error)
    {
        using var project = Sources();
        switch (fault)
        {
            case "Share holds no table file":
                File.Delete(project.PathOf("Tab/Share/b.bytes"));
                // Keeps the Share folder in place with a file that isn't a table, so the
                // empty-list error is reached and not the missing-folder one.
                project.Write("Tab/Share/readme.md", "no tables here");
                break;
            case "Share is missing":
                Directory.Delete(project.PathOf("Tab/Share"), true);
                break;
            default:
                // An empty file has no header row to load.
                project.Write("Tab/Client/z.txt", "");
                break;
        }

        Assert.False(ResChecker.CopyTableToAssetPath(filterXXX));
        Assert.Contains(project.Log.Errors, e => e.StartsWith(error));
        Assert.Equal(new[] { "stale.txt" }, Files(project, Table));
        Assert.Single(Directory.GetDirectories(project.PathOf("Project/Assets/BuildRes")));
    }
}
