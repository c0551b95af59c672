namespace Lua;

/// <summary>A Lua error that reached C#: the script's message and the Lua stack at the point of the error.</summary>
public sealed class LuaException : Exception
{
    const string TracebackMark = "\nstack traceback:";

    public LuaException(string message, string luaStackTrace = "") : base(message) => LuaStackTrace = luaStackTrace;

    public string LuaStackTrace { get; }

    /// <summary>Splits what the VM's error handler returns (message, then its traceback).</summary>
    internal static LuaException FromHandlerText(string? text)
    {
        text ??= "unknown Lua error";
        var at = text.IndexOf(TracebackMark, StringComparison.Ordinal);
        return at < 0 ? new LuaException(text) : new LuaException(text[..at], text[(at + 1)..]);
    }

    public override string ToString() => LuaStackTrace.Length == 0 ? Message : Message + "\n" + LuaStackTrace;
}
