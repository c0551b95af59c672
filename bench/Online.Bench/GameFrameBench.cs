/*
 * Measures the way of 4,096 frames from a loopback socket to a Lua handler. Setup opens two
 * connections to one listener, one read by the NetworkManager and one by a plain socket, each with
 * a ServerSide that writes the same block whenever it is released. A benchmark releases one block
 * and reads until all its frames have been handled, so nothing is left in the stream for the next
 * run. The plain loop runs with and without the handler call, which separates the cost of Lua from
 * that of cutting.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using DevServer;
using Engine;
using Lua;

namespace Online.Bench;

/// <summary>
/// Game-server frames off a loopback stream, per frame: through the network manager (polled read, frame cutting,
/// queue, budgeted delivery) to a Lua data handler, against a plain blocking Socket read loop that cuts the same
/// frames off the same kind of stream and hands each to the same handler, and the plain loop cutting only.
/// Each operation set is 4,096 frames a server thread writes in one go.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    const int Frames = 4096;

    [Params(64, 1024)]
    public int BodyBytes;

    EngineRuntime runtime = null!;
    LuaState lua = null!;
    LuaFunction handler = null!, delivered = null!;
    NetworkManager manager = null!;
    Socket plain = null!;
    ServerSide toManager = null!, toPlain = null!;
    /// <summary>
    /// What is left over between reads is always less than one frame, so a further read of 32 KB
    /// still fits behind it.
    /// </summary>
    readonly byte[] plainBuffer = new byte[64 * 1024];

    /// <summary>The server end of one connection: each release writes one block of frames.</summary>
    sealed class ServerSide : IDisposable
    {
        readonly Socket socket;
        readonly SemaphoreSlim go = new(0);
        readonly Thread writer;
        volatile bool stopping;

        public ServerSide(Socket socket, byte[] block)
        {
            this.socket = socket;
            // Writing needs a thread of its own: with 1,024-byte bodies a block is over 4 MB, and
            // Send may wait until the benchmark thread has read some of it.
            writer = new Thread(() =>
            {
                while (true)
                {
                    go.Wait();
                    if (stopping) return;
                    socket.Send(block);
                }
            }) { IsBackground = true };
            writer.Start();
        }

        public void WriteBlock() => go.Release();

        public void Dispose()
        {
            // Set before the release, so the woken thread sees it and returns without sending
            // another block. The socket is disposed only after the thread has ended.
            stopping = true;
            go.Release();
            writer.Join();
            socket.Dispose();
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        runtime = new EngineRuntime();
        lua = new LuaState();
        // Both returned functions share the local count: the first raises it once per frame, the
        // second reads it.
        var functions = lua.DoString("""
            local count = 0
            return function(id, body) count = count + 1 end, function() return count end
            """);
        handler = (LuaFunction)functions[0]!;
        delivered = (LuaFunction)functions[1]!;
        var block = GameFrames.Sequence(Frames, BodyBytes);

        // Port 0 lets the system choose a free port, read back below.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;

        manager = new NetworkManager();
        manager.InitConnectors(1);
        manager.RegisterLuaCallback(0, handler, null, null, null);
        manager.TryConnect(0, "127.0.0.1", port);
        // Accepted before the plain socket connects, so each server end is paired with the right
        // client.
        toManager = new ServerSide(listener.AcceptSocket(), block);
        while (manager.GetConnectState(0) != SocketStateTypeDefine.eSTTD_ESTABLISHED) manager.Update();

        plain = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        plain.Connect(IPAddress.Loopback, port);
        toPlain = new ServerSide(listener.AcceptSocket(), block);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void NetworkManagerToLua()
    {
        // The count is never reset, so the goal is set from where it stands: from 8,192 the run
        // ends at 12,288.
        var target = delivered.Invoke<double>() + Frames;
        toManager.WriteBlock();
        while (delivered.Invoke<double>() < target) manager.Update();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void PlainLoopToLua() => PlainLoop(toLua: true);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlainLoopCutOnly() => PlainLoop(toLua: false);

    void PlainLoop(bool toLua)
    {
        toPlain.WriteBlock();
        int have = 0, cut = 0;
        while (cut < Frames)
        {
            have += plain.Receive(plainBuffer, have, 32 * 1024, SocketFlags.None);
            var at = 0;
            while (have - at >= GameFrames.HeaderBytes)
            {
                // A frame starts with its id, then the body length at offset 4, both
                // little-endian.
                var id = BinaryPrimitives.ReadInt32LittleEndian(plainBuffer.AsSpan(at));
                var length = BinaryPrimitives.ReadInt32LittleEndian(plainBuffer.AsSpan(at + 4));
                // The body has not fully arrived: the frame stays in the buffer until a later read
                // completes it.
                if (have - at - GameFrames.HeaderBytes < length) break;
                // Copied in the cut-only run too, so that the two plain runs differ by the handler
                // call alone.
                var body = plainBuffer.AsSpan(at + GameFrames.HeaderBytes, length).ToArray();
                if (toLua) handler.Call(id, body);
                at += GameFrames.HeaderBytes + length;
                cut++;
            }
            // Moves the unfinished frame to the front, where the next read continues it; BlockCopy
            // allows the ranges to overlap.
            Buffer.BlockCopy(plainBuffer, at, plainBuffer, 0, have - at);
            have -= at;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        manager.Unload();
        plain.Dispose();
        toManager.Dispose();
        toPlain.Dispose();
        delivered.Dispose();
        lua.Dispose();
        runtime.Shutdown();
    }
}
