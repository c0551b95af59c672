using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One bundle of the manifest with its direct dependencies and all of them, deepest first.</summary>
public sealed class ManifestBundleRecord
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("direct")] public List<string> Direct { get; set; } = new();
    [JsonPropertyName("all")] public List<string> All { get; set; } = new();
}
