using Engine;

/// <summary>
/// Base of the scripts' faces of a component on the same object: the face finds it at its first call, and a call
/// made while there is none logs "[Face.Operation] object has no Component" and does nothing.
/// </summary>
public abstract class ScriptFace<TTarget> : Component where TTarget : Component
{
    TTarget? mTarget;

    /// <summary>The component the face stands for; null, with the error line, when the object has none.</summary>
    protected TTarget? Target(string operation)
    {
        if (mTarget != null) return mTarget;
        mTarget = GetComponent<TTarget>();
        if (mTarget == null) EngineLog.Error($"[{GetType().Name}.{operation}] {Name} has no {typeof(TTarget).Name}");
        return mTarget;
    }
}
