using Lua;

namespace Conformance;

/// <summary>Lists its visible members one by one; the rest stay hidden.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public class Secretive
{
    [ScriptVisible]
    public int Shown = 1;

    public int Hidden = 2;

    [ScriptVisible]
    public static string Hello() => "hi";

    public static string Secret() => "no";
}
