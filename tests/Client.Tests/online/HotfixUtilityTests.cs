/*
 * Checks HotfixUtility's helpers for the hot update: size text, unpacking of archives and the MD5
 * of a file. LogCapture supplies a scratch folder and collects the error lines. Zip builds
 * ordinary archives there, NamelessZip writes by hand one that the library refuses to make, and
 * Files reads an unpacked folder back as relative path and text. The unpacking tests compare the
 * returned bool, the files on disk and, for refusals, the log.
 */
using System.Globalization;
using System.IO.Compression;
using Client.Tests.Resources;

namespace Client.Tests.Online;

/// <summary>The hot update's size text, digests and unpacking.</summary>
public sealed class HotfixUtilityTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData(1023, "1023B")]
    [InlineData(1024, "1KB")]
    [InlineData(1536, "1KB")]
    [InlineData(1_048_575, "1023KB")]
    [InlineData(1_048_576, "1MB")]
    [InlineData(1_572_864, "1.5MB")]
    [InlineData(2_097_152, "2MB")]
    [InlineData(-5, "-5B")]
    public void Sizes_read_the_same_under_a_culture_with_a_decimal_comma(long bytes, string text)
    {
        // Under de-DE a plain number format would give "1,5MB". Kilobytes are cut to whole
        // numbers, so 1536 bytes read 1KB, while megabytes keep a fraction: 1,572,864 / 1,048,576
        // = 1.5. A negative size is shown in bytes.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(text, HotfixUtility.GetSize(bytes)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    string Zip(string name, params (string entry, string text)[] entries)
    {
        var path = log.PathOf(name);
        // The archive is completed when zip is disposed on return, so callers get a readable file.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, text) in entries)
        {
            // Closed at the end of each pass, because an archive being created allows one open
            // entry at a time.
            using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
            writer.Write(text);
        }
        return path;
    }

    /// <summary>A zip of one empty stored entry with no name, which the zip writer refuses to make.</summary>
    static byte[] NamelessZip()
    {
        var bytes = new MemoryStream();
        var w = new BinaryWriter(bytes);
        // Local header: signature, version 2.0, no flags, stored, no time, and zero for the digest, sizes and name.
        w.Write(0x04034b50); w.Write((short)20); w.Write(new byte[24]);
        // The central directory starts right after the local header, at 4 + 2 + 24 = 30 bytes. The
        // end record must state this offset and the directory's size, so both are measured from
        // the stream.
        var central = (int)bytes.Position;
        w.Write(0x02014b50); w.Write((short)20); w.Write((short)20); w.Write(new byte[38]);
        var centralSize = (int)bytes.Position - central;
        // The end record closes the archive: signature, disk numbers, one entry on this disk and
        // in total, size and offset of the directory, and no comment.
        w.Write(0x06054b50); w.Write(0); w.Write((short)1); w.Write((short)1); w.Write(centralSize); w.Write(central); w.Write((short)0);
        return bytes.ToArray();
    }

    /// <summary>
    /// Separators are turned into / so the expected paths hold on any system. Folders without files
    /// do not show up.
    /// </summary>
    static Dictionary<string, string> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllText);

    [Fact]
    public void Archives_with_either_separator_unpack_to_the_same_files()
    {
        var slashes = Zip("slash.zip", ("ui/", ""), ("ui/panels/bag.vantor3d", "bag"), ("lua.vantor3d", "lua"));
        // The folder entry here even begins with a separator, and must still land inside the
        // target.
        var backslashes = Zip("backslash.zip", ("\\ui\\", ""), ("ui\\panels\\bag.vantor3d", "bag"), ("lua.vantor3d", "lua"));

        Assert.True(HotfixUtility.DecompressToDirectory(log.PathOf("a"), slashes));
        Assert.True(HotfixUtility.DecompressToDirectory(log.PathOf("b"), backslashes));
        Assert.Equal(new Dictionary<string, string> { ["ui/panels/bag.vantor3d"] = "bag", ["lua.vantor3d"] = "lua" }, Files(log.PathOf("a")));
        Assert.Equal(Files(log.PathOf("a")), Files(log.PathOf("b")));
    }

    [Fact]
    public void Unpacking_over_a_folder_replaces_the_files_named_and_keeps_the_rest()
    {
        var target = log.PathOf("bundles");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "a.vantor3d"), "old a");
        File.WriteAllText(Path.Combine(target, "b.vantor3d"), "old b");

        Assert.True(HotfixUtility.DecompressToDirectory(target, Zip("update.zip", ("a.vantor3d", "new a"))));
        Assert.Equal(new Dictionary<string, string> { ["a.vantor3d"] = "new a", ["b.vantor3d"] = "old b" }, Files(target));
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("ui/../../x")]
    [InlineData("{rooted}/x")]
    [InlineData("C:\\x")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData("./")]
    [InlineData("ui//x")]
    public void An_archive_naming_a_place_outside_the_folder_or_the_folder_itself_is_refused_before_anything_is_written(string entry)
    {
        // The scratch folder is known only at run time, so the attribute carries a mark for it.
        entry = entry.Replace("{rooted}", log.PathOf("elsewhere"));
        // Two levels deep, so that ../x would land in bundles, still within the scratch folder,
        // where the search at the end would find it.
        var target = log.PathOf("bundles/inner");
        // A harmless entry comes first: if names were checked while unpacking, it would already
        // have been written and the target folder would exist.
        var zip = entry.Length > 0 ? Zip("evil.zip", ("first.vantor3d", "fine"), (entry, "escaped")) : log.PathOf("nameless.zip");
        if (entry.Length == 0) File.WriteAllBytes(zip, NamelessZip());

        Assert.False(HotfixUtility.DecompressToDirectory(target, zip));
        Assert.Contains(log.Errors, e => e.StartsWith("[DecompressToDirectory] ex = ") && e.Contains($"the entry '{entry}'"));
        // Neither a folder nor a file may stand at the target, since an entry such as "." names
        // the target itself.
        Assert.False(Directory.Exists(target));
        Assert.False(File.Exists(target));
        Assert.DoesNotContain(Directory.EnumerateFiles(log.Folder, "*", SearchOption.AllDirectories), f => File.ReadAllText(f) == "escaped");
    }

    [Fact]
    public void A_missing_archive_and_a_missing_file_answer_with_their_error_lines()
    {
        Assert.False(HotfixUtility.DecompressToDirectory(log.PathOf("out"), log.PathOf("none.zip")));
        Assert.Contains("[DecompressToDirectory] Zip no exist : " + log.PathOf("none.zip"), log.Errors);

        // A file that cannot be found gives an empty digest and a log line instead of an
        // exception.
        Assert.Equal("", HotfixUtility.GetFileMD5(log.PathOf("none.zip")));
        Assert.Contains(log.Errors, e => e.StartsWith("[HotfixUtility.GetFileMD5] FileNotFoundException"));

        // WriteAllText adds no byte order mark, so the file is exactly three bytes and its digest
        // is the known MD5 of "abc", expected in lower case.
        File.WriteAllText(log.PathOf("abc.txt"), "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", HotfixUtility.GetFileMD5(log.PathOf("abc.txt")));
    }
}
