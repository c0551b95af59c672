/*
 * Runs the ResChecker table checks on small tables written into a temporary project and compares
 * the exact errors they log. Single checks need nothing but the table file. CheckTableContent,
 * which runs the whole set, also depends on the editor flag and on a started resource manager, so
 * its tests add a client world.
 */
using ZORizadizav;

namespace Client.Tests.Resources;

public class ResCheckerTests
{
    const string ClientTables = "Project/Assets/BuildRes/Table/Client/";

    /// <summary>
    /// A table starts with a row of column types, then a row of column names, and the values follow
    /// one per line.
    /// </summary>
    static void WriteColumn(ProjectFixture project, string table, string column, params string[] values) =>
        project.Write(ClientTables + table, $"string\r\n{column}\r\n" + string.Concat(values.Select(v => v + "\r\n")));

    [Fact]
    public void Letter_case_check_reports_each_other_spelling_against_the_first()
    {
        using var project = new ProjectFixture();
        // The first spelling, Icon_A, is the reference. The spellings icon_a and ICON_A are each
        // paired with it, while the empty value and the exact repeat are ignored.
        WriteColumn(project, "TabIcon.txt", "IconName", "Icon_A", "icon_a", "", "ICON_A", "Icon_A", "Other");
        WriteColumn(project, "TabModel.txt", "ResLod0", "m1", "m1", "m2");

        Assert.False(ResChecker.CheckTable_ResNameUpperLower("TabIcon.txt", "IconName"));
        Assert.True(ResChecker.CheckTable_ResNameUpperLower("TabModel.txt", "ResLod0"));
        Assert.Equal(new[] { "@策划:TabIcon.txt发现资源名大小写错误:\r\nIcon_A, icon_a\r\nIcon_A, ICON_A\r\n" }, project.Log.Errors);
    }

    [Fact]
    public void Repeated_key_check_lists_every_repeat_and_counts_non_numbers_as_zero()
    {
        using var project = new ProjectFixture();
        // The first 2 is accepted and the two after it are listed, giving 2,2, in the message.
        WriteColumn(project, "TabEffect.txt", "ID", "1", "2", "2", "2", "3");
        // None of these parses as a whole number, so all three count as 0 and the last two are
        // reported as repeats.
        WriteColumn(project, "TabUI.txt", "ID", "a", "b", "0.5");
        WriteColumn(project, "TabAudio.txt", "Id", "1", "2");

        Assert.False(ResChecker.CheckTable_MultiKey("TabEffect.txt", "ID"));
        Assert.False(ResChecker.CheckTable_MultiKey("TabUI.txt", "ID"));
        Assert.True(ResChecker.CheckTable_MultiKey("TabAudio.txt", "Id"));
        Assert.Equal(new[] { "@策划:TabEffect.txt发现重复ID:\r\n2,2,", "@策划:TabUI.txt发现重复ID:\r\n0,0," }, project.Log.Errors);
    }

    [Theory]
    [InlineData("../../../Tab/Client/TabIcon.txt")]
    [InlineData("*.txt")]
    [InlineData("TabIc?n.txt")]
    public void Table_names_cannot_leave_the_table_folder_or_match_other_files(string name)
    {
        using var project = new ProjectFixture();
        // This table has a repeated ID and would match both wildcard names. The log must therefore
        // hold the name error and no report of repeats.
        WriteColumn(project, "TabIcon.txt", "ID", "1", "1");
        project.Write("Tab/Client/TabIcon.txt", "string\r\nID\r\n1\r\n1\r\n");

        Assert.Null(ResChecker.GetClientTableFullPath(name));
        Assert.False(ResChecker.CheckTable_MultiKey(name, "ID"));
        Assert.All(project.Log.Errors, e => Assert.Equal($"[ResChecker.GetClientTableFullPath] not a table file name! {name}", e));
    }

    [Fact]
    public void Client_table_path_lies_in_the_data_folder()
    {
        using var project = new ProjectFixture();
        Assert.Equal(project.Project.Replace('\\', '/') + "/Assets/BuildRes/Table/Client/TabUI.txt", ResChecker.GetClientTableFullPath("TabUI.txt"));
    }

    [Fact]
    public void Table_content_check_runs_only_in_the_editor_after_the_resource_start()
    {
        using var world = new ClientWorld();
        using var project = new ProjectFixture();
        // Outside the editor the check logs an error but still returns true. Inside it, an
        // unstarted resource manager makes it return false.
        Assert.True(ResChecker.CheckTableContent());
        EditorContext.IsEditor = true;
        Assert.False(ResChecker.CheckTableContent());
        Assert.Equal(new[] { "[ResChecker.CheckTableContent] Only run in Editor!", "[ResChecker.CheckTableContent] Only run after ResMgr Init!" }, project.Log.Errors);
    }

    [Fact]
    public void Table_content_check_in_a_started_game_runs_every_check_after_a_failure()
    {
        // The game is launched first because the check refuses to run before the resource manager
        // is initialised.
        using var world = SamplePanels.Launch();
        using var project = new ProjectFixture();
        EditorContext.IsEditor = true;
        // One table breaks two rules at once: A and a differ in letter case, and ID 1 occurs
        // twice.
        project.Write(ClientTables + "TabIcon.txt", "string\tint\r\nIconName\tIconID\r\nA\t1\r\na\t1\r\n");

        Assert.False(ResChecker.CheckTableContent());
        var errors = project.Log.Errors.ToList();
        Assert.DoesNotContain("[ResChecker.CheckTableContent] Only run after ResMgr Init!", errors);
        Assert.Contains(errors, e => e.StartsWith("@策划:TabIcon.txt发现资源名大小写错误"));
        Assert.Contains(errors, e => e.StartsWith("@策划:TabIcon.txt发现重复IconID"));
        // Just TabIcon.txt was written, so checks on other tables log a failed load, 11 in all.
        // The last error names TabUI.txt, which shows that the run carries on after failures.
        Assert.Equal(11, errors.Count(e => e.StartsWith("Load Tab File Failed!")));
        Assert.EndsWith("TabUI.txt", errors.Last());
    }
}
