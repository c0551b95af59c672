namespace ContentBuild;

/// <summary>One asset as the build plans it: its asset path, its source file, its bundle and entry, and what it refers to.</summary>
internal sealed record SourceAsset(string Path, string Source, string Bundle, string Kind, string Entry)
{
    public List<string> Refs { get; } = new();
}
