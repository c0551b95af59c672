using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// The JSON texts of the account SDK and the web API: flat objects of text members written with a JSON writer (so
/// quotes and backslashes in a value stay inside it), and replies read with the rule that a member which is absent
/// or null counts as missing.
/// </summary>
internal static class SdkJson
{
    static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>An object of the text members in their order, without spaces; a null value is written as empty text.</summary>
    public static string Object(params ReadOnlySpan<(string name, string? value)> members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, Compact))
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members) writer.WriteString(name, value ?? "");
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The text as a JSON object, or null (with the reason) when it is none.</summary>
    public static JsonDocument? ParseObject(string? text, out string problem)
    {
        problem = "";
        if (string.IsNullOrEmpty(text))
        {
            problem = "the text is empty";
            return null;
        }
        try
        {
            var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document;
            problem = $"the text is a JSON {document.RootElement.ValueKind}, not an object";
            document.Dispose();
        }
        catch (JsonException e) { problem = e.Message; }
        return null;
    }

    public static bool Has(JsonElement json, string name, out JsonElement value) =>
        json.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    public static bool Has(JsonElement json, string name) => Has(json, name, out _);

    /// <summary>The member's text; false with the reason when it is missing or of another type.</summary>
    public static bool TryText(JsonElement json, string name, out string text, out string problem)
    {
        text = "";
        problem = "";
        if (!Has(json, name, out var value)) problem = $"the member \"{name}\" is missing";
        else if (value.ValueKind != JsonValueKind.String) problem = $"the member \"{name}\" is a {value.ValueKind}, not a text";
        else text = value.GetString()!;
        return problem.Length == 0;
    }

    /// <summary>The member as a 32-bit integer; false with the reason when it is of another type or no such integer.</summary>
    public static bool TryInt(JsonElement value, out int number, out string problem)
    {
        number = 0;
        problem = value.ValueKind != JsonValueKind.Number ? $"the value is a {value.ValueKind}, not a number"
            : value.TryGetInt32(out number) ? "" : $"the number {value.GetRawText()} is no 32-bit integer";
        return problem.Length == 0;
    }
}
