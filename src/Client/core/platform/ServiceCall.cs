namespace Client.Platform;

/// <summary>One call a desktop stand-in of a platform service was given: service, operation and arguments as passed.</summary>
public sealed record ServiceCall(string Service, string Operation, object?[] Args);
