using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The "bundle.json" entry at the head of every bundle: what the bundle is and which assets it holds.
/// The content build writes it and the bundle reader trusts nothing in it until checked.
/// </summary>
public sealed class BundleDocument
{
    public const int CurrentFormat = 1;
    public const string FileExtension = ".vantor3d";
    public const string EntryName = "bundle.json";
    public const string AssetsKind = "assets";
    public const string ScenesKind = "scenes";

    [JsonPropertyName("format")] public int Format { get; set; } = CurrentFormat;

    /// <summary>The bundle's file name with extension, lower case.</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>"assets", or "scenes" for a bundle that holds only scenes.</summary>
    [JsonPropertyName("kind")] public string Kind { get; set; } = AssetsKind;

    [JsonPropertyName("assets")] public List<BundleAssetRecord> Assets { get; set; } = new();
}
