using Engine;

/// <summary>
/// A stack of spare objects with on-get and on-release callbacks. It never makes objects: users check
/// <see cref="countInactive"/> and make one themselves when it is 0.
/// </summary>
public class ObjectPool<T> where T : class
{
    readonly Stack<T> m_Stack = new();
    readonly Action<T>? m_ActionOnGet;
    readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>Objects the pool made: it makes none, so this stays 0.</summary>
    public int countAll { get; private set; }

    public int countActive => countAll - countInactive;

    public int countInactive => m_Stack.Count;

    /// <summary>The spare released last; null (with an error line) when there is none.</summary>
    public T? Get()
    {
        if (!m_Stack.TryPop(out var element))
        {
            EngineLog.Error($"[ObjectPool.Get] no spare {typeof(T).Name}: check countInactive first");
            return null;
        }
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Stacks the object; the one already on top is refused, or it would be handed out twice.</summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            EngineLog.Error("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }

    /// <summary>Calls the callback for each spare, top first, then empties the stack; the objects are not destroyed.</summary>
    public void Clear(Action<T>? actionOnClear)
    {
        if (actionOnClear != null)
            foreach (var element in m_Stack) actionOnClear(element);
        m_Stack.Clear();
    }
}
