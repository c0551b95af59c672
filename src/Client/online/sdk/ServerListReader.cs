using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

/// <summary>
/// Reads the JSON server list into the login logic's tables in one pass over its UTF-8 text, refilling records of
/// the reads before in their order: a list fetched again, the usual case, then takes no new record, and no new text
/// for a value that has not changed, so that thousands of servers bring no collection into the read. The servers
/// take turns between two sets of records, the one in the tables and the one being filled: a list that stops being
/// readable before its servers leaves the servers of the list before in the tables as they were. The pass takes
/// the members in whatever order the text has them (the last of a repeated one counting, as in a parsed document)
/// and checks the whole text; what it found then goes into the tables in their own order, groups, servers, then the
/// account's and the recommended ids, so that a list which stops being readable stops at the same point whatever
/// the order of its text.
/// </summary>
internal sealed class ServerListReader
{
    sealed class Member(string name)
    {
        public readonly byte[] Utf8 = Encoding.UTF8.GetBytes(name);
        public readonly string Missing = $"the member \"{name}\" is missing";

        public string IsA(JsonTokenType held, JsonTokenType kind) => $"the member \"{name}\" is a {Kind(held)}, not {Kind(kind)}";

        public string Holds(string what) => $"the member \"{name}\" holds {what}";
    }

    static readonly Member MyList = new("mylist"), RecList = new("reclist"), ServerList = new("serverlist");
    static readonly Member[] ListMembers = [MyList, RecList, ServerList];
    static readonly Member Server = new("server"), Group = new("group");
    static readonly Member[] BodyMembers = [Server, Group];
    static readonly Member[] GroupFields = [new("groupid"), new("name")];
    static readonly Member[] ServerFields = [new("id"), new("name"), new("ip"), new("port"), new("api"), new("clientlog"), new("ver"), new("state"), new("group")];

    /// <summary>The text field of a record by its number, the record made when the pass reaches it first.</summary>
    delegate ref string TextField(int record, int field);

    /// <summary>A member's problem found by the pass, thrown when the tables reach it; null when there is none.</summary>
    string? mBody, mGroups, mServers, mOwn, mRecommended;

    /// <summary>The first group or server with a problem: its number, the field the problem is in, and the problem.</summary>
    (int index, int field, string problem)? mBadGroup, mBadServer;

    int mGroupCount, mServerCount;
    readonly List<RegionInfo> mGroupRecords = new();
    readonly List<string> mGroupIds = new();
    readonly List<string> mGroupKeys = new();
    readonly List<ServerInfo>[] mServerSets = [new(), new()];
    /// <summary>The set of server records the tables hold; the other is filled.</summary>
    int mServersInTables = 1;
    List<ServerInfo> mServerRecords = null!;
    readonly List<int> mOwnIds = new(), mRecommendedIds = new();
    readonly RegionInfo mOwnRegion = new() { groupid = 1, name = "1" };
    readonly RegionInfo mRecommendedRegion = new() { groupid = 2, name = "2" };
    readonly TextField mGroupText, mServerText;

    public ServerListReader() => (mGroupText, mServerText) = (GroupText, ServerText);

    /// <summary>
    /// Fills the tables, which the caller has emptied, and the regions by number. A list that stops being readable
    /// throws at that point (<see cref="JsonException"/> for a text that does not parse, before any table changes;
    /// <see cref="InvalidDataException"/>, <see cref="FormatException"/>, <see cref="OverflowException"/>, and
    /// <see cref="ArgumentException"/> for a repeated id); the tables keep what was read before it.
    /// </summary>
    public void Read(string text, SDKLogicManager logic)
    {
        mServerRecords = mServerSets[1 - mServersInTables];
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
        try
        {
            Pass(bytes.AsSpan(0, Encoding.UTF8.GetBytes(text, bytes)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
        Fill(logic);
    }

    void Pass(ReadOnlySpan<byte> json)
    {
        (mOwn, mRecommended, mBody) = (MyList.Missing, RecList.Missing, ServerList.Missing);
        var reader = new Utf8JsonReader(json);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject) reader.Skip();
        else
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = IndexOf(ref reader, ListMembers, 0);
                reader.Read();
                switch (member)
                {
                    case 0: mOwn = Ids(ref reader, MyList, mOwnIds); break;
                    case 1: mRecommended = Ids(ref reader, RecList, mRecommendedIds); break;
                    case 2: mBody = Body(ref reader); break;
                    default: reader.Skip(); break;
                }
            }
        // Past the list only blanks may follow: anything else throws here.
        reader.Read();
    }

    string? Body(ref Utf8JsonReader reader)
    {
        (mServers, mGroups) = (Server.Missing, Group.Missing);
        if (Problem(reader.TokenType, ServerList, JsonTokenType.StartObject) is { } problem)
        {
            reader.Skip();
            return problem;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = IndexOf(ref reader, BodyMembers, 0);
            reader.Read();
            if (member == 0) mServers = Records(ref reader, Server, ServerFields, mServerText, out mServerCount, out mBadServer);
            else if (member == 1) mGroups = Records(ref reader, Group, GroupFields, mGroupText, out mGroupCount, out mBadGroup);
            else reader.Skip();
        }
        return null;
    }

    /// <summary>
    /// Reads an array of objects of text fields into the records by number, keeping for the first one with a
    /// problem where it is; the records after it are passed over, since the tables stop there.
    /// </summary>
    static string? Records(ref Utf8JsonReader reader, Member member, Member[] fields, TextField text, out int count,
        out (int index, int field, string problem)? bad)
    {
        (count, bad) = (0, null);
        if (Problem(reader.TokenType, member, JsonTokenType.StartArray) is { } problem)
        {
            reader.Skip();
            return problem;
        }
        Span<JsonTokenType> held = stackalloc JsonTokenType[fields.Length];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (bad != null)
            {
                reader.Skip();
                continue;
            }
            held.Clear();
            if (reader.TokenType != JsonTokenType.StartObject) reader.Skip();
            else
            {
                // Writers keep the fields in one order: the field after the last one found is tried first.
                var field = -1;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    field = IndexOf(ref reader, fields, field + 1);
                    reader.Read();
                    if (Held(ref reader, held, field)) Keep(ref reader, ref text(count, field));
                }
            }
            if (FirstProblem(held, fields) is { } first) bad = (count, first.field, first.problem);
            count++;
        }
        return null;
    }

    ref string GroupText(int group, int field)
    {
        while (group >= mGroupRecords.Count)
        {
            mGroupRecords.Add(new RegionInfo());
            mGroupIds.Add("");
            mGroupKeys.Add("");
        }
        return ref field == 0 ? ref CollectionsMarshal.AsSpan(mGroupIds)[group] : ref mGroupRecords[group].name;
    }

    ref string ServerText(int server, int field)
    {
        while (server >= mServerRecords.Count) mServerRecords.Add(new ServerInfo());
        return ref TextOf(mServerRecords[server], field);
    }

    /// <summary>The integers of the array, until the first value that is none.</summary>
    static string? Ids(ref Utf8JsonReader reader, Member member, List<int> ids)
    {
        ids.Clear();
        var problem = Problem(reader.TokenType, member, JsonTokenType.StartArray);
        if (problem != null)
        {
            reader.Skip();
            return problem;
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (problem != null) reader.Skip();
            else if (reader.TokenType != JsonTokenType.Number)
            {
                problem = member.Holds($"a {Kind(reader.TokenType)}, not a number");
                reader.Skip();
            }
            else if (reader.TryGetInt32(out var id)) ids.Add(id);
            else problem = member.Holds($"{Encoding.UTF8.GetString(reader.ValueSpan)}, which is no 32-bit integer");
        }
        return problem;
    }

    /// <summary>What the pass found, into the tables in their order, up to the first problem.</summary>
    void Fill(SDKLogicManager logic)
    {
        Throw(mBody);
        Throw(mGroups);
        for (var index = 0; index < mGroupCount; index++)
        {
            var bad = mBadGroup?.index == index ? mBadGroup : null;
            if (bad?.field == 0) Throw(bad?.problem);
            var region = mGroupRecords[index];
            var before = region.groupid;
            region.groupid = int.Parse(mGroupIds[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            Throw(bad?.problem);
            if (region.groupid != before || mGroupKeys[index].Length == 0) mGroupKeys[index] = region.groupid.ToString(CultureInfo.InvariantCulture);
            region.serverInfoList.Clear();
            logic.regionDict.Add(mGroupKeys[index], region);
        }
        Throw(mServers);
        logic.serverDict.Clear();
        mServersInTables = 1 - mServersInTables;
        for (var index = 0; index < mServerCount; index++)
        {
            if (mBadServer?.index == index) Throw(mBadServer?.problem);
            var server = mServerRecords[index];
            if (!logic.regionDict.TryGetValue(server.region, out var region))
                throw new InvalidDataException($"the server {server.id} names the group {server.region}, which is not listed");
            logic.serverDict.Add(server.id, server);
            region.serverInfoList.Add(server);
        }
        Throw(mOwn);
        Throw(mRecommended);
        logic.serverListDict[1] = Listed(mOwnIds, mOwnRegion, logic.serverDict);
        logic.serverListDict[2] = Listed(mRecommendedIds, mRecommendedRegion, logic.serverDict);
        var number = 3;
        foreach (var region in logic.regionDict.Values) logic.serverListDict[number++] = region;
    }

    /// <summary>The servers of the ids, in their order; ids the tables do not hold are skipped.</summary>
    static RegionInfo Listed(List<int> ids, RegionInfo region, Dictionary<string, ServerInfo> servers)
    {
        region.serverInfoList.Clear();
        foreach (var id in ids)
            if (servers.TryGetValue(id.ToString(CultureInfo.InvariantCulture), out var server)) region.serverInfoList.Add(server);
        return region;
    }

    static void Throw(string? problem)
    {
        if (problem != null) throw new InvalidDataException(problem);
    }

    /// <summary>
    /// Notes the kind of the field's value; true when it is a text, which the reader then stands on. The value of
    /// another kind, or of a field not asked for (-1), is passed over.
    /// </summary>
    static bool Held(ref Utf8JsonReader reader, scoped Span<JsonTokenType> held, int field)
    {
        if (field >= 0) held[field] = reader.TokenType;
        if (field >= 0 && reader.TokenType == JsonTokenType.String) return true;
        reader.Skip();
        return false;
    }

    /// <summary>The text the reader stands on, keeping the one the field holds when it spells the same.</summary>
    static void Keep(ref Utf8JsonReader reader, ref string text)
    {
        if (!reader.ValueTextEquals(text)) text = reader.GetString()!;
    }

    static (int field, string problem)? FirstProblem(ReadOnlySpan<JsonTokenType> held, Member[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
            if (Problem(held[i], fields[i], JsonTokenType.String) is { } problem) return (i, problem);
        return null;
    }

    static string? Problem(JsonTokenType held, Member member, JsonTokenType kind) =>
        held is JsonTokenType.None or JsonTokenType.Null ? member.Missing
        : held == kind ? null
        : member.IsA(held, kind);

    /// <summary>The member the reader's property name spells, trying from the one given; -1 for none.</summary>
    static int IndexOf(ref Utf8JsonReader reader, Member[] members, int from)
    {
        for (var n = 0; n < members.Length; n++)
        {
            var i = (from + n) % members.Length;
            if (reader.ValueTextEquals(members[i].Utf8)) return i;
        }
        return -1;
    }

    /// <summary>A token's kind of value, named as a parsed document names it.</summary>
    static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "Object",
        JsonTokenType.StartArray => "Array",
        _ => token.ToString(),
    };

    static ref string TextOf(ServerInfo server, int field)
    {
        switch (field)
        {
            case 0: return ref server.id;
            case 1: return ref server.name;
            case 2: return ref server.ip;
            case 3: return ref server.port;
            case 4: return ref server.api;
            case 5: return ref server.clientlog;
            case 6: return ref server.ver;
            case 7: return ref server.state;
            default: return ref server.region;
        }
    }
}
