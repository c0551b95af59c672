namespace DevServer;

/// <summary>One version's archive: the bundles that changed since the version before, with the index and manifest.</summary>
public sealed record UpdateArchive(string Version, string Name, byte[] Bytes, string Hash, IReadOnlyList<string> Files);
