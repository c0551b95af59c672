using Engine;
using Lua;

/// <summary>
/// The shell's single HTTP request service: text GETs, form POSTs and image GETs, each answered once on the main thread.
/// A request starts at once, or waits in a queue that starts one per frame while fewer than four are in progress. When
/// the in-progress list has stayed full for more than 30 s of game time, the requests older than that leave it (they
/// still complete and call back).
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class HttpAgent : IMonoMgr
{
    public const int MaxProcessingCount = 4;
    public const int DefaultConnectTimeout = 10;
    public const int DefaultRequestTimeout = 10;

    /// <summary>Game seconds of a full list after which it counts as locked, and the age of the requests that then go.</summary>
    const float LockedTooLong = 30f;

    const string GetFailed = "HttpGet Failed! url={0}, code={1}";
    const string PostFailed = "HttpPost Failed! url={0}, code={1}";
    const string TextureFailed = "HttpGetTexture Failed! url={0}, code={1}";

    internal readonly LinkedList<Request> mWaitQueue = new();
    internal readonly LinkedList<Request> mProcessingQueue = new();
    bool mIsLockQueue;
    float mLastLockQueueTime;

    /// <summary>A request with the game time it was sent at.</summary>
    internal sealed class Request
    {
        public Request(HttpTransfer transfer)
        {
            Transfer = transfer;
            Node = new LinkedListNode<Request>(this);
        }

        public readonly HttpTransfer Transfer;
        public readonly LinkedListNode<Request> Node;
        public float StartTime;
    }

    /// <summary>The client keeps connections alive and caches no replies from its first use on: there is nothing left to set.</summary>
    [ScriptVisible]
    public override bool Init() => true;

    /// <summary>GET; <paramref name="action"/> hears the reply text, or null on failure. Time-outs in whole seconds.</summary>
    public void HttpGet(string url, Action<string?>? action, bool queued,
        int connectTimeout = DefaultConnectTimeout, int requestTimeout = DefaultRequestTimeout) =>
        Start(Transfer(url, HttpMethod.Get, null, connectTimeout, requestTimeout), queued,
            t => action?.Invoke(Succeeded(t, GetFailed) ? t.BodyText() : null));

    /// <summary>The scripts' GET: the function hears the reply text, or "" on failure, and is released after its call.</summary>
    [ScriptVisible]
    public void HttpGet(string url, LuaFunction? funcCallback, bool queued,
        int connectTimeout = DefaultConnectTimeout, int requestTimeout = DefaultRequestTimeout) =>
        HttpGet(url, text => ScriptHandles.CallOnce(ref funcCallback, text ?? ""), queued, connectTimeout, requestTimeout);

    /// <summary>Form POST of the fields in their order (none when null); <paramref name="action"/> hears (reply text or null, tag).</summary>
    public void HttpPost(string url, IEnumerable<KeyValuePair<string, string>>? postDataFields, Action<string?, int>? action, bool queued,
        int tag, int connectTimeout = DefaultConnectTimeout, int requestTimeout = DefaultRequestTimeout) =>
        Start(Transfer(url, HttpMethod.Post, postDataFields?.ToList(), connectTimeout, requestTimeout), queued,
            t => action?.Invoke(Succeeded(t, PostFailed) ? t.BodyText() : null, tag));

    /// <summary>The scripts' POST: the fields are a table of texts (sent in key order); the function hears (text or nil, tag).</summary>
    [ScriptVisible]
    public void HttpPost(string url, LuaTable? fields, LuaFunction? callback, bool queued, int tag,
        int connectTimeout = DefaultConnectTimeout, int requestTimeout = DefaultRequestTimeout)
    {
        var pairs = fields?.StringPairs();
        fields?.Dispose();
        HttpPost(url, pairs, (text, t) => ScriptHandles.CallOnce(ref callback, text, t), queued, tag, connectTimeout, requestTimeout);
    }

    /// <summary>GET of a PNG, JPEG or TGA image on the client's own time-outs; <paramref name="action"/> hears the texture, or null on failure.</summary>
    public void HttpGetTexture(string url, Action<Texture2D?>? action, bool queued) =>
        Start(new HttpTransfer(url, HttpMethod.Get) { MaxBodyBytes = MaxReplyBytes }, queued, t => action?.Invoke(Decoded(t)));

    [ScriptVisible]
    public void HttpGetTexture(string url, LuaFunction? callback, bool queued) =>
        HttpGetTexture(url, texture => ScriptHandles.CallOnce(ref callback, texture), queued);

    static HttpTransfer Transfer(string url, HttpMethod method, IReadOnlyList<KeyValuePair<string, string>>? fields, int connectTimeout, int requestTimeout) =>
        new(url, method) { FormFields = fields, ConnectTimeout = connectTimeout, RequestTimeout = requestTimeout, MaxBodyBytes = MaxReplyBytes };

    /// <summary>The start-up configuration's limit on a reply's body; a value of 0 or less would fail every reply and stands for the default.</summary>
    static long MaxReplyBytes => StaticConfig.data?.MaxReplyBytes is long limit and > 0 ? limit : HttpTransfer.DefaultMaxBodyBytes;

    void Start(HttpTransfer transfer, bool queued, Action<HttpTransfer> answer)
    {
        var request = new Request(transfer);
        transfer.Finished = t =>
        {
            if (request.Node.List == mProcessingQueue) mProcessingQueue.Remove(request.Node);
            try { answer(t); }
            catch (Exception e) { EngineLog.Error($"[HttpAgent.OnRequestFinished] url={LoggedUrl.Of(t.Url)}: the callback failed: {e}"); }
        };
        if (queued) mWaitQueue.AddLast(request.Node);
        else Send(request);
    }

    void Send(Request request)
    {
        mProcessingQueue.AddLast(request.Node);
        request.StartTime = Time.GameTime;
        request.Transfer.Send();
    }

    static bool Succeeded(HttpTransfer t, string failure)
    {
        if (t.IsSuccess) return true;
        Fail(t, failure);
        return false;
    }

    /// <summary>The failure line, then why the transport gave up when it says.</summary>
    static void Fail(HttpTransfer t, string failure)
    {
        EngineLog.Error(string.Format(failure, LoggedUrl.Of(t.Url), t.StatusCode));
        if (t.Error != null) EngineLog.Warning($"[HttpAgent.OnRequestFinished] url={LoggedUrl.Of(t.Url)}: {t.Error}");
    }

    /// <summary>A body that is not a readable image fails like a bad status.</summary>
    static Texture2D? Decoded(HttpTransfer t)
    {
        if (!t.IsSuccess)
        {
            Fail(t, TextureFailed);
            return null;
        }
        var name = Uri.TryCreate(t.Url, UriKind.Absolute, out var uri) ? Path.GetFileNameWithoutExtension(uri.AbsolutePath) : "";
        var texture = Texture2D.LoadImage(t.Body, name);
        if (texture == null) Fail(t, TextureFailed);
        return texture;
    }

    protected override void Update()
    {
        if (mProcessingQueue.Count < MaxProcessingCount)
        {
            mIsLockQueue = false;
            if (mWaitQueue.First is { } next)
            {
                mWaitQueue.Remove(next);
                Send(next.Value);
            }
            return;
        }
        var now = Time.GameTime;
        if (!mIsLockQueue)
        {
            mIsLockQueue = true;
            mLastLockQueueTime = now;
        }
        if (now - mLastLockQueueTime <= LockedTooLong) return;
        // The flag and its time stay: while the list stays full, the check repeats every frame.
        EngineLog.Error("[HttpAgent.Update]may be locked too long! so clear!");
        for (var node = mProcessingQueue.First; node != null;)
        {
            var following = node.Next;
            if (now - node.Value.StartTime > LockedTooLong) mProcessingQueue.Remove(node);
            node = following;
        }
    }
}
