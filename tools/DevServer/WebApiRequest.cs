namespace DevServer;

/// <summary>
/// One request the web API stand-in took: its endpoint, its query as sent, its decoded parameters, and whether its sign
/// and time held.
/// </summary>
public sealed record WebApiRequest(string Endpoint, string Query, IReadOnlyDictionary<string, string> Parameters, bool SignAccepted, bool TimeAccepted);
