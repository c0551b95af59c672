using System.Net;
using System.Net.Sockets;
using Engine;
using Lua;
using ScriptFramework;

/// <summary>
/// One numbered game-server connection: connects with a time-out, polls its socket once per frame, cuts the
/// received stream into frames for the scripts' data handler and writes the scripts' buffers a few per frame.
/// Everything runs on the main thread; the socket's completion thread only marks operations finished.
/// </summary>
public sealed partial class SocketClient
{
    /// <summary>An attempt still pending this long after its request fails.</summary>
    const long ConnectTimeOutMs = 5001;

    /// <summary>The largest frame body a peer may announce; a longer one drops the connection.</summary>
    public static int MaxFrameBodyLength { get; set; } = 16 * 1024 * 1024;

    /// <summary>Name resolution: the system's resolver.</summary>
    internal static Func<string, IPAddress[]> ResolveHost = Dns.GetHostAddresses;

    /// <summary>Starts the connect of a client to an address.</summary>
    internal static Func<TcpClientEx, IPAddress, int, Task> StartConnect = DefaultConnect;

    public int mId = -1;
    TcpClientEx? m_Client;
    TcpClientEx? m_ConnectingClient;
    PolledSocketOperation? mRecvResult;
    Task? mConnectResult;
    long nConnectTime;
    SocketStateTypeDefine mSocketState = SocketStateTypeDefine.eSTTD_NOT_CONNECT;
    readonly ReceivedFrames sInputEvents = new();
    readonly Queue<ByteBuffer> sOutputEvents = new();
    LuaFunction? mCall_OnData;
    LuaFunction? mCall_OnDisconnect;
    LuaFunction? mCall_OnConnectSuccess;
    LuaFunction? mCall_OnConnectFail;
    public bool mbEnableNoDelay;
    AddressFamily mAddressFamily = AddressFamily.InterNetwork;

    public SocketStateTypeDefine State => mSocketState;

    public bool HasInputMsg => sInputEvents.HasFrame;

    internal static void ResetSeams()
    {
        ResolveHost = Dns.GetHostAddresses;
        StartConnect = DefaultConnect;
    }

    static Task DefaultConnect(TcpClientEx client, IPAddress address, int port) => client.ConnectAsync(address, port);

    /// <summary>Takes the four handles, releasing the ones held before.</summary>
    public void RegisterLuaCallback(LuaFunction? onData, LuaFunction? onDisconnect, LuaFunction? onConnectSuccess, LuaFunction? onConnectFail)
    {
        ReleaseHandles();
        mCall_OnData = onData;
        mCall_OnDisconnect = onDisconnect;
        mCall_OnConnectSuccess = onConnectSuccess;
        mCall_OnConnectFail = onConnectFail;
    }

    /// <summary>Closes an established connection without telling the scripts, then starts a fresh attempt.</summary>
    public void TryConnect(string addr, int port)
    {
        if (mSocketState == SocketStateTypeDefine.eSTTD_ESTABLISHED)
        {
            Close();
            mSocketState = SocketStateTypeDefine.eSTTD_DIS_CONNECT;
        }
        sInputEvents.Clear();
        sOutputEvents.Clear();
        var address = Resolve(addr);
        if (address == null) OnConnectFailed();
        else ConnectServer(address, port);
    }

    /// <summary>Queued while the socket reports itself connected; dropped without a word otherwise.</summary>
    public void SendMessage(ByteBuffer buffer)
    {
        if (buffer == null || !buffer.IsWritable)
            throw new ArgumentException("[NetworkManager.SendMessage] needs a buffer made for writing and not closed");
        if (m_Client is { Connected: true }) sOutputEvents.Enqueue(buffer);
    }

    /// <summary>Closed by the scripts: nothing is reported, now or when the peer goes later.</summary>
    public void CloseConnect()
    {
        mSocketState = SocketStateTypeDefine.eSTTD_NOT_CONNECT;
        Close();
    }

    /// <summary>On resume, an established connection whose peer went while the game was away is dropped.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause || mSocketState != SocketStateTypeDefine.eSTTD_ESTABLISHED) return;
        // The socket's own flag changes only when an operation fails; a read that ended empty means the peer closed.
        if (m_Client is not { Connected: true } || mRecvResult is { EndedWithNothing: true })
            OnDisconnected("OnFocus Server Disconnected");
    }

    /// <summary>Everything let go without calling the scripts: the socket, a pending attempt and the four handles.</summary>
    public void OnDestroy()
    {
        mSocketState = SocketStateTypeDefine.eSTTD_NOT_CONNECT;
        Close();
        AbandonAttempt();
        ReleaseHandles();
    }

    /// <summary>The frame's work, chosen once: reading, delivery and writing while connected, else the pending attempt.</summary>
    public void Update()
    {
        if (m_Client != null)
        {
            Select();
            ProcInputMsg();
            ProcOutputMsg();
        }
        else if (m_ConnectingClient != null) PollConnect();
    }

    IPAddress? Resolve(string addr)
    {
        // A numeric address keeps its own family, so an IPv6 text gets an IPv6 socket.
        if (IPAddress.TryParse(addr, out var numeric))
        {
            mAddressFamily = numeric.AddressFamily;
            return numeric;
        }
        try
        {
            var found = ResolveHost(addr);
            if (found.Length == 0)
            {
                EngineLog.Error($"Dns.GetHostAddresses Error: addr={addr}");
                return null;
            }
            mAddressFamily = found[0].AddressFamily;
            return found[0];
        }
        catch (Exception e)
        {
            EngineLog.Error($"SendConnect Ex:{e.Message}, addr={addr}");
            return null;
        }
    }

    void ConnectServer(IPAddress ipAddress, int port)
    {
        // Taken first: a request while one is pending restarts that attempt's time-out.
        nConnectTime = Util.GetTime();
        if (m_Client != null || m_ConnectingClient != null)
        {
            EngineLog.Error("The socket is connecting, cannot connect again!");
            return;
        }
        try
        {
            EngineLog.Log($"[Socket] {mId} Begin ConnectServer: {ipAddress}:{port}");
            m_ConnectingClient = new TcpClientEx(mAddressFamily);
            mConnectResult = StartConnect(m_ConnectingClient, ipAddress, port);
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            m_Client = m_ConnectingClient;
            m_ConnectingClient = null;
            mConnectResult = null;
            OnConnectFailed();
        }
    }

    void PollConnect()
    {
        // The time-out is checked before completion: an attempt that completes as it runs out still fails.
        var now = Util.GetTime();
        if (now < nConnectTime || now - nConnectTime >= ConnectTimeOutMs)
        {
            AbandonAttempt();
            OnConnectFailed();
            return;
        }
        if (!mConnectResult!.IsCompleted) return;
        m_Client = m_ConnectingClient;
        m_ConnectingClient = null;
        // A refused connect is seen through the socket's own flag below.
        _ = mConnectResult.Exception;
        mConnectResult = null;
        bool connected;
        try
        {
            connected = m_Client!.Connected;
            if (connected)
            {
                m_Client.NoDelay = mbEnableNoDelay;
                m_Client.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.SendTimeout, 2000);
                m_Client.Client.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive, true);
                m_Client.ClearByteBuffer();
                mRecvResult = m_Client.BeginRead();
            }
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            connected = false;
        }
        if (connected) OnConnectSuccess();
        else OnConnectFailed();
    }

    /// <summary>The pending attempt's socket is closed; its connect may still end, unobserved by anyone but here.</summary>
    void AbandonAttempt()
    {
        mConnectResult?.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        mConnectResult = null;
        m_ConnectingClient?.Dispose();
        m_ConnectingClient = null;
    }

    void OnConnectSuccess()
    {
        EngineLog.Log($"[Socket] {mId} OnConnectSuccess!");
        mSocketState = SocketStateTypeDefine.eSTTD_ESTABLISHED;
        mCall_OnConnectSuccess?.Call();
    }

    void OnConnectFailed()
    {
        EngineLog.Log($"[Socket] {mId} OnConnectFailed!");
        Close();
        mSocketState = SocketStateTypeDefine.eSTTD_DIS_CONNECT;
        mCall_OnConnectFail?.Call();
    }

    /// <summary>Drops the connection; only the loss of an established one reaches the scripts.</summary>
    public void OnDisconnected(string msg)
    {
        EngineLog.Log($"[Socket] {mId} OnDisconnected!msg={msg}");
        Close();
        if (mSocketState != SocketStateTypeDefine.eSTTD_ESTABLISHED) return;
        mSocketState = SocketStateTypeDefine.eSTTD_DIS_CONNECT;
        mCall_OnDisconnect?.Call();
    }

    /// <summary>
    /// Shuts a connected socket down and closes it (a client that never connected is closed too, so no socket is
    /// left to the finalizer); unwritten buffers go, received frames stay queued.
    /// </summary>
    public void Close()
    {
        var client = m_Client;
        if (client != null)
        {
            if (client.Connected)
                try { client.Client.Shutdown(SocketShutdown.Both); }
                catch (Exception) { /* the peer may have gone first */ }
            try { client.Close(); }
            catch (Exception) { /* closing what is already broken */ }
        }
        m_Client = null;
        mRecvResult = null;
        sInputEvents.DropRest();
        sOutputEvents.Clear();
        ResetWrites();
    }

    void ReleaseHandles()
    {
        Release(ref mCall_OnData);
        Release(ref mCall_OnDisconnect);
        Release(ref mCall_OnConnectSuccess);
        Release(ref mCall_OnConnectFail);
    }

    static void Release(ref LuaFunction? handle)
    {
        handle?.Dispose();
        handle = null;
    }
}
