namespace DevServer;

/// <summary>What the update server builds and how it serves it.</summary>
public sealed record UpdateServerOptions
{
    public const int DefaultPort = 8780;

    /// <summary>0: any free port.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The content the package ships, which the first version's overlay changes.</summary>
    public string Content { get; init; } = Path.Combine(Repository.Root, "content");

    /// <summary>The files the content build made (map files, fonts), which join the content; none when null.</summary>
    public string? Built { get; init; } = Path.Combine(Repository.Root, "build", "built");

    /// <summary>One overlay of the content per version, in a folder named after it ("1.0.1.1").</summary>
    public string Updates { get; init; } = Path.Combine(Repository.Root, "tools", "DevServer", "updates");

    /// <summary>Archives go out at this many bytes a second; 0 as fast as they can.</summary>
    public long Rate { get; init; }

    /// <summary>The shipped bundles to compare the base build with; none when null.</summary>
    public string? Package { get; init; } = Path.Combine(Repository.Root, "build", "package", "assetbundles");
}
