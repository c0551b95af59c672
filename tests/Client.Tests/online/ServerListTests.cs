/*
 * Checks how SDKManager reads server lists, JSON through ReadServerList and XML through
 * ReadOldServerList, and what it tells the scripts about them. A test builds the text with List,
 * Server or XmlServer, hands it over directly or has it fetched over HTTP, and compares the calls
 * the Lua listeners of SdkWorld logged, in order and argument by argument. Forget comes before the
 * step under test, since Heard and Errors otherwise reach back to the launch. Some tests also look
 * into SDKLogicManager, whose dictionaries hold what the reads so far have left.
 */
using DevServer;
using Engine;

namespace Client.Tests.Online;

public sealed class ServerListTests : IDisposable
{
    readonly SdkWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The order counts: List deals out servers by index into this array, and the groups are
    /// expected as regions 3, 4 and 5 in the same order.
    /// </summary>
    static readonly (string id, string name)[] Groups = [("11", "North"), ("12", "South"), ("13", "East")];

    /// <summary>
    /// The values are strings, the id and port too, because the reader refuses a port written as a
    /// number. Keep n to one digit: 3 gives port 9003, and the expected lines are built by the same
    /// pattern.
    /// </summary>
    static string Server(int n, string group) =>
        $$"""{"id":"{{n}}","name":"S{{n}}","ip":"10.0.0.{{n}}","port":"900{{n}}","api":"http://api/{{n}}?","clientlog":"log{{n}}","ver":"1.0","state":"1","group":"{{group}}"}""";

    /// <summary>Three groups of two servers each (1, 2 in 11; 3, 4 in 12; 5, 6 in 13).</summary>
    public static string List(string mylist = "[3]", string reclist = "[1,99]", string? servers = null, string? groups = null)
    {
        // Integer division puts two servers in a group: for server 4, (4 - 1) / 2 is 1, so it goes
        // to group 12. A caller's own text goes between the brackets unchecked, which is how the
        // tests below slip in broken or repeated members.
        servers ??= string.Join(",", Enumerable.Range(1, 6).Select(n => Server(n, Groups[(n - 1) / 2].id)));
        groups ??= string.Join(",", Groups.Select(g => $$"""{"groupid":"{{g.id}}","name":"{{g.name}}"}"""));
        // The last two braces are added apart, because in a raw string with two dollar signs a
        // double closing brace would be taken as the end of an interpolation.
        return $$"""{"mylist":{{mylist}},"reclist":{{reclist}},"serverlist":{"server":[{{servers}}],"group":[{{groups}}]""" + "}}";
    }

    /// <summary>
    /// The line expected for one server in one region. The number is its place within that region,
    /// counted from one, and the group is the server's own, whatever region it is shown in:
    /// InRegion(3, "12", 1, 1) is server 3 of group 12, standing first among the account's servers.
    /// </summary>
    static string InRegion(int n, string group, int number, int region) => $"OnCallBackRegionServerList({n},S{n},10.0.0.{n},900{n},http://api/{n}?,log{n},1.0,1,{number},{group},{region})";

    [Fact]
    public void The_regions_are_the_accounts_servers_the_recommended_ones_then_each_group_with_servers_numbered_from_one()
    {
        world.Forget();
        world.Sdk.ReadServerList(List());

        // Servers 3 and 1 are heard twice, once in the account's or the recommended region and
        // once in their group. The recommended id 99 names no listed server and is passed over
        // without an error.
        Assert.Equal([
            "OnCallBackServerRegion(1,1,1)", InRegion(3, "12", 1, 1),
            "OnCallBackServerRegion(2,2,2)", InRegion(1, "11", 1, 2),
            "OnCallBackServerRegion(3,11,North)", InRegion(1, "11", 1, 3), InRegion(2, "11", 2, 3),
            "OnCallBackServerRegion(4,12,South)", InRegion(3, "12", 1, 4), InRegion(4, "12", 2, 4),
            "OnCallBackServerRegion(5,13,East)", InRegion(5, "13", 1, 5), InRegion(6, "13", 2, 5),
            "GetServerListFinishCallback(1)",
        ], world.Heard());
        Assert.Empty(world.Errors());

        // Asked again, the stored list is reported the same way.
        world.Forget();
        world.Sdk.GetServerInfoList();
        // Five regions, eight servers in them (1 + 1 + 2 + 2 + 2) and the finish call make 14.
        Assert.Equal(14, world.Heard().Count);
    }

    /// <summary>
    /// An empty list and one that names only an unlisted server must come to the same: 42 is not
    /// among servers 1 to 6.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("[42]")]
    public void An_account_without_servers_of_its_own_ends_the_list_with_two(string mylist)
    {
        world.Forget();
        world.Sdk.ReadServerList(List(mylist));

        // The second region directly after the first shows that the account's region is still
        // announced, but with no server in it.
        Assert.Equal(["OnCallBackServerRegion(1,1,1)", "OnCallBackServerRegion(2,2,2)"], world.Heard().Take(2));
        Assert.Equal("GetServerListFinishCallback(2)", world.Heard().Last());
    }

    public static TheoryData<string, string> UnreadableLists => new()
    {
        { "<servers/>", "'<' is an invalid start of a value" },
        { List().Replace("\"mylist\":[3],", ""), "the member \"mylist\" is missing" },
        { List(servers: Server(1, "11") + "," + Server(1, "12")), "An item with the same key has already been added" },
        { List(servers: Server(1, "14")), "the server 1 names the group 14, which is not listed" },
        { List(groups: """{"groupid":"x","name":"X"}"""), "The input string 'x' was not in a correct format" },
        { List(mylist: "[\"3\"]"), "the member \"mylist\" holds a String, not a number" },
        { List(reclist: "[4294967296]"), "the member \"reclist\" holds 4294967296, which is no 32-bit integer" },
        { List().Replace("\"name\":\"S2\"", "\"name\":null"), "the member \"name\" is missing" },
        { List().Replace("\"port\":\"9003\"", "\"port\":9003"), "the member \"port\" is a Number, not String" },
        { List(groups: "7"), "the member \"groupid\" is missing" },
        { List().Replace("\"serverlist\":{", "\"serverlist\":[{").Replace("]}}", "]}]}"), "the member \"serverlist\" is a Array, not Object" },
        { List() + " x", "'x' is invalid after a single JSON value" },
        { List()[..^10], "Expected depth to be zero at the end of the JSON payload" },
    };

    [Theory]
    [MemberData(nameof(UnreadableLists))]
    public void A_list_that_cannot_be_read_is_reported_as_unreadable_and_nothing_more(string list, string reason)
    {
        world.Forget();
        world.Sdk.ReadServerList(list);

        // A single call means that no region is announced before the whole text has been read,
        // even where the fault lies near its end.
        Assert.Equal(["GetServerListErrorCallBack(ReadServerListError)"], world.Heard());
        var error = Assert.Single(world.Errors());
        Assert.StartsWith("[SDKManager.ReadServerList] the server list cannot be read, stopped at: ", error);
        Assert.Contains(reason, error);
    }

    /// <summary>The list of <see cref="List"/> as other writers may put it: members in another order, repeated (the last one counts), or extra.</summary>
    public static TheoryData<string> SameListsWritten => new()
    {
        List().Replace("\"mylist\":[3],\"reclist\":[1,99],", "") [..^1] + ",\"reclist\":[1,99],\"mylist\":[3]}",
        List(mylist: "[5],\"mylist\":[3]", reclist: "null,\"reclist\":[1,99],\"note\":{\"x\":[1,{}]}"),
        """{"serverlist":{"group":[""" + string.Join(",", Groups.Select(g => $$"""{"name":"{{g.name}}","extra":[],"groupid":"{{g.id}}"}""")) + "],\"server\":["
            + string.Join(",", Enumerable.Range(1, 6).Select(n => Server(n, Groups[(n - 1) / 2].id).Replace("{\"id\"", "{\"id\":\"0\",\"note\":[{}],\"id\""))) + "]},\"mylist\":[3],\"reclist\":[1,99]}",
    };

    [Theory]
    [MemberData(nameof(SameListsWritten))]
    public void Members_count_wherever_they_stand(string list)
    {
        // The plain list is the yardstick. Nothing is forgotten before it, so this also relies on
        // the launch itself leaving the slots silent.
        world.Sdk.ReadServerList(List());
        var canonical = world.Heard();
        world.Forget();
        world.Sdk.ReadServerList(list);

        Assert.Equal(canonical, world.Heard());
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_list_read_over_a_larger_one_holds_and_reports_only_its_own_servers()
    {
        world.Sdk.ReadServerList(List());
        // Server 2 moves from group 11 to 12 under a new name and is written before server 1, so
        // leftovers of the first list and a sorting by id would both show.
        var changed = List(mylist: "[2]", reclist: "[]",
            servers: Server(2, "12").Replace("S2", "Renamed") + "," + Server(1, "12"), groups: """{"groupid":"12","name":"West"}""");
        world.Forget();
        world.Sdk.ReadServerList(changed);

        Assert.Equal([
            "OnCallBackServerRegion(1,1,1)", "OnCallBackRegionServerList(2,Renamed,10.0.0.2,9002,http://api/2?,log2,1.0,1,1,12,1)",
            "OnCallBackServerRegion(2,2,2)",
            "OnCallBackServerRegion(3,12,West)", "OnCallBackRegionServerList(2,Renamed,10.0.0.2,9002,http://api/2?,log2,1.0,1,1,12,3)", InRegion(1, "12", 2, 3),
            "GetServerListFinishCallback(1)",
        ], world.Heard());
        var logic = SDKLogicManager.Instance;
        // The keys stand in the order of the text. Servers 3 to 6, groups 11 and 13 and regions 4
        // and 5 of the first list must be gone.
        Assert.Equal(["2", "1"], logic.serverDict.Keys);
        Assert.Equal(["12"], logic.regionDict.Keys);
        Assert.Equal([1, 2, 3], logic.serverListDict.Keys.Order());
    }

    /// <summary>Lists that stop being readable at a group, a server or the account's ids, whatever the order of their text.</summary>
    public static TheoryData<string, string[], string[]> ListsStoppingPartWay => new()
    {
        { List(servers: Server(1, "11") + "," + Server(2, "14")), ["11", "12", "13"], ["1"] },
        // The servers come first in the text, but the groups are read first: the servers of the list before stay as
        // they were, though this text lists others under their ids.
        { List(servers: string.Join(",", Enumerable.Range(1, 6).Reverse().Select(n => Server(n, "11").Replace("\"name\":\"S", "\"name\":\"T"))),
            groups: """{"groupid":"11","name":"North"},{"groupid":"x","name":"X"}"""), ["11"], ["1", "2", "3", "4", "5", "6"] },
        { List(mylist: "[3,\"4\"]"), ["11", "12", "13"], ["1", "2", "3", "4", "5", "6"] },
    };

    [Theory]
    [MemberData(nameof(ListsStoppingPartWay))]
    public void What_was_read_before_the_point_of_failure_stays(string list, string[] groups, string[] servers)
    {
        world.Sdk.ReadServerList(List());
        world.Sdk.ReadServerList(list);

        var logic = SDKLogicManager.Instance;
        Assert.Equal(groups, logic.regionDict.Keys);
        Assert.Equal(servers, logic.serverDict.Keys);
        // The names tell the two lists apart: the text whose groups fail calls its servers T1 to
        // T6, so an S name there proves the earlier entry was kept.
        Assert.All(logic.serverDict, s => Assert.Equal((s.Key, "S" + s.Key), (s.Value.id, s.Value.name)));
        // The first read had filled the regions, so a failed one must leave them empty rather than
        // showing the old ones.
        Assert.Empty(logic.serverListDict);
    }

    static string XmlServer(int n) => $"""<server id="{n}" name="S{n}" ip="10.0.0.{n}" port="900{n}" api="http://api/{n}?" clientlog="log{n}" ver="1.0" state="1"/>""";

    /// <summary>
    /// The last argument is the place in the document, not the id. One parameter serves for both
    /// only while the servers are numbered from one in document order.
    /// </summary>
    static string Listed(int n) => $"GetServerListCallback({n},S{n},10.0.0.{n},900{n},http://api/{n}?,log{n},1.0,1,{n})";

    [Fact]
    public void The_xml_list_reports_each_server_in_document_order_then_that_it_is_finished()
    {
        world.Forget();
        world.Sdk.ReadOldServerList($"""<?xml version="1.0"?><servers> {XmlServer(1)} {XmlServer(2)} <any id="3"><x/></any></servers>""");

        // The element's name does not matter, a missing attribute is heard as an empty argument,
        // and the nested element is not reported as a server.
        Assert.Equal([Listed(1), Listed(2), "GetServerListCallback(3,,,,,,,,3)", "GetServerListFinishOldCallBack()"], world.Heard());
        Assert.Equal(["1", "2", "3"], SDKLogicManager.Instance.serverInfoList!.Select(s => s.id));
        // The lookups see only the JSON list.
        world.Sdk.GetCurrentServer("1");
        Assert.Equal(4, world.Heard().Count);
    }

    /// <summary>
    /// The number is how many servers are heard before the fault. They are reported while the
    /// document is being read, so a cut element, a comment or a second root still lets server 1
    /// through, while a wrong root, a document type or an empty text stops everything.
    /// </summary>
    [Theory]
    [InlineData("<servers>" + "<server id=\"1\" name=\"S1\" ip=\"10.0.0.1\" port=\"9001\" api=\"http://api/1?\" clientlog=\"log1\" ver=\"1.0\" state=\"1\"/>" + "<server id=", 1)]
    [InlineData("<servers>" + "<server id=\"1\" name=\"S1\" ip=\"10.0.0.1\" port=\"9001\" api=\"http://api/1?\" clientlog=\"log1\" ver=\"1.0\" state=\"1\"/>" + "<!-- more --></servers>", 1)]
    [InlineData("<servers>" + "<server id=\"1\" name=\"S1\" ip=\"10.0.0.1\" port=\"9001\" api=\"http://api/1?\" clientlog=\"log1\" ver=\"1.0\" state=\"1\"/>" + "</servers><servers/>", 1)]
    [InlineData("<list><server id=\"1\"/></list>", 0)]
    [InlineData("<!DOCTYPE servers [<!ENTITY e \"S1\">]><servers><server id=\"1\" name=\"&e;\"/></servers>", 0)]
    [InlineData("", 0)]
    public void A_bad_xml_document_is_reported_unreadable_after_the_servers_before_the_fault(string document, int servers)
    {
        world.Forget();
        world.Sdk.ReadOldServerList(document);

        Assert.Equal([.. Enumerable.Range(1, servers).Select(Listed), "GetServerListErrorCallBack(ReadServerListError)"], world.Heard());
        Assert.StartsWith("parse server list xml failed! ex=", Assert.Single(world.Errors()));
    }

    [Fact]
    public void Servers_are_found_by_id_and_the_chosen_one_is_remembered_with_its_group()
    {
        world.Forget();
        world.Sdk.GetLastLoginServer();
        // With nothing remembered, the answer still comes: name, group name and id are empty and
        // the state is -1.
        Assert.Equal(["OnCallBackLastServer(,,-1,)"], world.Heard());

        world.Sdk.ReadServerList(List());
        world.Forget();
        world.Sdk.GetCurrentServer("4");
        world.Sdk.GetCurrentServer("42");
        world.Sdk.SetLastLoginServer("42");
        world.Sdk.GetDefaultServer();
        world.Sdk.SetLastLoginServer("4");
        world.Sdk.GetLastLoginServer();

        // Six calls give three answers: looking up the unknown server 42 is silent, and so is
        // setting a last server, known or not.
        Assert.Equal([
            "OnCallBackGetCurrentServer(4,S4,10.0.0.4,9004,http://api/4?,log4,1.0,1,12)",
            "OnCallBackLastServer(S1,North,1,1)",
            "OnCallBackLastServer(S4,South,1,4)",
        ], world.Heard());
        Assert.Equal(("4", "12"), (Preferences.GetString("serverId"), Preferences.GetString("regionId")));
    }

    [Fact]
    public void A_server_whose_state_is_no_number_is_not_reported()
    {
        // Reading takes the state as plain text, so this list is stored. The number is only
        // demanded when the default server is asked for.
        world.Sdk.ReadServerList(List(servers: Server(1, "11").Replace("\"state\":\"1\"", "\"state\":\"up\"")));
        world.Forget();
        world.Sdk.GetDefaultServer();

        Assert.Empty(world.Heard());
        Assert.Equal(["[SDKManager.GetDefaultServer] the server 1 has the state \"up\", which is no integer"], world.Errors());
    }

    [Fact]
    public void The_lists_are_fetched_with_the_time_in_unix_seconds_and_read_when_they_arrive()
    {
        using var web = WebApiServer.Start(new WebApiOptions { GamePort = 7001 });
        // The 999 ms show that the seconds are cut, not rounded: rounding would send 1700000124.
        Util.WallClockMilliseconds = () => 1_700_000_123_999;
        world.Forget();
        world.Sdk.RequestNewGetServerList(web.BaseUrl + "serverlist?uid=u7");
        world.Sdk.RequestGetServerList(web.BaseUrl + "serverlist.xml?uid=u7");
        // The two replies may come in either order, so both finish calls are awaited, and the
        // requests are sorted before they are compared.
        world.FramesUntil(() => world.Heard().Contains("GetServerListFinishCallback(2)") && world.Heard().Contains("GetServerListFinishOldCallBack()"));

        Assert.Equal([("serverlist", "1700000123"), ("serverlist.xml", "1700000123")],
            web.Requests().Select(r => (r.Endpoint, r.Parameters["time"])).Order());
        // Region 3 is the first group, after the account's and the recommended region. In the XML
        // line below, the closing 1 is the place in the document, as the id is 7.
        Assert.Contains($"OnCallBackRegionServerList(7,Dev server,127.0.0.1,7001,{web.BaseUrl}entergame?,,1.0.08,1,1,1,3)", world.Heard());
        Assert.Contains($"GetServerListCallback(7,Dev server,127.0.0.1,7001,{web.BaseUrl}entergame?,,1.0.08,1,1)", world.Heard());
    }

    [Fact]
    public void A_list_that_does_not_come_is_reported_with_its_own_key_and_an_address_without_values()
    {
        // Starting a server and disposing of it at once yields a well-formed loopback address
        // where nobody answers any more.
        var gone = WebApiServer.Start(new WebApiOptions());
        var url = gone.BaseUrl;
        gone.Dispose();
        world.Forget();
        world.Sdk.RequestNewGetServerList(url + "serverlist?uid=u7");
        world.Sdk.RequestGetServerList(url + "serverlist.xml?uid=u7");
        world.FramesUntil(() => world.Heard().Count == 2);

        Assert.Equal(["GetServerListErrorCallBack(RequestErrorWithMessage)", "GetServerListErrorCallBack(RequestServerListFailed)"], world.Heard().Order());
        // The log keeps the parameter names but masks their values, including the time that the
        // request itself added.
        Assert.Contains($"[SDKManager.RequestNewGetServerList]text error:, url={url}serverlist?uid=***&time=***", world.Errors());
    }

    [Fact]
    public void Without_a_network_the_scripts_hear_so_and_nothing_is_sent()
    {
        NetworkStatus.Fixed = NetworkReachability.NotReachable;
        world.Forget();
        world.Sdk.RequestNewGetServerList("http://127.0.0.1:9/serverlist?uid=u7");
        world.Sdk.StartEnterGame("http://127.0.0.1:9/entergame?sdkType=x");
        world.World.Frame();

        // Entering a game reports the missing network through the same slot as the list request,
        // hence two equal lines. The empty queue after a frame shows that neither request was left
        // under way.
        Assert.Equal(["GetServerListErrorCallBack(NetworkInaccessible)", "GetServerListErrorCallBack(NetworkInaccessible)"], world.Heard());
        Assert.Empty(Core.Instance.Http!.mProcessingQueue);
    }
}
