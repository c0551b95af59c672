using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One asset of a bundle: where it came from, what it is and which zip entry holds it.</summary>
public sealed class BundleAssetRecord
{
    /// <summary>The asset path in the content sources, with "/" separators ("ui/icons/gold.png").</summary>
    [JsonPropertyName("path")] public string Path { get; set; } = "";

    /// <summary>The bare file name with extension ("gold.png").</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>The asset kind that picks its importers (see <see cref="AssetKinds"/>).</summary>
    [JsonPropertyName("type")] public string Type { get; set; } = "";

    /// <summary>The zip entry with the asset's bytes.</summary>
    [JsonPropertyName("entry")] public string Entry { get; set; } = "";

    /// <summary>Asset paths this asset refers to, in this bundle or in the bundles it depends on.</summary>
    [JsonPropertyName("refs")] public List<string> Refs { get; set; } = new();
}
