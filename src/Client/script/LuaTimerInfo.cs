using Lua;

/// <summary>One pending script timer.</summary>
public sealed class LuaTimerInfo
{
    public int id = -1;

    /// <summary>Cleared once the timer has fired.</summary>
    public LuaFunction? func;

    /// <summary>Unscaled seconds since the timer was added.</summary>
    public float deltaTime;

    public float eventTime;

    /// <summary>The single argument the function receives.</summary>
    public uint param;

    /// <summary>The timer owns the handle and releases it after the call (or on removal).</summary>
    public bool disposeFunc = true;
}
