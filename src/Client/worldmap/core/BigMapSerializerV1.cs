/*
 * Turns a map environment record into bytes and back, both ways in one fixed field order with no
 * field tags. BigMapSerializerMgr reads the two header strings to choose the format, then calls
 * ParseFrom, whose ReadBody takes the rest; SerializeTo writes header and body through WriteAll.
 * ReadBody and WriteAll mirror each other line by line, so a change to the order, type or
 * condition of a field in one must be made in the other, and files already written stop matching.
 */
using Engine;

/// <summary>
/// The environment file's one format. Every name is stored once in a string table and referred to by its position;
/// vectors are flag-packed by default, so the usual scale of 1 and rotation of 0 cost one byte.
/// </summary>
public sealed class BigMapSerializerV1 : BigMapSerializerInterface
{
    /// <summary>
    /// Written as the first header string and used as the lookup key on load, so changing it makes
    /// existing files unreadable.
    /// </summary>
    public const string Name = "BigMapSerializerV1";

    /// <summary>
    /// The mode decides how many colours follow it in the file: 3 is followed by one, 1 by three,
    /// any other value by none.
    /// </summary>
    const int AmbientOneColour = 3, AmbientThreeColours = 1;

    /// <summary>
    /// Not stored in the file, so it must have the same value when reading as when the file was
    /// written; otherwise every field after the first vector is read from the wrong offset.
    /// </summary>
    public bool compressVector3 = true;

    public override string GetName() => Name;

    /// <summary>
    /// The record is created before the try, so after a failure it holds whatever was read up to
    /// that point. Any exception becomes a logged error and false, on which BigMapSerializerMgr
    /// drops the record.
    /// </summary>
    public override bool ParseFrom(BytesBuffer buffer, out BigMapEnvInfo record)
    {
        record = new BigMapEnvInfo();
        try
        {
            ReadBody(buffer, record);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error("[BigMapSerializerV1]Parse From Exception=" + e.Message);
            return false;
        }
    }

    void ReadBody(BytesBuffer buffer, BigMapEnvInfo record)
    {
        record.mWorldRect = buffer.ReadRect();
        record.mHasDirLight = buffer.ReadBool();
        record.mTerrainFlatHeight = buffer.ReadInt();
        var env = record.mEnvLightInfo;
        env.mMode = buffer.ReadInt();
        if (env.mMode == AmbientOneColour) env.mColors[0] = buffer.ReadColor();
        else if (env.mMode == AmbientThreeColours)
            for (var i = 0; i < 3; i++) env.mColors[i] = buffer.ReadColor();
        if (record.mHasDirLight)
        {
            record.mDirLightInfo.mDir = buffer.ReadVector3(compressVector3);
            record.mDirLightInfo.mColor = buffer.ReadColor();
            record.mDirLightInfo.mIntensity = buffer.ReadFloat();
        }

        var stringCount = ReadCount(buffer, "string", 1);
        var strings = new List<string>(stringCount);
        for (var i = 0; i < stringCount; i++) strings.Add(buffer.ReadMiniString());

        // The fewest bytes a vector can take: 1 when packed, 12 for three plain floats. It feeds
        // the size checks below, so a terrain needs at least 23 or 34 bytes and a static object 17
        // or 50.
        var vector = compressVector3 ? 1 : 12;
        var terrainCount = ReadCount(buffer, "terrain", 2 + 16 + vector + 4);
        record.InitTerrainsCount(terrainCount);
        for (var i = 0; i < terrainCount; i++)
        {
            // Initialisers run in the order written, so these lines follow the file's field order
            // and can't be rearranged freely.
            var terrain = new TerrainInfo
            {
                mTerrainID = buffer.ReadUShort(),
                mTerrainRange = buffer.ReadRect(),
                mTerrainPos = buffer.ReadVector3(compressVector3),
            };
            var index = buffer.ReadInt();
            if (index < 0 || index >= stringCount)
                EngineLog.Error(string.Format("[ParseFrom]Read Terrain{0}/{1} Name Error! stringIndex={2}, stringCount={3}", i, terrainCount, index, stringCount));
            else terrain.mPrefabName = strings[index];
            // Added even when its name index is bad: BigMapSystem.Init uses a static object's
            // mTerrainID as a position in this list, and skipping a tile would shift all later
            // ones.
            record.mTerrains.Add(terrain);
        }

        var staticCount = ReadCount(buffer, "static object", 4 + 2 + 4 + 3 * vector + 4);
        record.InitStaticObjCount(staticCount);
        for (var i = 0; i < staticCount; i++)
        {
            var obj = new StaticObjInfo { mName = StringAt(buffer.ReadInt(), strings, "[ParseFrom]Read StaticObject Name Error! stringIndex={0}, stringCount={1}") };
            obj.mTerrainID = buffer.ReadUShort();
            obj.mPrefabName = StringAt(buffer.ReadInt(), strings, "[ParseFrom]Read StaticObject PrefabName Error! stringIndex={0}, stringCount={1}");
            obj.mPos = buffer.ReadVector3(compressVector3);
            obj.mDir = buffer.ReadVector3(compressVector3);
            obj.mScale = buffer.ReadVector3(compressVector3);
            obj.mRadius = buffer.ReadFloat();
            record.mStaticObj.Add(obj);
        }
    }

    /// <summary>
    /// A stored count, refused when negative or when even the smallest records of that many would not fit in the
    /// bytes left: a damaged file must not make the reader allocate for billions of records.
    /// </summary>
    static int ReadCount(BytesBuffer buffer, string what, int minBytesEach)
    {
        var count = buffer.ReadInt();
        if (count < 0) throw new InvalidDataException($"{what} count {count} is negative");
        // Multiplied as long because an int would overflow: 2,000,000,000 terrains of 23 bytes
        // make 46,000,000,000, which as an int could wrap to a small number and pass.
        if ((long)count * minBytesEach > buffer.Remaining)
            throw new InvalidDataException($"{what} count {count} needs at least {(long)count * minBytesEach} bytes, {buffer.Remaining} left");
        return count;
    }

    /// <summary>
    /// A bad index costs only the name: it is logged and null returned, and parsing goes on. The
    /// error text is a format string taking the index as {0} and the table size as {1}.
    /// </summary>
    static string? StringAt(int index, List<string> strings, string error)
    {
        if (index >= 0 && index < strings.Count) return strings[index];
        EngineLog.Error(string.Format(error, index, strings.Count));
        return null;
    }

    /// <summary>
    /// Only an ArgumentException is turned into false; others reach the caller. After a failure the
    /// buffer may hold part of the file, so its content should be used only on true, as
    /// BigMapSerializerMgr does.
    /// </summary>
    public override bool SerializeTo(BigMapEnvInfo record, BytesBuffer buffer)
    {
        try
        {
            WriteAll(record, buffer);
            return true;
        }
        catch (ArgumentException e)
        {
            EngineLog.Error("[BigMapSerializerV1.SerializeTo] " + e.Message);
            return false;
        }
    }

    void WriteAll(BigMapEnvInfo record, BytesBuffer buffer)
    {
        buffer.WriteMiniString(GetName());
        buffer.WriteMiniString(record.mCreateTime);
        buffer.WriteRect(record.mWorldRect);
        buffer.WriteBool(record.mHasDirLight);
        buffer.WriteInt(record.mTerrainFlatHeight);
        var env = record.mEnvLightInfo;
        buffer.WriteInt(env.mMode);
        if (env.mMode == AmbientOneColour) buffer.WriteColor(env.mColors[0]);
        else if (env.mMode == AmbientThreeColours)
            for (var i = 0; i < 3; i++) buffer.WriteColor(env.mColors[i]);
        if (record.mHasDirLight)
        {
            buffer.WriteVector3(record.mDirLightInfo.mDir, compressVector3);
            buffer.WriteColor(record.mDirLightInfo.mColor);
            buffer.WriteFloat(record.mDirLightInfo.mIntensity);
        }

        // The table precedes the records in the file, so all names are gathered in a first pass
        // before any record is written.
        var strings = new List<string>();
        var stringIndexMap = new Dictionary<string, int>(StringComparer.Ordinal);
        void AddString(string? s)
        {
            // The count before adding is the new string's position, so map and list stay in step.
            // Names A, A, B, A give the table A, B and the indexes 0, 0, 1, 0.
            if (s != null && stringIndexMap.TryAdd(s, strings.Count)) strings.Add(s);
        }
        foreach (var t in record.mTerrains) AddString(t.mPrefabName);
        foreach (var o in record.mStaticObj)
        {
            AddString(o.mPrefabName);
            AddString(o.mName);
        }
        // A null name is not in the table and is written as -1, which the reader logs and leaves
        // unresolved; the record keeps its full length, so those after it still line up.
        int IndexOf(string? s)
        {
            if (s != null && stringIndexMap.TryGetValue(s, out var index)) return index;
            EngineLog.Error("[SerializeTo] stringIndexMap not contains name:" + s);
            return -1;
        }

        buffer.WriteInt(strings.Count);
        foreach (var s in strings) buffer.WriteMiniString(s);

        buffer.WriteInt(record.mTerrains.Count);
        foreach (var t in record.mTerrains)
        {
            buffer.WriteUShort(t.mTerrainID);
            buffer.WriteRect(t.mTerrainRange);
            buffer.WriteVector3(t.mTerrainPos, compressVector3);
            buffer.WriteInt(IndexOf(t.mPrefabName));
        }

        buffer.WriteInt(record.mStaticObj.Count);
        foreach (var o in record.mStaticObj)
        {
            buffer.WriteInt(IndexOf(o.mName));
            buffer.WriteUShort(o.mTerrainID);
            buffer.WriteInt(IndexOf(o.mPrefabName));
            buffer.WriteVector3(o.mPos, compressVector3);
            buffer.WriteVector3(o.mDir, compressVector3);
            buffer.WriteVector3(o.mScale, compressVector3);
            buffer.WriteFloat(o.mRadius);
        }
    }
}
