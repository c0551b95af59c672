using Engine;

namespace Client.Tests.Online;

/// <summary>The paced queue: one queued request starts per frame while fewer than four are in progress.</summary>
public sealed class HttpAgentQueueTests : IClassFixture<WebServer>, IDisposable
{
    readonly OnlineWorld world = new();
    readonly WebServer web;
    readonly HttpAgent agent;
    readonly List<string?> replies = new();

    public HttpAgentQueueTests(WebServer web)
    {
        this.web = web;
        agent = new SceneObject("GameMain").AddComponent<HttpAgent>();
        Assert.True(agent.Init());
    }

    public void Dispose() => world.Dispose();

    /// <summary>A GET the server holds until released; long time-outs keep it in progress for as long as the test needs.</summary>
    void Held(string name, bool queued) => agent.HttpGet(web.Url("/held/" + name), replies.Add, queued, connectTimeout: 600, requestTimeout: 600);

    List<string> InProgress() => agent.mProcessingQueue.Select(r => r.Transfer.Url[(r.Transfer.Url.LastIndexOf('/') + 1)..]).ToList();

    [Fact]
    public void Ten_queued_requests_start_one_per_frame_up_to_four_and_the_fifth_on_the_frame_after_one_finishes()
    {
        var names = Enumerable.Range(0, 10).Select(i => "ten" + i).ToList();
        foreach (var name in names) Held(name, queued: true);
        Assert.Empty(agent.mProcessingQueue);

        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            world.Frame();
            counts.Add(agent.mProcessingQueue.Count);
        }
        Assert.Equal([1, 2, 3, 4, 4, 4], counts);
        Assert.Equal(names[..4], InProgress());

        web.Release("ten1");
        world.FramesUntil(() => replies.Count == 1);
        Assert.Equal("released ten1", replies[0]);
        Assert.Equal(["ten0", "ten2", "ten3"], InProgress());
        world.Frame();
        Assert.Equal(["ten0", "ten2", "ten3", "ten4"], InProgress());
        Assert.Equal(5, agent.mWaitQueue.Count);
    }

    [Fact]
    public void An_unqueued_request_goes_at_once_past_the_limit_and_holds_back_the_queued_ones()
    {
        Held("queued", queued: true);
        for (var i = 0; i < 5; i++) Held("now" + i, queued: false);
        Assert.Equal(5, agent.mProcessingQueue.Count);

        for (var i = 0; i < 3; i++) world.Frame();
        Assert.DoesNotContain("queued", InProgress());

        web.Release("now0");
        web.Release("now1");
        world.FramesUntil(() => replies.Count == 2);
        world.Frame();
        Assert.Contains("queued", InProgress());
    }

    [Fact]
    public void A_list_full_for_over_30_s_drops_its_old_requests_which_still_call_back_once()
    {
        for (var i = 0; i < 4; i++) Held("lock" + i, queued: false);
        agent.HttpGet(web.Url("/text"), replies.Add, queued: true);
        const string cleared = "[HttpAgent.Update]may be locked too long! so clear!";

        // Found full on the first frame, at 0.25 s of game time; more than 30 s later the list is cleared.
        for (var i = 0; i < 121; i++) world.Frame(0.25);
        Assert.DoesNotContain(cleared, world.Errors());
        Assert.Equal(4, agent.mProcessingQueue.Count);
        world.Frame(0.25);
        Assert.Single(world.Errors(), cleared);
        Assert.Empty(agent.mProcessingQueue);

        world.Frame(0.25);
        Assert.Equal(["text"], InProgress());

        for (var i = 0; i < 4; i++) web.Release("lock" + i);
        world.FramesUntil(() => replies.Count == 5);
        for (var i = 0; i < 3; i++) world.Frame();
        Assert.Equal(["hello", "released lock0", "released lock1", "released lock2", "released lock3"], replies.Order());
    }
}
