/*
 * Checks that the network layer turns a byte stream back into whole frames, however the reads
 * happen to cut it. A GameServer in a chosen mode sends the frames, and NetworkWorld pumps the
 * client while a Lua script records calls and bodies for connection 0. Tests wait with Pump for a
 * count of data calls, then compare ids, lengths, bytes and order. Other cases cover empty bodies,
 * an echo of all byte values and lengths that must end the connection.
 */
using DevServer;

namespace Client.Tests.Online;

public sealed class FrameCuttingTests : IDisposable
{
    readonly NetworkWorld net = new();

    public void Dispose() => net.Dispose();

    /// <summary>
    /// Has to match the Frames and BodyBytes given to the server in the cutting test, because its
    /// length sets the range of cuts.
    /// </summary>
    static readonly byte[] ThreeFrames = GameFrames.Sequence(3, 5);

    static void AssertWhole(List<byte[]> bodies)
    {
        Assert.Equal(3, bodies.Count);
        // Frame ids start at 1 and list positions at 0.
        for (var id = 1; id <= 3; id++) Assert.Equal(GameFrames.Body(id, 5), bodies[id - 1]);
    }

    [Fact]
    public void A_stream_cut_at_any_byte_arrives_whole_and_in_order()
    {
        // Every single cut, then one byte at a time: cuts inside headers, between them and inside bodies.
        var cuts = Enumerable.Range(1, ThreeFrames.Length - 1).Select(at => new[] { at }).Append(Enumerable.Range(1, ThreeFrames.Length - 1).ToArray());
        // Cuts run from 1 to one less than the length, since a cut at either end would split
        // nothing.
        foreach (var cut in cuts)
        {
            using var server = GameServer.Start(new GameServerOptions { Mode = GameMode.Split, Frames = 3, BodyBytes = 5, SplitAt = cut, PauseMs = 2 });
            // Empties the recorded bodies for this round. The list of data calls keeps growing, so
            // its count is taken as the starting point.
            net.Run("bodies[0] = {}");
            var before = net.Data(0).Count;
            net.Connect(0, server);
            net.Pump(() => net.Data(0).Count == before + 3, $"three frames cut at {string.Join(",", cut)}");
            AssertWhole(net.Bodies(0));
            Assert.Equal(["data 0 id=1 len=5", "data 0 id=2 len=5", "data 0 id=3 len=5"], net.Data(0)[before..]);
            // Frees connection 0 for the next round's server.
            net.Run("net:CloseConnect(0)");
        }
        Assert.DoesNotContain(net.Calls(), c => c.StartsWith("disconnected"));
    }

    [Fact]
    public void Two_and_a_half_frames_give_two_calls_and_the_third_follows_the_read_that_completes_it()
    {
        // Each frame is 24 bytes, 8 more than its body of 16, so 60 bytes are two and a half. The
        // server holds the rest back until Resume.
        var server = net.Serve(new GameServerOptions { Mode = GameMode.Split, Frames = 3, BodyBytes = 16, SplitAt = [60], PauseMs = -1 });
        net.Established(0, server);
        net.Pump(() => net.Data(0).Count == 2, "two frames");
        // Gives the half frame a chance to be delivered wrongly before the count is checked again.
        net.Frames(5);
        Assert.Equal(2, net.Data(0).Count);
        // A partly received frame does not count as a waiting message.
        Assert.False(net.Net.HasInputMsg(0));

        server.Resume();
        net.Pump(() => net.Data(0).Count == 3, "the third frame");
        Assert.Equal(["data 0 id=1 len=16", "data 0 id=2 len=16", "data 0 id=3 len=16"], net.Data(0));
        Assert.Equal(GameFrames.Body(3, 16), net.Bodies(0)[2]);
    }

    [Fact]
    public void A_zero_length_body_arrives_as_an_empty_string()
    {
        var server = net.Serve(new GameServerOptions { Mode = GameMode.Empty, Frames = 2 });
        net.Established(0, server);
        net.Pump(() => net.Data(0).Count == 2, "two empty frames");
        Assert.Equal(["data 0 id=1 len=0", "data 0 id=2 len=0"], net.Data(0));
        Assert.All(net.Bodies(0), body => Assert.Empty(body));
    }

    [Fact]
    public void Every_byte_value_goes_out_and_comes_back_to_the_script_unchanged()
    {
        var server = net.Serve(new GameServerOptions { Mode = GameMode.Echo });
        net.Established(0, server);
        net.Run("""
            local all = {}
            for i = 0, 255 do all[#all + 1] = string.char(i) end
            everyByte = table.concat(all)
            local frame = ScriptFramework.ByteBuffer.New()
            frame:WriteInt(9)
            frame:WriteBytes(everyByte)
            net:SendMessage(0, frame)
            """);
        net.Pump(() => net.Data(0).Count == 1, "the echo");

        Assert.Equal(["data 0 id=9 len=256"], net.Data(0));
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i), net.Bodies(0)[0]);
        // Compared inside Lua as well, so a change made while converting between script strings
        // and bytes cannot hide.
        Assert.Equal(true, net.Lua.DoString("return bodies[0][1] == everyByte")[0]);
        // The script wrote just the id and the body; the length in front is added on sending.
        Assert.Equal(GameFrames.Frame(9, net.Bodies(0)[0]), server.Received());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(16 * 1024 * 1024 + 1)]
    public void A_negative_or_oversized_length_drops_the_connection_after_the_frames_before_it(int length)
    {
        // Both cases lie just outside the accepted range: one below zero and one byte above 16
        // MiB.
        var server = net.Serve(new GameServerOptions { Mode = GameMode.BadLength, Frames = 2, Length = length });
        net.Established(0, server);
        net.Pump(() => net.Data(0).Count == 2, "the frames before the bad one");
        net.Frames(3);

        // The loss is found while reading; the frames cut before it are delivered after it in the same frame.
        Assert.Equal(["connected 0", "disconnected 0", "data 0 id=1 len=16", "data 0 id=2 len=16"], net.Calls());
        Assert.Contains($"[Socket] 0 OnDisconnected!msg=Bad frame length {length}", net.World.Messages());
        Assert.Equal(SocketStateTypeDefine.eSTTD_DIS_CONNECT, net.Net.GetConnectState(0));
    }
}
