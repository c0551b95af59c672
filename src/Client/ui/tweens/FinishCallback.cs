using Lua;

namespace CvUIFrameWork;

/// <summary>
/// One finish callback of a tween: something to call without arguments, native or a script function, and whether it
/// runs once. Two entries are equal when they call the same thing. An entry that holds a script function owns its
/// handle: whoever keeps the entry releases it once it is dropped.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class FinishCallback : IEquatable<FinishCallback>
{
    readonly Action? mAction;
    LuaFunction? mFunction;

    [ScriptVisible]
    public bool oneShot;

    public FinishCallback(Action action, bool oneShot = false)
    {
        mAction = action;
        this.oneShot = oneShot;
    }

    [ScriptVisible]
    public FinishCallback(LuaFunction function, bool oneShot = false)
    {
        mFunction = function;
        this.oneShot = oneShot;
    }

    /// <summary>Calls the callable; a released script function is not called.</summary>
    public void Execute()
    {
        if (mAction != null) mAction();
        else if (mFunction is { IsAlive: true } f) f.Call();
    }

    static readonly Action Nothing = () => { };

    /// <summary>An entry with the same callable and its own hold on it (one that calls nothing, for a released function).</summary>
    public FinishCallback Copy(bool oneShot) =>
        mAction != null ? new FinishCallback(mAction, oneShot)
        : mFunction is { IsAlive: true } f ? new FinishCallback(f.Copy(), oneShot)
        : new FinishCallback(Nothing, oneShot);

    /// <summary>Lets go of the script function; a native callable needs nothing.</summary>
    public void Release()
    {
        mFunction?.Dispose();
        mFunction = null;
    }

    public bool Equals(FinishCallback? other) =>
        other is not null && (ReferenceEquals(this, other)
            || (mAction != null ? mAction.Equals(other.mAction) : mFunction != null && mFunction.Equals(other.mFunction)));

    public override bool Equals(object? obj) => obj is FinishCallback e && Equals(e);

    public override int GetHashCode() => mAction?.GetHashCode() ?? mFunction?.GetHashCode() ?? 0;
}
