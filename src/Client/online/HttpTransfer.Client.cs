using System.Net;
using System.Net.Sockets;
using Engine;

internal sealed partial class HttpTransfer
{
    static readonly HttpRequestOptionsKey<HttpTransfer> TransferKey = new(nameof(HttpTransfer));

    // One client for the run: connections stay open between requests (keep-alive), bodies arrive as sent (a ranged
    // download must see the stored bytes), nothing is cached, and the frame clock, not the client, times requests out.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectCallback = ConnectAsync,
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Opens a connection for the request that asked for it, which counts it as connecting meanwhile: the frame ends
    /// that request when its connect time-out has passed on the frame clock. The same time-out on the wall clock ends
    /// the attempt itself, since the client goes on with a connect its request no longer waits for.
    /// </summary>
    static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        context.InitialRequestMessage.Options.TryGetValue(TransferKey, out var transfer);
        var seconds = transfer?.ConnectTimeout ?? DefaultConnectTimeout;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        timeout.CancelAfter(TimeSpan.FromSeconds(seconds));
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        if (transfer != null) Interlocked.Increment(ref transfer.connecting);
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, timeout.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            if (transfer != null) transfer.connectTimedOut = true;
            throw new TimeoutException($"no connection to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} within {seconds} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        finally
        {
            if (transfer != null) Interlocked.Decrement(ref transfer.connecting);
        }
    }

    static readonly List<HttpTransfer> Running = new();
    static readonly Predicate<HttpTransfer> Over = t => t.IsOver;
    static EngineRuntime? attached;

    /// <summary>Transfers are stepped at the end of every frame of the runtime they were sent in.</summary>
    static void Join(HttpTransfer transfer)
    {
        var runtime = EngineRuntime.Current;
        if (runtime != attached)
        {
            // Transfers of an earlier world have no frames left to finish in.
            if (attached != null) attached.EndFrame -= StepAll;
            foreach (var old in Running) old.Abort();
            Running.Clear();
            attached = runtime;
            runtime.EndFrame += StepAll;
        }
        transfer.sentAt = transfer.lastActivity = runtime.Clock.RealTimeSinceStartup;
        Running.Add(transfer);
    }

    static void StepAll()
    {
        var now = attached!.Clock.RealTimeSinceStartup;
        // Transfers sent by a listener during the pass are stepped from the next frame.
        var count = Running.Count;
        for (var i = 0; i < count; i++) Running[i].Step(now);
        Running.RemoveAll(Over);
    }
}
