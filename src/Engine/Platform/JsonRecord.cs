using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Reads JSON into a record's public fields and properties; keys the text lacks keep the record's defaults.</summary>
public static class JsonRecord
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        PropertyNameCaseInsensitive = false,
    };

    static readonly JsonSerializerOptions WriteOptions = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>The record, or null (with an error line) when the text is not JSON of that shape.</summary>
    public static T? Read<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            EngineLog.Error($"[JsonRecord.Read] empty text for {typeof(T).Name}");
            return null;
        }
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e)
        {
            EngineLog.Error($"[JsonRecord.Read] {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, WriteOptions);
}
