/*
 * Feeds damaged environment and block files to the map loader and compares the exact error lines.
 * The two tables hold each file's bytes beside its expected lines, and the theories take their
 * cases from the table keys. Files ships all of them in one MapWorld, which the cases share, so
 * the constructor empties the log before each case. The loader's results are checked straight
 * after the call, without waiting.
 */
using Engine;

namespace Client.Tests.WorldMap.Core;

/// <summary>Damaged files shipped beside the good ones: each gives its lines, never the callback, and leaves the map empty.</summary>
public sealed class MapFileDamageTests : IClassFixture<MapFileDamageTests.Files>, IDisposable
{
    const string BodyFailed = "[BigMapSerializerMgr.OnMapFileLoaded] parse data failed!";
    const string Exception = "[BigMapSerializerV1]Parse From Exception=";

    static Bytes Head() => MapFixtures.Head(new Engine.Rect(0, 0, 80, 80));

    /// <summary>
    /// A count is checked against the smallest size its entries can have before they are read: 1
    /// byte for a string, 23 for a terrain and 17 for a static object. So 2 static objects need 34
    /// bytes, and 2147483647 terrains need 49392123881, which only fits in 64 bits. Cut at 45, the
    /// sample ends 6 bytes into the rectangle, after 39 bytes of header strings.
    /// </summary>
    public static readonly Dictionary<string, (byte[] bytes, string[] lines)> EnvFiles = new()
    {
        ["cut_in_rect.bytes"] = (MapFixtures.Sample().Cut(45), [Exception + "Unable to read beyond the end of the stream.", BodyFailed]),
        ["cut_in_static.bytes"] = (MapFixtures.Sample().Cut(MapFixtures.Sample().Length - 2), [Exception + "Unable to read beyond the end of the stream.", BodyFailed]),
        ["negative_strings.bytes"] = (Head().I(-1).ToArray(), [Exception + "string count -1 is negative", BodyFailed]),
        ["too_many_strings.bytes"] = (Head().I(5).S("a").ToArray(), [Exception + "string count 5 needs at least 5 bytes, 2 left", BodyFailed]),
        ["long_string.bytes"] = (Head().I(1).B(200).B(1, 2, 3).ToArray(), [Exception + "a short string of 200 bytes with 3 bytes left", BodyFailed]),
        ["huge_terrains.bytes"] = (Head().I(0).I(int.MaxValue).ToArray(), [Exception + "terrain count 2147483647 needs at least 49392123881 bytes, 0 left", BodyFailed]),
        ["negative_terrains.bytes"] = (Head().I(0).I(int.MinValue).ToArray(), [Exception + "terrain count -2147483648 is negative", BodyFailed]),
        ["negative_statics.bytes"] = (Head().I(0).I(0).I(-3).ToArray(), [Exception + "static object count -3 is negative", BodyFailed]),
        ["too_many_statics.bytes"] = (Head().I(0).I(0).I(2).B(new byte[20]).ToArray(), [Exception + "static object count 2 needs at least 34 bytes, 20 left", BodyFailed]),
        ["unknown_format.bytes"] = (MapFixtures.Head(new Engine.Rect(0, 0, 80, 80), format: "BigMapSerializerV9").I(0).I(0).I(0).ToArray(), ["[BigMapSerializerMgr]Not find Serializer for BigMapSerializerV9"]),
        ["no_header.bytes"] = (new Bytes().S("BigMapSerializerV1").B(19, (byte)'2').ToArray(), [BodyFailed]),
        ["empty.bytes"] = ([], ["[BigMapSerializerMgr]Load Bytes Error!fileNameWithExt=empty.bytes"]),
        ["missing.bytes"] = ([], ["[Error] ResModule.Load-GetResIndexInfo return null! key=missing.bytes"]),
    };

    /// <summary>
    /// A block file has two 4-byte counts and then one byte per cell, so 2 x 3 cells cut to 13
    /// bytes leave 5 of the 6 needed. 65536 x 65536 is 0 when multiplied in 32 bits, so the product
    /// has to be formed in a wider type to be refused.
    /// </summary>
    public static readonly Dictionary<string, (byte[] bytes, string line)> BlockFiles = new()
    {
        ["block_short.bytes"] = (new Bytes().I(2).ToArray(), "[BigMapSerializerMgr.ParseBlockData] bad block data! 4 bytes hold no column and row count"),
        ["block_negative.bytes"] = (new Bytes().I(-2).I(3).B(new byte[6]).ToArray(), "[BigMapSerializerMgr.ParseBlockData] bad block data! -2 x 3 cells with 6 bytes left"),
        ["block_too_large.bytes"] = (new Bytes().I(65536).I(65536).B(new byte[6]).ToArray(), "[BigMapSerializerMgr.ParseBlockData] bad block data! 65536 x 65536 cells with 6 bytes left"),
        ["block_cut.bytes"] = (MapFixtures.Block(2, 3).Cut(13), "[BigMapSerializerMgr.ParseBlockData] bad block data! 2 x 3 cells with 5 bytes left"),
        ["block_empty.bytes"] = ([], "[ParseBlockData]Load Bytes Error!fileNameWithExt=block_empty.bytes"),
    };

    /// <summary>One shipped content set for the whole class: building bundles and starting the resource module is the slow part.</summary>
    public sealed class Files : IDisposable
    {
        /// <summary>
        /// The missing file is left out of the shipped set, so that the resource lookup itself
        /// fails. Files are shipped below worldmap/ but loaded by their bare name.
        /// </summary>
        public readonly MapWorld Map = new(EnvFiles.Where(f => f.Key != "missing.bytes").Select(f => (f.Key, f.Value.bytes)).Concat(BlockFiles.Select(f => (f.Key, f.Value.bytes)))
            .ToDictionary(f => "worldmap/" + f.Key, f => f.bytes));

        public void Dispose() => Map.Dispose();
    }

    readonly MapWorld map;

    public MapFileDamageTests(Files files)
    {
        map = files.Map;
        // The map outlives the single case, so lines of earlier cases would otherwise be counted
        // in this one.
        lock (map.World.Logs) map.World.Logs.Clear();
    }

    /// <summary>
    /// The map belongs to Files; disposing it here would take it from the cases still to run.
    /// </summary>
    public void Dispose() { }

    public static TheoryData<string> EnvNames => new(EnvFiles.Keys);

    [Theory]
    [MemberData(nameof(EnvNames))]
    public void A_damaged_environment_file_gives_its_lines_no_callback_and_an_empty_map(string name)
    {
        var called = false;
        BigMapSerializerMgr.Get().ParseFromFile(name, _ => called = true);
        // The file is loaded a second time, now through the system, which is why each line is
        // expected twice below.
        map.System.LoadData(name);
        // Without base data, entering must leave the map stopped.
        map.System.Enter();

        Assert.Equal(EnvFiles[name].lines.Concat(EnvFiles[name].lines), map.Errors());
        Assert.False(called);
        Assert.False(map.System.IsBaseDataInit());
        Assert.False(map.System.IsRunning);
    }

    public static TheoryData<string> BlockNames => new(BlockFiles.Keys);

    [Theory]
    [MemberData(nameof(BlockNames))]
    public void A_damaged_block_file_gives_its_line_and_no_callback(string name)
    {
        var called = false;
        BigMapSerializerMgr.Get().ParseBlockData(name, _ => called = true);
        Assert.Equal([BlockFiles[name].line], map.Errors());
        Assert.False(called);
    }

    [Fact]
    public void A_file_claiming_fifty_million_terrains_fails_without_allocating_for_them()
    {
        // A list of that capacity alone would take 400 MB.
        var file = Head().I(0).I(50_000_000).ToArray();
        // The first call takes the one-time allocations, so that the measured second call shows
        // only what the parse itself needs.
        BigMapSerializerMgr.Get().OnMapFileLoaded(file);
        var before = GC.GetAllocatedBytesForCurrentThread();
        BigMapSerializerMgr.Get().OnMapFileLoaded(file);
        // The limit is 1 MiB, room enough for the log lines. The count check must stop the parse,
        // since 50,000,000 terrains would need 1,150,000,000 bytes and none are left.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
        Assert.Equal(BodyFailed, map.Errors()[^1]);
    }
}
