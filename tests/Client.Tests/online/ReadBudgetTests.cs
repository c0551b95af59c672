using DevServer;

namespace Client.Tests.Online;

/// <summary>Each frame reads what the socket holds, up to its byte budget, so a large frame does not wait on the frame rate.</summary>
public sealed class ReadBudgetTests : IDisposable
{
    readonly NetworkWorld net = new();

    public void Dispose() => net.Dispose();

    [Fact]
    public void A_10_MiB_frame_arrives_within_the_frames_of_2_s_at_60_frames_a_second()
    {
        const int Body = 10 * 1024 * 1024;
        var server = net.Serve(new GameServerOptions { Mode = GameMode.Burst, Frames = 1, BodyBytes = Body });
        net.Established(0, server);

        // Frames paced as the headless host paces them; what is counted is frames, not time.
        var frames = 0;
        for (; frames < 400 && net.Data(0).Count == 0; frames++)
        {
            net.World.Frame(1.0 / 60);
            Thread.Sleep(1000 / 60);
        }
        Assert.Equal([$"data 0 id=1 len={Body}"], net.Data(0));
        Assert.InRange(frames, 1, 120);
        Assert.Equal(GameFrames.Body(1, Body), net.Bodies(0)[0]);
    }
}
