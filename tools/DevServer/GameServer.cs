using System.Net;
using System.Net.Sockets;

namespace DevServer;

/// <summary>
/// A loopback game server on 127.0.0.1: each connection gets the mode's opening bytes, then is echoed, closed
/// or only listened to. Everything received is kept, so a caller can check what reached the wire.
/// </summary>
public sealed class GameServer : IDisposable
{
    readonly TcpListener listener;
    readonly GameServerOptions options;
    readonly TextWriter? log;
    readonly CancellationTokenSource stopping = new();
    readonly SemaphoreSlim resumes = new(0);
    readonly List<Socket> connections = new();
    readonly MemoryStream received = new();
    readonly Task accepting;
    int ended;

    GameServer(GameServerOptions options, TextWriter? log)
    {
        this.options = options;
        this.log = log;
        listener = new TcpListener(IPAddress.Loopback, options.Port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(AcceptLoop);
    }

    /// <summary>Listens at once; the port is known when this returns.</summary>
    public static GameServer Start(GameServerOptions options, TextWriter? log = null) => new(options, log);

    public int Port { get; }

    public int Accepted
    {
        get { lock (connections) return connections.Count; }
    }

    /// <summary>Connections that have ended, closed by either side.</summary>
    public int Ended => Volatile.Read(ref ended);

    /// <summary>Every byte received so far, over all connections, in arrival order.</summary>
    public byte[] Received()
    {
        lock (received) return received.ToArray();
    }

    /// <summary>Ends one pause of a split opening whose pause waits for it.</summary>
    public void Resume() => resumes.Release();

    /// <summary>Closes every accepted connection, as a server that went away.</summary>
    public void CloseConnections()
    {
        lock (connections)
            foreach (var socket in connections) Close(socket);
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        CloseConnections();
        try { accepting.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }

    async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(stopping.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            lock (connections) connections.Add(socket);
            log?.WriteLine($"DevServer: game connection from {socket.RemoteEndPoint}");
            _ = Task.Run(() => Serve(socket));
        }
    }

    async Task Serve(Socket socket)
    {
        try
        {
            var pieces = options.Opening();
            for (var i = 0; i < pieces.Count; i++)
            {
                if (i > 0) await Pause();
                await socket.SendAsync(pieces[i], SocketFlags.None, stopping.Token);
            }
            if (options.ClosesAfterOpening) return;
            var buffer = new byte[32768];
            while (true)
            {
                var n = await socket.ReceiveAsync(buffer, SocketFlags.None, stopping.Token);
                if (n == 0) break;
                lock (received) received.Write(buffer, 0, n);
                if (options.Echoes) await socket.SendAsync(buffer.AsMemory(0, n), SocketFlags.None, stopping.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        finally
        {
            Close(socket);
            Interlocked.Increment(ref ended);
        }
    }

    Task Pause() => options.PauseMs < 0 ? resumes.WaitAsync(stopping.Token) : Task.Delay(options.PauseMs, stopping.Token);

    static void Close(Socket socket)
    {
        try { socket.Shutdown(SocketShutdown.Both); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        socket.Close();
    }
}
