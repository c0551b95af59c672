using Lua;

/// <summary>What the application was started to show: the sample game, or one of its demo scenes by name.</summary>
[ScriptVisible]
public static class SampleHost
{
    /// <summary>The demo named on the command line ("--demo NAME"); empty for the sample game itself.</summary>
    public static string Demo { get; set; } = "";
}
