namespace Lua;

public enum ScriptMembers
{
    /// <summary>Every public member the type declares.</summary>
    AllPublic,

    /// <summary>Only the members marked [ScriptVisible].</summary>
    Listed,
}
