using System.Diagnostics.CodeAnalysis;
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
        if (TryRead<T>(json, out var record, out var failure)) return record;
        EngineLog.Error($"[JsonRecord.Read] {typeof(T).Name}: {failure}");
        return null;
    }

    /// <summary>Like <see cref="Read{T}"/>, but silent: the caller reports the failure text in its own words.</summary>
    public static bool TryRead<T>(string? json, [NotNullWhen(true)] out T? record, out string failure) where T : class
    {
        record = null;
        failure = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            failure = "empty text";
            return false;
        }
        try { record = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e) { failure = e.Message; }
        if (record != null) return true;
        if (failure.Length == 0) failure = "the text is null";
        return false;
    }

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, WriteOptions);
}
