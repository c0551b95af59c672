using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to a scene object. The runtime calls the life-cycle methods a type overrides:
/// Awake on first activation, OnEnable, Start before the first Update, Update, LateUpdate,
/// FixedUpdate, OnDisable and OnDestroy (only for components that woke).
/// </summary>
public abstract class Component : EngineObject
{
    bool enabled = true;

    internal readonly ComponentTraits Traits;
    internal bool Awoken, Started, StartQueued, EnableCalled;
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1, NoticeSlot = -1;

    protected Component() => Traits = ComponentTraits.Of(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? base.Name;
        set { if (SceneObject != null) SceneObject.Name = value; else base.Name = value; }
    }

    /// <summary>A disabled component gets no Update or OnEnable; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject != null && SceneObject.ActiveInHierarchy && Awoken)
                EngineRuntime.Current.SetComponentLive(this, value);
        }
    }

    public bool IsActiveAndEnabled => enabled && SceneObject != null && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    /// <summary>
    /// Calls one of this component's own steps after a delay in game time, also while the component is disabled or its
    /// object inactive; destroying the component cancels it. A negative delay never comes, so nothing is scheduled (a
    /// length of -1 stands for "endless"). False (with an error line) for a step of another object.
    /// </summary>
    public bool Invoke(Action step, float delaySeconds)
    {
        if (step == null || !ReferenceEquals(step.Target, this))
        {
            EngineLog.Error($"[{GetType().Name}.Invoke] only a step of the component itself can be delayed");
            return false;
        }
        if (IsDestroyed || delaySeconds < 0f) return false;
        EngineRuntime.Current.AddDelayedCall(this, step, delaySeconds);
        return true;
    }

    /// <summary>The same for the component's own method of that name that takes nothing; false (with an error line) when it has none.</summary>
    public bool Invoke(string methodName, float delaySeconds)
    {
        if (OwnStep(methodName) is { } step) return Invoke(step, delaySeconds);
        EngineLog.Error($"[{GetType().Name}.Invoke] no method '{methodName}' taking nothing");
        return false;
    }

    /// <summary>Cancels the pending delayed calls of the step, or of every step for null.</summary>
    public void CancelInvoke(Action? step = null) => EngineRuntime.Current.CancelDelayedCalls(this, step);

    public void CancelInvoke(string methodName)
    {
        if (OwnStep(methodName) is { } step) CancelInvoke(step);
    }

    public bool IsInvoking(Action? step = null) => EngineRuntime.Current.HasDelayedCall(this, step);

    public bool IsInvoking(string methodName) => OwnStep(methodName) is { } step && IsInvoking(step);

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> StepsByName = new();

    /// <summary>This component's own method of that name taking nothing, private ones of its base types included; null when it has none.</summary>
    Action? OwnStep(string? methodName)
    {
        var method = StepsByName.GetOrAdd((GetType(), methodName ?? ""), key =>
        {
            for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
                if (m != null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition) return m;
            }
            return null;
        });
        return method?.CreateDelegate<Action>(this);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>An animation has just written the colour of a UI graphic on this object or below it.</summary>
    protected virtual void OnDidApplyAnimationProperties() { }

    // The runtime's doors into the protected callbacks.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallQuit() => OnApplicationQuit();
    internal void CallDidApplyAnimationProperties() => OnDidApplyAnimationProperties();

    /// <summary>Copies this component's serialized fields into a fresh instance on another object.</summary>
    protected virtual void CopyTo(Component clone, Func<EngineObject?, EngineObject?> remap) =>
        SerializedFields.Copy(this, clone, remap);

    internal void CallCopyTo(Component clone, Func<EngineObject?, EngineObject?> remap) => CopyTo(clone, remap);
}
