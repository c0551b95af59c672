using System.Text;

namespace Engine;

/// <summary>A text or binary file stored as it is: tables, configuration, scripts, raw bytes.</summary>
public sealed class TextAsset : EngineObject
{
    string? text;

    public TextAsset(byte[] bytes) => Bytes = bytes;

    public TextAsset(string text)
    {
        this.text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8, without a byte-order mark; decoded on first use.</summary>
    public string Text => text ??= Decode(Bytes);

    static string Decode(byte[] bytes)
    {
        var s = Encoding.UTF8.GetString(bytes);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }

    public override string ToString() => Text;
}
