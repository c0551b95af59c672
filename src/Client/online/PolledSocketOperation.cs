using System.Net.Sockets;

/// <summary>
/// A socket read or write whose end the main thread polls once per frame. The socket's completion thread only
/// marks it finished; the result is read on the main thread. Reused for every operation of its kind.
/// </summary>
internal sealed class PolledSocketOperation : SocketAsyncEventArgs
{
    volatile bool finished = true;

    public bool IsCompleted => finished;

    /// <summary>Starts the operation on the buffer set; what the socket throws on starting is passed on.</summary>
    internal void Start(Socket socket, bool receive)
    {
        finished = false;
        try
        {
            if (!(receive ? socket.ReceiveAsync(this) : socket.SendAsync(this))) finished = true;
        }
        catch
        {
            finished = true;
            throw;
        }
    }

    /// <summary>The bytes moved, or the socket's error as an exception.</summary>
    internal int End()
    {
        if (SocketError != SocketError.Success) throw new SocketException((int)SocketError);
        return BytesTransferred;
    }

    /// <summary>Finished with nothing moved, or with an error: for a read, the peer is gone.</summary>
    internal bool EndedWithNothing => finished && (SocketError != SocketError.Success || BytesTransferred == 0);

    protected override void OnCompleted(SocketAsyncEventArgs e) => finished = true;
}
