using Engine;
using ScriptFramework;

// Reading, cutting frames, delivering them to the scripts and writing the scripts' buffers.
public sealed partial class SocketClient
{
    const double DeliveryBudgetSeconds = 0.05;
    const int MaxWritesPerFrame = 5;

    /// <summary>Bytes read per frame at most: 60 MiB a second at 60 frames, and a frame's cutting stays short.</summary>
    const int ReadBytesPerFrame = 1 << 20;

    // Bytes taken from the scripts' buffers wait in the backlog while one write is in flight: overlapping writes
    // on one socket could interleave on the wire. The two streams swap when the next write starts.
    MemoryStream sendBacklog = new(), sendInFlight = new();
    bool writeInFlight;

    /// <summary>
    /// Takes every read that has finished, starting the next at once, until the socket has nothing more or the frame's
    /// byte budget is spent: a read that finds bytes waiting finishes as it starts, so what arrives per frame follows
    /// the network, not the frame rate.
    /// </summary>
    void Select()
    {
        if (mRecvResult != null)
        {
            if (!m_Client!.Connected)
            {
                OnDisconnected("Client.Connected is false!");
                return;
            }
            for (var taken = 0; mRecvResult is { IsCompleted: true } && taken < ReadBytesPerFrame;)
            {
                // The peer's going waits for the next frame, so the frames it sent first reach the scripts before it.
                if (taken > 0 && mRecvResult.EndedWithNothing) break;
                int bytesRead;
                try { bytesRead = m_Client!.EndRead(); }
                catch (Exception e)
                {
                    OnDisconnected("Read Stream Excpetion!ex=" + e.Message);
                    return;
                }
                if (bytesRead < 1)
                {
                    OnDisconnected("bytesRead < 1");
                    return;
                }
                taken += bytesRead;
                Receive(bytesRead);
                // A frame the peer announced too long has closed the connection.
                if (m_Client == null) return;
                try
                {
                    m_Client.ClearByteBuffer();
                    mRecvResult = m_Client.BeginRead();
                }
                catch (Exception e)
                {
                    EngineLog.Warning("OnRead BeginRead Exception msg=" + e.Message);
                    OnDisconnected("Client Exception!" + e.Message);
                    return;
                }
            }
        }
        if (m_Client is { Connected: false }) OnDisconnected("Client Disconnect");
    }

    /// <summary>
    /// Takes the read bytes in and cuts every whole frame they complete; an incomplete header or body waits for the
    /// next read. A length the peer announces beyond the cap, or below zero, drops the connection, so memory never
    /// grows with it; the frames cut before it stay queued.
    /// </summary>
    void Receive(int bytesRead)
    {
        if (!sInputEvents.Append(m_Client!.getByteBuffer().AsSpan(0, bytesRead), MaxFrameBodyLength, out var badLength))
            OnDisconnected($"Bad frame length {badLength}");
    }

    /// <summary>Oldest first until none wait or more than the frame's budget has passed; at least one per frame.</summary>
    void ProcInputMsg()
    {
        if (!sInputEvents.HasFrame) return;
        var started = Time.RealTimeSinceStartupAsDouble;
        // The precise clock costs about as much as a small frame's own delivery: it is read only once the cheap
        // one can no longer rule out that the budget has passed.
        var coarseStarted = Time.CoarseRealTime;
        var surelyWithin = DeliveryBudgetSeconds - Time.CoarseRealTimeLag;
        // The handler may connect again or close, which clears or keeps the queue: it is read afresh each time. The
        // frame is taken before the call, so one whose handler fails is not delivered again.
        while (sInputEvents.TryTake(out var id, out var body))
        {
            mCall_OnData?.Call(id, body);
            if (Time.CoarseRealTime - coarseStarted < surelyWithin) continue;
            if (Time.RealTimeSinceStartupAsDouble - started > DeliveryBudgetSeconds) break;
        }
    }

    /// <summary>At most five buffers per frame, their bytes taken now, written in the order queued.</summary>
    void ProcOutputMsg()
    {
        for (var i = 0; i < MaxWritesPerFrame && sOutputEvents.Count > 0; i++)
        {
            var bytes = sOutputEvents.Dequeue().ToBytes();
            if (m_Client is not { Connected: true })
            {
                EngineLog.Error("client.connected----->>false");
                OnDisconnected("");
                return;
            }
            sendBacklog.Write(bytes);
        }
        PumpWrite();
    }

    /// <summary>Ends the write in flight when it has finished and starts the next with everything waiting.</summary>
    void PumpWrite()
    {
        var client = m_Client;
        if (client == null) return;
        var write = client.WriteOperation;
        try
        {
            if (writeInFlight)
            {
                if (!write.IsCompleted) return;
                var sent = write.End();
                if (sent < write.Count)
                {
                    write.SetBuffer(write.Offset + sent, write.Count - sent);
                    write.Start(client.Client, receive: false);
                    return;
                }
                writeInFlight = false;
            }
            if (sendBacklog.Length == 0) return;
            (sendBacklog, sendInFlight) = (sendInFlight, sendBacklog);
            sendBacklog.SetLength(0);
            write.SetBuffer(sendInFlight.GetBuffer(), 0, (int)sendInFlight.Length);
            writeInFlight = true;
            write.Start(client.Client, receive: false);
        }
        catch (Exception e)
        {
            EngineLog.Error("WriteMessage Err!Exception =" + e.Message);
            OnDisconnected(e.Message);
        }
    }

    void ResetWrites()
    {
        sendBacklog.SetLength(0);
        // A write still in flight on the closed socket keeps its buffer until it ends.
        if (writeInFlight) sendInFlight = new MemoryStream();
        writeInFlight = false;
    }
}
