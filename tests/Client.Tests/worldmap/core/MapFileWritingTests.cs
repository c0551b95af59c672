/*
 * Pins down the bytes and files that BigMapSerializerMgr writes for the environment record, the
 * block grid and the grid's picture. Expected bytes are built field by field with the fixtures and
 * the Bytes builder, not read back through the serializer, so a change of layout shows up. Each
 * test writes into the folder of its own LogCapture, which also gathers the logged errors. Failed
 * writes must answer false, log one error each and leave no file.
 */
using System.Globalization;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.WorldMap.Core;

public sealed class MapFileWritingTests
{
    [Fact]
    public void The_environment_file_is_written_whole_keeping_a_given_creation_time_and_stamping_a_missing_one()
    {
        using var log = new LogCapture();
        var path = log.PathOf("out/bigmap_envdata.bytes");
        Assert.True(BigMapSerializerMgr.Get().SerializeToFile(path, MapFixtures.SampleRecord()));
        Assert.Equal(MapFixtures.Sample().ToArray(), File.ReadAllBytes(path));

        // With no creation time set, the writer stores the stamp in the record itself, which is
        // where the test reads it back.
        var unstamped = MapFixtures.SampleRecord();
        unstamped.mCreateTime = null;
        Assert.True(BigMapSerializerMgr.Get().SerializeToFile(path, unstamped));
        Assert.True(DateTime.TryParseExact(unstamped.mCreateTime, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var stamped));
        // The stamp is local time in whole seconds, so it lies at or just before now; the minute
        // leaves room for a slow run.
        Assert.InRange(DateTime.Now - stamped, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        // Both writes used the same path, so a second file here would be a leftover of the
        // writing.
        Assert.Equal([path], Directory.GetFiles(log.PathOf("out")));
    }

    [Fact]
    public void A_file_that_cannot_be_written_answers_false_with_a_line_and_leaves_nothing_behind()
    {
        using var log = new LogCapture();
        File.WriteAllText(log.PathOf("blocker"), "a file where a folder should be");
        Assert.False(BigMapSerializerMgr.Get().SerializeToFile(log.PathOf("blocker/env.bytes"), MapFixtures.SampleRecord()));
        Assert.False(BigMapSerializerMgr.Get().SerializeBlockDataToFile(log.PathOf("blocker/block.bytes"), new BigMapGridBlockData(2, 2)));
        // A folder already holds the target name, so the picture file cannot be created. GetFiles
        // below lists files only and does not count this folder.
        Directory.CreateDirectory(log.PathOf("taken.png"));
        Assert.False(BigMapSerializerMgr.Get().GenerateBlockDataImage(log.PathOf("taken.png"), new BigMapGridBlockData(2, 2), 1));

        Assert.Collection(log.Errors,
            e => Assert.StartsWith("[BigMapSerializerMgr.SerializeToFile] write failed! ex=", e),
            e => Assert.StartsWith("[BigMapSerializerMgr.SerializeBlockDataToFile] write failed! ex=", e),
            e => Assert.StartsWith("[BigMapSerializerMgr]GenerateBlockDataImage Failed!ex=", e));
        Assert.Equal([log.PathOf("blocker")], Directory.GetFiles(log.Folder));
    }

    [Fact]
    public void The_block_file_and_its_picture_are_written_one_pixel_per_cell_blocked_black_row_0_at_the_bottom()
    {
        using var log = new LogCapture();
        var grid = new BigMapGridBlockData(3, 2);
        grid.SetData(2, 0, 1);
        grid.SetData(0, 1, 7);
        Assert.True(BigMapSerializerMgr.Get().SerializeBlockDataToFile(log.PathOf("block.bytes"), grid));
        Assert.True(BigMapSerializerMgr.Get().GenerateBlockDataImage(log.PathOf("block.png"), grid, 4));

        // After the two sizes come the cells column by column, cell (c, r) at index c * 2 + r: (0,
        // 1) gives index 1 and (2, 0) gives index 4. The value 7 is kept as it is.
        Assert.Equal(new Bytes().I(3).I(2).B(0, 7, 0, 0, 1, 0).ToArray(), File.ReadAllBytes(log.PathOf("block.bytes")));
        var picture = Texture2D.LoadImage(File.ReadAllBytes(log.PathOf("block.png")))!;
        Assert.Equal((3, 2), (picture.Width, picture.Height));
        Color32 black = new(0, 0, 0, 255), grey = new(128, 128, 128, 255);
        // Pixels run row by row from the bottom: row 0 is black at column 2, row 1 at column 0.
        // The values 1 and 7 both paint black, so any non-zero cell counts as blocked.
        Assert.Equal([grey, grey, black, black, grey, grey], picture.GetPixels32());
    }
}
