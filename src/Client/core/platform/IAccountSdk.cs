namespace Client.Platform;

/// <summary>
/// The platform's account and payment SDK, reached through its activity object: methods called by name, most of
/// them answered later by the name of a result handler with one JSON text.
/// </summary>
public interface IAccountSdk
{
    /// <summary>Calls the method; its result for the few that answer at once (texts), else null. A failure throws.</summary>
    object? Call(string method, object?[] args);
}
