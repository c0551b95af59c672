/// <summary>Where an HTTP transfer stands; the names appear in the download's error lines.</summary>
internal enum HttpTransferState
{
    /// <summary>Made, not sent.</summary>
    Initial,

    /// <summary>Sent; no reply has arrived yet.</summary>
    Queued,

    /// <summary>The reply's head has arrived; its body is coming.</summary>
    Processing,

    /// <summary>The whole reply arrived, whatever its status code.</summary>
    Finished,

    /// <summary>The transport failed: refused, reset, cut off, unreadable.</summary>
    Error,

    /// <summary>The sender gave it up.</summary>
    Aborted,

    /// <summary>No connection within the connect time-out.</summary>
    ConnectionTimedOut,

    /// <summary>The request outlived its time-out.</summary>
    TimedOut,
}
