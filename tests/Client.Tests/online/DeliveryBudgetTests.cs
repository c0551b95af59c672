using DevServer;
using Engine;

namespace Client.Tests.Online;

public sealed class DeliveryBudgetTests : IDisposable
{
    readonly NetworkWorld net = new();

    public void Dispose() => net.Dispose();

    [Theory]
    [InlineData(1.5, 34, 0)]
    [InlineData(1.5, 34, 0.01)]
    [InlineData(60, 1, 0.01)]
    public void Delivery_stops_once_a_frame_has_spent_the_budget_and_always_delivers_one(double handlerMs, int perFrame, double coarseStep)
    {
        // The cheap reading of the clock may lag; the budget still ends where the precise one says.
        net.World.Clock.CoarseStep = coarseStep;
        var server = net.Serve(new GameServerOptions { Mode = GameMode.Burst, Frames = 120, BodyBytes = 0 });
        // The handler "takes" its time: each line it logs moves the stepped clock that the budget reads.
        void Busy(string message, string stack, LogType type)
        {
            if (message == "busy") net.World.Clock.Advance(handlerMs / 1000);
        }
        EngineLog.MessageLogged += Busy;
        try
        {
            net.Run("delivered = 0 net:RegisterLuaCallback(0, function() print('busy') delivered = delivered + 1 end, nil, nil, nil)");
            net.Connect(0, server);
            var counts = new List<(int delivered, bool waiting)>();
            var total = 0;
            net.Wait(() => total == 120, "all 120 frames", () =>
            {
                net.World.Frame(0);
                var now = (int)net.Lua.GetGlobal<double>("delivered");
                if (now > total) counts.Add((now - total, net.Net.HasInputMsg(0)));
                total = now;
            });
            // A frame that left records waiting spent exactly its budget; the last one took what was left.
            Assert.All(counts.Where(c => c.waiting), c => Assert.Equal(perFrame, c.delivered));
            Assert.All(counts, c => Assert.InRange(c.delivered, 1, perFrame));
        }
        finally { EngineLog.MessageLogged -= Busy; }
    }

    [Fact]
    public void Of_seven_queued_buffers_five_are_written_in_one_tick_and_two_in_the_next_with_their_bytes_taken_then()
    {
        var server = net.Serve(new GameServerOptions { Mode = GameMode.Silent });
        net.Established(0, server);
        net.Run("""
            queued = {}
            for i = 1, 7 do
              local b = ScriptFramework.ByteBuffer.New()
              b:WriteInt(i)
              b:WriteBytes('x')
              net:SendMessage(0, b)
              queued[i] = b
            end
            """);
        byte[] Frame(int id) => GameFrames.Frame(id, "x"u8);
        var firstFive = Enumerable.Range(1, 5).SelectMany(Frame).ToArray();

        net.Frames(1);
        // Bytes written later than the tick that takes a buffer do not travel with it.
        net.Run("for i = 5, 7 do queued[i]:WriteByte(238) end");
        net.Wait(() => server.Received().Length >= firstFive.Length, "the first five", () => { });
        Assert.Equal(firstFive, server.Received());

        net.Frames(1);
        byte[] Extended(int id) => [.. Frame(id), 238];
        var all = firstFive.Concat(Extended(6)).Concat(Extended(7)).ToArray();
        net.Wait(() => server.Received().Length >= all.Length, "the last two", () => { });
        Assert.Equal(all, server.Received());
    }
}
