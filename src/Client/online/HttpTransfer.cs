using System.Buffers;
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using Engine;

/// <summary>
/// One HTTP request of the online services, sent by .NET's client on the thread pool. What comes back (the reply's
/// head, streamed fragments, the end) waits in queues until the frame hands it to the listeners, so every listener runs
/// on the main thread. The request time-out runs on the frame clock's real time.
/// </summary>
internal sealed partial class HttpTransfer
{
    /// <summary>The client's own time-outs, in seconds, for senders that name none.</summary>
    public const float DefaultConnectTimeout = 20f, DefaultRequestTimeout = 60f;

    /// <summary>The most bytes of a body read whole, for senders that name no limit.</summary>
    public const long DefaultMaxBodyBytes = 16L * 1024 * 1024;

    /// <summary>A whole body is read in pieces of this size, so its limit is checked as it grows.</summary>
    const int BodyReadSize = 81920;

    /// <summary>Fragments that may wait for the frame before reading pauses: a fast server cannot fill memory.</summary>
    const int MaxWaitingFragments = 32;

    // Fragment buffers go back here once the frame has handed them over, so a long download reuses a few dozen.
    static readonly ArrayPool<byte> FragmentBuffers = ArrayPool<byte>.Create(1 << 20, 2 * MaxWaitingFragments);

    readonly CancellationTokenSource cancel = new();
    readonly ConcurrentQueue<ArraySegment<byte>> waiting = new();
    readonly List<ArraySegment<byte>> batch = new();
    SemaphoreSlim? room;
    volatile ReplyHead? head;
    volatile Outcome? outcome;
    volatile bool connectTimedOut;
    // Connects opened for this transfer and not yet done, counted on the connecting threads.
    int connecting;
    long received, seenReceived, delivered;
    double sentAt, lastActivity;

    sealed record ReplyHead(int StatusCode, long? ContentLength, string? CharSet);

    sealed record Outcome(HttpTransferState State, string? Error, byte[]? Body);

    public HttpTransfer(string url, HttpMethod method)
    {
        Url = url ?? "";
        Method = method;
    }

    public string Url { get; }

    public HttpMethod Method { get; }

    /// <summary>Sent as a form, in this order; a POST without them sends an empty body.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? FormFields { get; init; }

    /// <summary>Asks for the bytes from here to the end ("Range: bytes=N-").</summary>
    public long? RangeStart { get; init; }

    /// <summary>Seconds to open the connection.</summary>
    public float ConnectTimeout { get; init; } = DefaultConnectTimeout;

    /// <summary>Seconds the whole request may take, or, when <see cref="RequestTimeoutIsIdle"/>, may go without a byte.</summary>
    public float RequestTimeout { get; init; } = DefaultRequestTimeout;

    public bool RequestTimeoutIsIdle { get; init; }

    /// <summary>Above 0 the body streams to <see cref="FragmentsReady"/> in fragments of at most this size; at 0 it ends up in <see cref="Body"/>.</summary>
    public int FragmentSize { get; init; }

    /// <summary>
    /// The most bytes a body read whole may have: a longer one, announced or not, fails the transfer as soon as it
    /// shows, so a reply that never ends cannot fill memory. Streamed bodies are their reader's to bound.
    /// </summary>
    public long MaxBodyBytes { get; init; } = DefaultMaxBodyBytes;

    /// <summary>Called once when the transfer ends, however it ends, unless its sender aborted it.</summary>
    public Action<HttpTransfer>? Finished { get; set; }

    /// <summary>The fragments that arrived since the last frame; they are only lent for the call.</summary>
    public Action<HttpTransfer, List<ArraySegment<byte>>>? FragmentsReady { get; set; }

    /// <summary>Bytes of the body handed over so far and the reply's content length (-1 when it names none).</summary>
    public Action<HttpTransfer, long, long>? ProgressChanged { get; set; }

    public HttpTransferState State { get; private set; } = HttpTransferState.Initial;

    public bool IsOver => State >= HttpTransferState.Finished;

    /// <summary>The reply's status, or -1 when there is none: before it arrives and after a failure or time-out.</summary>
    public int StatusCode => State is HttpTransferState.Processing or HttpTransferState.Finished && head is { } h ? h.StatusCode : -1;

    /// <summary>A status of 200 to 299 or 304.</summary>
    public bool IsSuccess => StatusCode is >= 200 and <= 299 or 304;

    public long? ContentLength => StatusCode > 0 ? head!.ContentLength : null;

    /// <summary>The whole body once finished, when it was not streamed.</summary>
    public byte[]? Body { get; private set; }

    /// <summary>Why the transport failed; null when it did not.</summary>
    public string? Error { get; private set; }

    /// <summary>Bytes read off the connection so far, on the reading thread's count.</summary>
    internal long ReceivedBytes => Interlocked.Read(ref received);

    /// <summary>The body as text in the reply's character set, UTF-8 when it names none.</summary>
    public string BodyText()
    {
        if (Body == null) return "";
        var encoding = Encoding.UTF8;
        if (head?.CharSet is { Length: > 0 } name)
        {
            try { encoding = Encoding.GetEncoding(name.Trim('"')); }
            catch (ArgumentException) { }
        }
        var bytes = Body.AsSpan();
        var preamble = encoding.Preamble;
        if (preamble.Length > 0 && bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        return encoding.GetString(bytes);
    }

    /// <summary>Starts the request on the thread pool; a transfer is sent once.</summary>
    public void Send()
    {
        if (State != HttpTransferState.Initial) return;
        State = HttpTransferState.Queued;
        if (FragmentSize > 0) room = new SemaphoreSlim(MaxWaitingFragments);
        Join(this);
        var token = cancel.Token;
        _ = Task.Run(() => RunAsync(token));
    }

    /// <summary>Gives the transfer up: nothing of it reaches a listener any more.</summary>
    public void Abort()
    {
        if (IsOver) return;
        Finished = null;
        FragmentsReady = null;
        ProgressChanged = null;
        End(HttpTransferState.Aborted, "aborted by its sender");
    }

    async Task RunAsync(CancellationToken token)
    {
        var state = HttpTransferState.Finished;
        string? error = null;
        byte[]? body = null;
        try
        {
            using var message = NewMessage();
            using var reply = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            head = new ReplyHead((int)reply.StatusCode, reply.Content.Headers.ContentLength, reply.Content.Headers.ContentType?.CharSet);
            if (FragmentSize > 0) await ReadFragmentsAsync(reply.Content, token).ConfigureAwait(false);
            else body = await ReadBodyAsync(reply.Content, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The main thread ended it and has said how.
            return;
        }
        catch (Exception e)
        {
            state = connectTimedOut ? HttpTransferState.ConnectionTimedOut : HttpTransferState.Error;
            error = e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal) ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        outcome = new Outcome(state, error, body);
    }

    HttpRequestMessage NewMessage()
    {
        var message = new HttpRequestMessage(Method, Url);
        message.Options.Set(TransferKey, this);
        if (RangeStart is { } from) message.Headers.Range = new RangeHeaderValue(from, null);
        if (FormFields != null) message.Content = new FormUrlEncodedContent(FormFields);
        else if (Method == HttpMethod.Post) message.Content = new ByteArrayContent([]);
        return message;
    }

    /// <summary>The whole body, read no further than <see cref="MaxBodyBytes"/>.</summary>
    async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        var announced = content.Headers.ContentLength;
        if (announced > MaxBodyBytes) throw TooLong($"announces {announced} bytes");
        using var source = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream((int)Math.Min(announced ?? 0, Array.MaxLength));
        var buffer = ArrayPool<byte>.Shared.Rent(BodyReadSize);
        try
        {
            int n;
            while ((n = await source.ReadAsync(buffer.AsMemory(0, BodyReadSize), token).ConfigureAwait(false)) > 0)
            {
                Interlocked.Add(ref received, n);
                if (body.Length + n > MaxBodyBytes) throw TooLong("goes on past it");
                body.Write(buffer, 0, n);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
        // A body of its announced length fills the buffer exactly: it is handed over without a copy.
        return body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
    }

    InvalidDataException TooLong(string what) => new($"the reply {what}: replies stop at {MaxBodyBytes} bytes");

    async Task ReadFragmentsAsync(HttpContent content, CancellationToken token)
    {
        using var body = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        while (true)
        {
            await room!.WaitAsync(token).ConfigureAwait(false);
            var buffer = FragmentBuffers.Rent(FragmentSize);
            int n;
            try { n = await body.ReadAsync(buffer.AsMemory(0, FragmentSize), token).ConfigureAwait(false); }
            catch
            {
                FragmentBuffers.Return(buffer);
                throw;
            }
            if (n == 0)
            {
                FragmentBuffers.Return(buffer);
                return;
            }
            Interlocked.Add(ref received, n);
            waiting.Enqueue(new ArraySegment<byte>(buffer, 0, n));
        }
    }

    /// <summary>One frame's share: the reply's head, the fragments that came, the end or the time-out.</summary>
    void Step(double now)
    {
        if (IsOver) return;
        if (State == HttpTransferState.Queued && head != null) State = HttpTransferState.Processing;
        var got = Interlocked.Read(ref received);
        if (got != seenReceived)
        {
            seenReceived = got;
            lastActivity = now;
        }
        if (!waiting.IsEmpty) Deliver();
        if (IsOver) return;
        // The reading side queues its last fragment before it sets the outcome.
        if (outcome is { } end && waiting.IsEmpty)
        {
            Body = end.Body;
            End(end.State, end.Error);
            return;
        }
        // The frame clock decides the connect time-out, like the request's: a paused or stepped clock pauses both.
        if (head == null && Volatile.Read(ref connecting) > 0 && now - sentAt > ConnectTimeout)
        {
            End(HttpTransferState.ConnectionTimedOut, $"no connection within {ConnectTimeout} s");
            return;
        }
        var since = RequestTimeoutIsIdle ? lastActivity : sentAt;
        if (now - since > RequestTimeout)
            End(HttpTransferState.TimedOut, RequestTimeoutIsIdle ? $"no data for {RequestTimeout} s" : $"no reply within {RequestTimeout} s");
    }

    void Deliver()
    {
        while (waiting.TryDequeue(out var fragment)) batch.Add(fragment);
        try
        {
            foreach (var fragment in batch) delivered += fragment.Count;
            try { FragmentsReady?.Invoke(this, batch); }
            catch (Exception e) { EngineLog.Exception(e); }
            if (IsOver) return;
            try { ProgressChanged?.Invoke(this, delivered, ContentLength ?? -1); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        finally
        {
            foreach (var fragment in batch) Recycle(fragment);
            batch.Clear();
        }
    }

    void Recycle(ArraySegment<byte> fragment)
    {
        FragmentBuffers.Return(fragment.Array!);
        room!.Release();
    }

    void End(HttpTransferState state, string? error)
    {
        State = state;
        Error = error;
        if (state != HttpTransferState.Finished) cancel.Cancel();
        while (waiting.TryDequeue(out var fragment)) Recycle(fragment);
        var finished = Finished;
        Finished = null;
        try { finished?.Invoke(this); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
