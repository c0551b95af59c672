using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The dependency manifest of a whole bundle set, as the manifest bundle stores it.</summary>
public sealed class ManifestDocument
{
    /// <summary>The asset name of the manifest inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    [JsonPropertyName("bundles")] public List<ManifestBundleRecord> Bundles { get; set; } = new();
}
