/*
 * Pins down the byte layout of the map file and the block file in both directions. Single values
 * go through BytesBuffer, whole records through BigMapSerializerV1, and grids through
 * BigMapGridBlockDataSerializer. Expected bytes come from hand-built fixtures rather than from the
 * writer, so an error made alike in writer and reader still shows. Parse reads the two header
 * strings before it hands the buffer to the serializer, which starts behind them.
 */
using System.Numerics;
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.WorldMap.Core;

public sealed class MapFileEncodingTests
{
    static byte[] Written(Action<BytesBuffer> write)
    {
        var buffer = new BytesBuffer();
        write(buffer);
        return buffer.ToBytes();
    }

    /// <summary>
    /// A packed vector starts with one byte holding two bits per component, X lowest: 01 for 0, 10
    /// for 1, and 00 when a float follows. So (0, 1, 0.5) gives 01, 10 and 00, which is 0x09, and
    /// then the float 0.5. Some values do not come back as written: a null string returns empty, a
    /// nearly 1 component returns 1, and a colour returns with alpha 1. Numbers are stored with the
    /// low byte first.
    /// </summary>
    public static TheoryData<string, Action<BytesBuffer>, byte[], Func<BytesBuffer, object>, object> Encodings => new()
    {
        { "empty string", b => b.WriteMiniString(""), [0], b => b.ReadMiniString(), "" },
        { "null string", b => b.WriteMiniString(null), [0], b => b.ReadMiniString(), "" },
        { "UTF-8 string", b => b.WriteMiniString("Zé"), [3, (byte)'Z', 0xC3, 0xA9], b => b.ReadMiniString(), "Zé" },
        { "(0, 1, 0.5) packed", b => b.WriteVector3(new Vector3(0, 1, 0.5f), true), new Bytes().B(0x09).F(0.5f).ToArray(), b => b.ReadVector3(true), new Vector3(0, 1, 0.5f) },
        { "(1, 1, 1) packed", b => b.WriteVector3(Vector3.One, true), [0x2A], b => b.ReadVector3(true), Vector3.One },
        { "(0, 0, 0) packed", b => b.WriteVector3(Vector3.Zero, true), [0x15], b => b.ReadVector3(true), Vector3.Zero },
        { "nearly 1 counts as 1", b => b.WriteVector3(new Vector3(0.9999995f, 2, 1.0000004f), true), new Bytes().B(0x22).F(2).ToArray(), b => b.ReadVector3(true), new Vector3(1, 2, 1) },
        { "(0, 0, 0) unpacked", b => b.WriteVector3(Vector3.Zero, false), new byte[12], b => b.ReadVector3(false), Vector3.Zero },
        { "colour without alpha", b => b.WriteColor(new Color(0.1f, 0.2f, 0.3f, 0.3f)), new Bytes().F(0.1f, 0.2f, 0.3f).ToArray(), b => b.ReadColor(), new Color(0.1f, 0.2f, 0.3f, 1f) },
        { "rectangle", b => b.WriteRect(new Rect(1, 2, 3, 4)), new Bytes().F(1, 2, 3, 4).ToArray(), b => b.ReadRect(), new Rect(1, 2, 3, 4) },
        { "bool", b => b.WriteBool(true), [1], b => b.ReadBool(), true },
        { "unsigned short", b => b.WriteUShort(0xBEEF), [0xEF, 0xBE], b => b.ReadUShort(), (ushort)0xBEEF },
        { "long", b => b.WriteLong(-2), [0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], b => b.ReadLong(), -2L },
        { "byte run", b => b.WriteBytes([7, 8]), new Bytes().I(2).B(7, 8).ToArray(), b => b.ReadBytes(), new byte[] { 7, 8 } },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Values_are_stored_as_these_bytes_and_read_back(string what, Action<BytesBuffer> write, byte[] expected, Func<BytesBuffer, object> read, object back)
    {
        var bytes = Written(write);
        // The bytes are compared before reading back, because a round trip alone would also pass
        // with a changed layout.
        Assert.True(expected.SequenceEqual(bytes), $"{what}: {Convert.ToHexString(bytes)}");
        Assert.Equal(back, read(new BytesBuffer(bytes)));
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true_and_a_run_the_data_ends_inside_gives_what_remains()
    {
        Assert.True(new BytesBuffer([0x7F]).ReadBool());
        // The run claims 5 bytes but only 2 follow; those 2 are returned and nothing is thrown.
        Assert.Equal(new byte[] { 1, 2 }, new BytesBuffer(new Bytes().I(5).B(1, 2).ToArray()).ReadBytes());
    }

    [Fact]
    public void The_writer_refuses_strings_over_255_utf8_bytes_and_the_record_writer_reports_failure()
    {
        // Each é takes two bytes in UTF-8, so 127 of them and one a make 255, the most a one-byte
        // length can hold; 128 make 256 and are refused.
        var longest = new string('é', 127) + "a";
        Assert.Equal(longest, new BytesBuffer(Written(b => b.WriteMiniString(longest))).ReadMiniString());
        Assert.Throws<ArgumentException>(() => Written(b => b.WriteMiniString(new string('é', 128))));

        using var log = new LogCapture();
        var record = MapFixtures.SampleRecord();
        record.mStaticObj[0].mName = new string('x', 256);
        // The buffer throws for the 256-byte name, but the record writer turns that into false and
        // a logged line.
        Assert.False(new BigMapSerializerV1().SerializeTo(record, new BytesBuffer()));
        Assert.Contains(log.Errors, e => e.StartsWith("[BigMapSerializerV1.SerializeTo] a short string holds at most 255"));
    }

    /// <summary>
    /// The header must be read first, because ParseFrom expects the buffer to stand behind the
    /// format name and the second string.
    /// </summary>
    static BigMapEnvInfo Parse(byte[] file, out bool ok)
    {
        var buffer = new BytesBuffer(file);
        Assert.Equal("BigMapSerializerV1", buffer.ReadMiniString());
        buffer.ReadMiniString();
        ok = new BigMapSerializerV1().ParseFrom(buffer, out var record);
        return record;
    }

    [Fact]
    public void A_hand_written_file_parses_into_its_record_and_the_writer_makes_the_same_bytes_from_it()
    {
        var file = MapFixtures.Sample().ToArray();
        var record = Parse(file, out var ok);

        Assert.True(ok);
        Assert.Equal(new Rect(0, 0, 1200, 1200), record.mWorldRect);
        Assert.Equal(10, record.mTerrainFlatHeight);
        Assert.Equal(new Vector3(0.5f, -1, 0), record.mDirLightInfo.mDir);
        Assert.Equal(1.2f, record.mDirLightInfo.mIntensity);
        var terrain = Assert.Single(record.mTerrains);
        Assert.Equal(("tile_a.prefab", new Rect(0, 0, 80, 80), new Vector3(40, 10, 40)), (terrain.mPrefabName, terrain.mTerrainRange, terrain.mTerrainPos));
        Assert.Equal(
            [("oak", "tree.prefab", new Vector3(5, 10, 6), Vector3.Zero, Vector3.One, 1.5f), ("oak", "tree.prefab", new Vector3(7, 10, 8), new Vector3(0, 90, 0), new Vector3(1, 2, 1), 2f)],
            record.mStaticObj.Select(o => (o.mName, o.mPrefabName, o.mPos, o.mDir, o.mScale, o.mRadius)));

        var buffer = new BytesBuffer();
        Assert.True(new BigMapSerializerV1().SerializeTo(MapFixtures.SampleRecord(), buffer));
        // Matching bytes also prove the order of the string table, since names are stored as
        // indices into it.
        Assert.Equal(Convert.ToHexString(file), Convert.ToHexString(buffer.ToBytes()));
    }

    /// <summary>
    /// Mode 1 stores three colours, mode 3 one, and modes 4 and 0 none.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(1, 3)]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    public void Ambient_mode_decides_how_many_colours_are_stored(int mode, int colours)
    {
        var withoutLight = MapFixtures.Head(new Rect(0, 0, 80, 80), mode).I(0).I(0).I(0).ToArray();
        // Two header strings, a rectangle, the light flag, the flat height, the mode, the colours, three counts.
        Assert.Equal(19 + 20 + 16 + 1 + 4 + 4 + colours * 12 + 12, withoutLight.Length);

        var record = Parse(withoutLight, out var ok);
        Assert.True(ok);
        Assert.Equal(mode, record.mEnvLightInfo.mMode);
        // The record has three colour slots in every mode; those not stored keep the default.
        var expected = Enumerable.Range(0, 3).Select(i => i < colours ? new Color(0.1f * (i + 1), 0.2f, 0.3f) : default).ToArray();
        Assert.Equal(expected, record.mEnvLightInfo.mColors);
        Assert.False(record.mHasDirLight);
        Assert.Equal((Vector3.Zero, default(Color), 0f), (record.mDirLightInfo.mDir, record.mDirLightInfo.mColor, record.mDirLightInfo.mIntensity));

        // The creation time is in the header, which ParseFrom does not see, so it is put back by
        // hand before the bytes can match.
        record.mCreateTime = MapFixtures.CreateTime;
        var buffer = new BytesBuffer();
        new BigMapSerializerV1().SerializeTo(record, buffer);
        Assert.Equal(withoutLight, buffer.ToBytes());
    }

    [Fact]
    public void A_bad_string_index_is_logged_and_leaves_the_name_null_while_the_parse_goes_on()
    {
        using var log = new LogCapture();
        // With one string in the table only index 0 is valid. The terrains use 1 and -1, just
        // outside on either side, and the static object has name 5 but the valid prefab 0.
        var file = MapFixtures.Head(new Rect(0, 0, 80, 80)).I(1).S("t.prefab")
            .I(2).U16(0).F(0, 0, 80, 80).B(0x15).I(1).U16(1).F(0, 0, 80, 80).B(0x15).I(-1)
            .I(1).I(5).U16(0).I(0).B(0x15).B(0x15).B(0x2A).F(1);
        var record = Parse(file.ToArray(), out var ok);

        Assert.True(ok);
        Assert.Equal([null, null], record.mTerrains.Select(t => t.mPrefabName));
        // Only the name is lost; the prefab read after it is right, so a bad index does not shift
        // the fields behind it.
        Assert.Equal(("t.prefab", (string?)null), (record.mStaticObj[0].mPrefabName, record.mStaticObj[0].mName));
        Assert.Equal(
            ["[ParseFrom]Read Terrain0/2 Name Error! stringIndex=1, stringCount=1", "[ParseFrom]Read Terrain1/2 Name Error! stringIndex=-1, stringCount=1",
             "[ParseFrom]Read StaticObject Name Error! stringIndex=5, stringCount=1"],
            log.Errors);
    }

    [Fact]
    public void A_static_object_count_of_0_ends_the_parse_with_an_empty_list_and_trailing_bytes_are_ignored()
    {
        var record = Parse(MapFixtures.Head(new Rect(0, 0, 80, 80)).I(0).I(0).I(0).B(9, 9, 9).ToArray(), out var ok);
        Assert.True(ok);
        Assert.Empty(record.mStaticObj);
    }

    [Fact]
    public void A_record_written_and_read_back_is_equal()
    {
        var original = MapFixtures.SampleRecord(3, light: false);
        // Id 7 differs from the terrain's place in the list, and the height 10.25 is neither 0 nor
        // 1, so it has to be stored as a float.
        original.mTerrains.Add(new TerrainInfo { mTerrainID = 7, mTerrainRange = new Rect(80, 0, 80, 80), mTerrainPos = new Vector3(120, 10.25f, 40), mPrefabName = "tree.prefab" });
        var buffer = new BytesBuffer();
        Assert.True(new BigMapSerializerV1().SerializeTo(original, buffer));

        var back = Parse(buffer.ToBytes(), out var ok);

        Assert.True(ok);
        Assert.Equal(original.mWorldRect, back.mWorldRect);
        Assert.Equal(original.mEnvLightInfo.mColors, back.mEnvLightInfo.mColors);
        Assert.Equal(original.mTerrains.Select(t => (t.mTerrainID, t.mTerrainRange, t.mTerrainPos, t.mPrefabName)), back.mTerrains.Select(t => (t.mTerrainID, t.mTerrainRange, t.mTerrainPos, t.mPrefabName)));
        Assert.Equal(original.mStaticObj.Select(o => (o.mName, o.mTerrainID, o.mPrefabName, o.mPos, o.mDir, o.mScale, o.mRadius)),
            back.mStaticObj.Select(o => (o.mName, o.mTerrainID, o.mPrefabName, o.mPos, o.mDir, o.mScale, o.mRadius)));
    }

    [Fact]
    public void A_block_file_of_2_columns_and_3_rows_is_14_bytes_with_cell_1_0_at_byte_11()
    {
        var grid = new BigMapGridBlockData(2, 3);
        grid.SetData(1, 0, 1);
        var buffer = new BytesBuffer();
        Assert.True(new BigMapGridBlockDataSerializer().SerializeTo(grid, buffer));
        var bytes = buffer.ToBytes();

        Assert.Equal(MapFixtures.Block(2, 3, (1, 0)).ToArray(), bytes);
        Assert.Equal(14, bytes.Length);
        // Cells are stored column by column after the 8 bytes of counts: column 1, row 0 with 3
        // rows is 8 + 1 * 3 + 0 = 11.
        Assert.Equal(1, bytes[11]);

        // Cell 0,2 is at byte 10, right before cell 1,0; a reader that mixed up columns and rows
        // would not find it there.
        Assert.True(new BigMapGridBlockDataSerializer().ParseFrom(new BytesBuffer(MapFixtures.Block(2, 3, (0, 2)).ToArray()), out var back));
        Assert.Equal((2, 3, (byte)1, (byte)0), (back!.maxColNum, back.maxRowNum, back.GetData(0, 2), back.GetData(1, 0)));
    }
}
