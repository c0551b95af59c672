/*
 * Checks where AsyncLoadText gets its text: from a table folder named in WindowsPlayer.ini, or
 * from the bundles when that file is absent. The settings and tables are written into the world's
 * folder before Start, which sets TablePath. The fake module records the loads it is asked for,
 * which tells the two routes apart.
 */
using Engine;

namespace Client.Tests.Resources;

public sealed class DesktopTablePathTests : IDisposable
{
    readonly FakeResModule module = new();
    readonly FacadeWorld world;

    public DesktopTablePathTests() => world = new FacadeWorld(module: module);

    public void Dispose() => world.Dispose();

    string Tables => Path.Combine(world.World.Folder, "tables");

    void Write(string relative, string text)
    {
        var path = Path.Combine(world.World.Folder, relative);
        // WriteAllText does not create missing folders, so the parent is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Tables_named_in_the_desktop_settings_are_read_from_their_folder_instead_of_the_bundles()
    {
        Write("WindowsPlayer.ini", $"[WindowsPlayer]\ntablepath={Tables}//\n");
        Write("tables/a/Hero.txt", "hero rows");
        Write("tables/b/Dup.txt", "one");
        Write("tables/c/Dup.txt", "two");
        Assert.True(world.Start());
        // The doubled slash at the end of the setting is trimmed and separators become forward
        // slashes.
        Assert.Equal(Tables.Replace('\\', '/'), world.Res.TablePath);

        var heard = new List<string>();
        // Subfolders are searched by file name. Dup.txt fails because two folders hold it,
        // None.txt because none does, and hero.txt because letter case counts.
        foreach (var name in new[] { "Hero.txt", "Dup.txt", "None.txt", "hero.txt" }) world.Res.AsyncLoadText(name, heard.Add);
        world.Frame();

        Assert.Equal(["hero rows"], heard);
        Assert.Contains(world.Messages(), m => m.StartsWith("AsyncLoadText:Hero.txt From:") && m.EndsWith("Hero.txt"));
        Assert.Equal(
            ["AsyncLoadText Dup.txt From ConfigPath Failed!", "AsyncLoadText None.txt From ConfigPath Failed!", "AsyncLoadText hero.txt From ConfigPath Failed!"],
            world.Errors().Where(e => e.StartsWith("AsyncLoadText")));
        // The failed names do not fall back to the bundles, and their callbacks are not run.
        Assert.Empty(module.Starts);
    }

    [Fact]
    public void Without_the_settings_file_texts_come_from_the_bundles()
    {
        Assert.True(world.Start());
        // A missing settings file is reported as a plain message, not as an error.
        Assert.Contains($"Try Open {world.World.Folder}/WindowsPlayer.ini Failed!", world.Messages());
        Assert.DoesNotContain(world.Errors(), e => e.StartsWith("Try Open"));

        string? heard = null;
        world.Res.AsyncLoadText("Hero.txt", t => heard = t);
        world.Frame();
        // The bundle load stays pending until finished here; the fake's text is the asset's own
        // name.
        module.FinishAll<TextAsset>();
        Assert.Equal("Hero.txt", heard);
    }
}
