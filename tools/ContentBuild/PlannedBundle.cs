namespace ContentBuild;

/// <summary>One bundle as the build plans it.</summary>
internal sealed record PlannedBundle(string Name, string Kind, bool Enciphered)
{
    public List<SourceAsset> Assets { get; } = new();
    public SortedSet<string> Dependencies { get; } = new(StringComparer.Ordinal);
}
