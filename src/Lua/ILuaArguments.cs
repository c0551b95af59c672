namespace Lua;

/// <summary>
/// The arguments of a call with more of them than the typed overloads take, pushed by the caller's own code in order,
/// so that neither an array nor a boxed number is made per call.
/// </summary>
public interface ILuaArguments
{
    int Count { get; }

    void PushTo(LuaArgumentWriter writer);
}
