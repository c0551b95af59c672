using Engine;
using Lua;

namespace Client.Tests.Online;

/// <summary>The service as scripts call it, and as the sample game has it after its launch.</summary>
public sealed class HttpAgentScriptTests : IClassFixture<WebServer>
{
    readonly WebServer web;

    public HttpAgentScriptTests(WebServer web) => this.web = web;

    [Fact]
    public void Scripts_get_and_post_with_functions_that_are_released_after_their_one_call()
    {
        using var world = new OnlineWorld();
        using var lua = new LuaState();
        ScriptBindings.Register(lua);
        var agent = new SceneObject("GameMain").AddComponent<HttpAgent>();
        lua.SetGlobal("agent", agent);
        lua.SetGlobal("base", web.BaseUrl);
        var handles = lua.HandleCount;

        lua.DoString("""
            answers = {}
            agent:Init()
            agent:HttpGet(base .. '/text', function(text) answers.text = text end, false)
            agent:HttpGet(base .. '/status/404', function(text) answers.missing = text end, true)
            agent:HttpPost(base .. '/form', { uid = 7, name = 'x' }, function(text, tag) answers.form = text .. '#' .. tag end, false, 5)
            agent:HttpGet(base .. '/held/script', function(text) answers.held = text end, false)
            """, "http_test");
        string? Answer(string key) => lua.DoString($"return answers.{key}")[0] as string;
        world.FramesUntil(() => Answer("text") != null && Answer("missing") != null && Answer("form") != null);

        Assert.Equal("hello", Answer("text"));
        Assert.Equal("", Answer("missing"));
        Assert.Equal("application/x-www-form-urlencoded|name=x&uid=7#5", Answer("form"));

        // Time-outs left out are 10 s each: the held request is still waiting just before, and fails just after.
        world.Frame(9.9);
        Assert.Null(Answer("held"));
        world.Frame(0.2);
        Assert.Equal("", Answer("held"));
        Assert.Contains($"HttpGet Failed! url={web.BaseUrl}/held/script, code=-1", world.Errors());
        Assert.Equal(handles, lua.HandleCount);
    }

    [Fact]
    public void The_launched_sample_game_reaches_a_server_from_its_scripts()
    {
        using var world = SamplePanels.Launch();
        Assert.Contains(world.Messages(), m => m.Contains("[Performance][LaunchTime]") && m.Contains("HttpAgent Init End"));
        var lua = Core.Instance.LuaMgr!.luaState!;

        lua.DoString($"Core.Instance.Http:HttpGet('{web.Url("/text")}', function(text) print('[test] the server says ' .. text) end, true)");
        // Frames that leave the clock alone: the reply comes on the network's time, not the frame clock's.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (!world.Messages().Contains("[test] the server says hello") && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            world.Frame(0);
            spin.SpinOnce();
        }
        Assert.Contains("[test] the server says hello", world.Messages());
    }
}
