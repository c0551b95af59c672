using Engine;
using Lua;
using ScriptFramework;

/// <summary>
/// The scripts' table of numbered game-server connections, ticked by <see cref="Core"/> once per frame. Only
/// <see cref="TryConnect"/> checks the id; any other call with an id outside the table raises a script error.
/// </summary>
[ScriptVisible]
public sealed class NetworkManager : IMgr
{
    SocketClient[]? mConnectors;

    /// <summary>A further manager that nothing ticks; the registered one is <see cref="Core.NetworkMgr"/>.</summary>
    public NetworkManager() { }

    public override bool Init() => true;

    /// <summary>A new table of connections 0 to count - 1; those of an earlier table are closed without telling the scripts.</summary>
    public void InitConnectors(int maxConnCount)
    {
        Unload();
        mConnectors = new SocketClient[Math.Max(0, maxConnCount)];
        for (var i = 0; i < mConnectors.Length; i++) mConnectors[i] = new SocketClient { mId = i };
    }

    /// <summary>Data (id, body), disconnect, connect success and connect failure; any may be nil. Replaces all four.</summary>
    public void RegisterLuaCallback(int connid, LuaFunction? _callOnData, LuaFunction? _callOnDisconnect,
        LuaFunction? _callOnConnectSuccess, LuaFunction? _callOnConnectFail)
    {
        // The binding made new handles for this call: the connection owns them from here, or they go now.
        if (!IsValid(connid))
        {
            _callOnData?.Dispose();
            _callOnDisconnect?.Dispose();
            _callOnConnectSuccess?.Dispose();
            _callOnConnectFail?.Dispose();
        }
        Connector(connid, nameof(RegisterLuaCallback)).RegisterLuaCallback(_callOnData, _callOnDisconnect, _callOnConnectSuccess, _callOnConnectFail);
    }

    public void TryConnect(int connid, string address, int port)
    {
        if (!IsValid(connid))
        {
            EngineLog.Error("TryConnect connid beyond limit!connid=" + connid);
            return;
        }
        mConnectors![connid].TryConnect(address, port);
    }

    /// <summary>Applies when the next connection of this id is established.</summary>
    public void SetEnableNoDelay(int connid, bool bEnbale) => Connector(connid, nameof(SetEnableNoDelay)).mbEnableNoDelay = bEnbale;

    /// <summary>The buffer's bytes are taken when it is written, not now.</summary>
    public void SendMessage(int connid, ByteBuffer buffer) => Connector(connid, nameof(SendMessage)).SendMessage(buffer);

    public SocketStateTypeDefine GetConnectState(int connid) => Connector(connid, nameof(GetConnectState)).State;

    public bool HasInputMsg(int connid) => Connector(connid, nameof(HasInputMsg)).HasInputMsg;

    public void CloseConnect(int connid) => Connector(connid, nameof(CloseConnect)).CloseConnect();

    /// <summary>The scripts' heartbeat timed out.</summary>
    public void OnDisconnect(int connid) => Connector(connid, nameof(OnDisconnect)).OnDisconnected("HeartBeat Timeout");

    /// <summary>
    /// The scripts' own resume check. It hides the registry's pause notice on purpose: that one keeps the
    /// base's empty handler, so only the scripts decide when connections are checked.
    /// </summary>
    public new void OnApplicationPause(bool pause)
    {
        if (mConnectors == null) return;
        foreach (var connector in mConnectors) connector.OnApplicationPause(pause);
    }

    public override void Update()
    {
        // The table may be replaced by a handler during the walk; the rest of the old one has nothing left to do.
        var connectors = mConnectors;
        if (connectors == null) return;
        for (var i = 0; i < connectors.Length; i++) connectors[i].Update();
    }

    /// <summary>The scripts let go first, then every connection closes without calling them.</summary>
    public override void OnDestroy()
    {
        EngineLog.Log("~NetworkManager was destroy");
        ScriptInterface.Call("Network.Unload", true);
        Unload();
    }

    /// <summary>Closes every connection and releases its handles; no script handler is called.</summary>
    public void Unload()
    {
        if (mConnectors == null) return;
        foreach (var connector in mConnectors) connector.OnDestroy();
    }

    public void SetMonitorBadNetWork(int connid, float sendDelayMin, float sendDelayMax, float recvDelayMin, float recvDelayMax, float disconnectInterval) { }

    public void SendLoopBackMessage(int connid, ByteBuffer buffer) { }

    internal bool IsValid(int connid) => mConnectors != null && connid >= 0 && connid < mConnectors.Length;

    SocketClient Connector(int connid, string operation)
    {
        if (mConnectors == null) throw new InvalidOperationException($"[NetworkManager.{operation}] no connections yet: call InitConnectors first");
        if (!IsValid(connid)) throw new ArgumentOutOfRangeException(nameof(connid), $"[NetworkManager.{operation}] no connection {connid}: the table holds 0 to {mConnectors.Length - 1}");
        return mConnectors[connid];
    }
}
