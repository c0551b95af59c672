using System.Net.Sockets;

/// <summary>
/// A TCP client with what one game-server connection keeps beside its socket: the received bytes not yet cut
/// into frames, a little-endian reader over them, and the buffer every read fills.
/// </summary>
public sealed class TcpClientEx : TcpClient
{
    public const int ReadBufferSize = 32768;

    readonly MemoryStream memStream = new();
    readonly BinaryReader reader;
    readonly byte[] byteBuffer = new byte[ReadBufferSize];

    public TcpClientEx(AddressFamily family) : base(family)
    {
        reader = new BinaryReader(memStream);
        ReadOperation.SetBuffer(byteBuffer, 0, byteBuffer.Length);
    }

    /// <summary>The one read that may be outstanding, always into <see cref="getByteBuffer"/>.</summary>
    internal PolledSocketOperation ReadOperation { get; } = new();

    /// <summary>The one write that may be in flight.</summary>
    internal PolledSocketOperation WriteOperation { get; } = new();

    public void ClearByteBuffer() => Array.Clear(byteBuffer);

    public byte[] getByteBuffer() => byteBuffer;

    public MemoryStream getMemStream() => memStream;

    public BinaryReader getBinaryReader() => reader;

    /// <summary>Starts a read of up to <see cref="ReadBufferSize"/> bytes.</summary>
    internal PolledSocketOperation BeginRead()
    {
        ReadOperation.Start(Client, receive: true);
        return ReadOperation;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing) return;
        // An operation still outstanding on the closed socket frees its arguments when it ends.
        ReadOperation.Dispose();
        WriteOperation.Dispose();
        reader.Dispose();
    }
}
