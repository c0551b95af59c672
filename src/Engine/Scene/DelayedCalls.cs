using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of components' own methods that fall due at a game time. Due calls run once per frame after Update, whether
/// the component is enabled and its object active or not; destroying a component cancels its calls. A call added
/// while the due ones run waits for the next frame.
/// </summary>
internal sealed class DelayedCalls
{
    readonly record struct Call(Component Owner, Action Step, double At);

    readonly List<Call> calls = new();

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public void Add(Component owner, Action step, double at) => calls.Add(new Call(owner, step, at));

    /// <summary>Removes the owner's pending calls of the step, or all of them for null.</summary>
    public void Cancel(Component owner, Action? step) =>
        calls.RemoveAll(c => ReferenceEquals(c.Owner, owner) && (step == null || c.Step == step));

    public bool Has(Component owner, Action? step) =>
        calls.Exists(c => ReferenceEquals(c.Owner, owner) && (step == null || c.Step == step));

    public void RunDue(double now)
    {
        var count = calls.Count;
        for (var i = 0; i < count && i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.At > now) continue;
            calls.RemoveAt(i--);
            count--;
            if (call.Owner.IsDestroyed) continue;
            try { call.Step(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    /// <summary>The component's own method of that name taking nothing, private ones of its base types included; null when it has none.</summary>
    public static Action? Find(Component owner, string methodName)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), key =>
        {
            for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition) return m;
            }
            return null;
        });
        return method?.CreateDelegate<Action>(owner);
    }
}
