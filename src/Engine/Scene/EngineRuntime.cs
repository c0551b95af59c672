namespace Engine;

/// <summary>
/// The engine's world: clock, scenes, the component callback lists, routines and the frame loop.
/// One is current at a time; hosts create it.
/// </summary>
public sealed class EngineRuntime
{
    static EngineRuntime? current;

    readonly ComponentList updates = new(), lateUpdates = new(), fixedUpdates = new(), notices = new();
    readonly List<Component> pendingStart = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject target, double at)> delayedDestroys = new();
    readonly List<DelayedCall> delayedCalls = new();

    static readonly Func<Component, ComponentList.SlotRef> UpdateSlot = c => new(c, 0);
    static readonly Func<Component, ComponentList.SlotRef> LateSlot = c => new(c, 1);
    static readonly Func<Component, ComponentList.SlotRef> FixedSlot = c => new(c, 2);
    static readonly Func<Component, ComponentList.SlotRef> NoticeSlot = c => new(c, 3);

    public EngineRuntime(IClockSource? clock = null)
    {
        Clock = new FrameClock(clock ?? new SystemClock());
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        current = this;
        ResetEngineDefaults();
    }

    /// <summary>The engine's settings, input and notices as every runtime starts with them.</summary>
    internal static void ResetEngineDefaults()
    {
        Application.Reset();
        Input.Reset();
        QualitySettings.Reset();
        AudioListener.Reset();
        SortingLayer.Reset();
        RandomSource.Reset();
        Shader.Lookup = null;
    }

    // The throw sits in a method of its own so the getter stays small enough to inline: every read of the clock goes through it.
    public static EngineRuntime Current => current ?? NoRuntime();

    static EngineRuntime NoRuntime() => throw new InvalidOperationException("no engine runtime has been created");

    public static bool HasCurrent => current != null;

    public FrameClock Clock { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>Components with an Update callback that are live now.</summary>
    public int UpdateCount => updates.Count;

    /// <summary>Called after LateUpdate, before Render: the UI lays itself out and fills its draw lists here.</summary>
    public event Action? PreRender;

    /// <summary>Called after LateUpdate: the window host draws here.</summary>
    public event Action? Render;

    /// <summary>Called at the very start of a frame, before time moves: hosts poll input and notices here.</summary>
    public event Action? BeginFrame;

    /// <summary>Called after the end-of-frame work.</summary>
    public event Action? EndFrame;

    public void RunFrame()
    {
        BeginFrame?.Invoke();
        Clock.BeginFrame();
        AudioWorld.Of(this).CompleteLoads(Clock.FrameCount);
        Input.BeginFrame();
        Application.DispatchQueuedNotices(this);

        RunPendingStarts();
        var steps = Clock.FixedStepsDue();
        // The clock caps a frame's delta, which caps the steps a hitch can ask for.
        for (var i = 0; i < steps; i++)
        {
            Clock.AdvanceFixed();
            Clock.InFixedStep = true;
            try { Dispatch<FixedUpdateCall>(fixedUpdates, FixedSlot); }
            finally { Clock.InFixedStep = false; }
        }

        RunPendingStarts();
        Dispatch<UpdateCall>(updates, UpdateSlot);
        RunDelayedCalls();
        Routines.StepAll();
        Dispatch<LateUpdateCall>(lateUpdates, LateSlot);
        RenderWorld.Of(this).UpdateVisibility();
        PreRender?.Invoke();
        Render?.Invoke();
        Routines.StepEndOfFrame();

        EndOfFrame();
        EndFrame?.Invoke();
    }

    interface ICallback
    {
        void Call(Component c);
    }

    struct UpdateCall : ICallback { public readonly void Call(Component c) => c.CallUpdate(); }
    struct LateUpdateCall : ICallback { public readonly void Call(Component c) => c.CallLateUpdate(); }
    struct FixedUpdateCall : ICallback { public readonly void Call(Component c) => c.CallFixedUpdate(); }

    /// <summary>
    /// One callback to every component on the list. The guard sits around the whole walk, not inside it: a throw
    /// is logged and the walk resumes after the component that threw, so the common case pays nothing per component.
    /// </summary>
    static void Dispatch<T>(ComponentList list, Func<Component, ComponentList.SlotRef> slotOf) where T : struct, ICallback
    {
        var count = list.Count;
        var next = 0;
        while (next < count)
        {
            try
            {
                Walk<T>(list, next, count);
                break;
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                next = list.Cursor + 1;
            }
        }
        list.Compact(slotOf);
    }

    /// <summary>No handler in here: a try region around the loop would keep the index out of registers.</summary>
    static void Walk<T>(ComponentList list, int from, int count) where T : struct, ICallback
    {
        for (var i = from; i < count; i++)
        {
            // Read through the list: a callback that adds components may grow its array.
            // A plain reference test: a destroyed component has already left the list.
            var c = list.Items[i];
            if (c is null) continue;
            list.Cursor = i;
            default(T).Call(c);
        }
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Start may add components; they start on the next pass.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c.CallStart);
            if (c.EnableCalled) JoinCallbackLists(c);
        }
    }

    static void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>First activation wakes the component; an enabled one then goes live.</summary>
    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c.CallAwake);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled) SetComponentLive(c, true);
    }

    internal void Deactivate(Component c)
    {
        if (c.Awoken && c.EnableCalled) SetComponentLive(c, false);
    }

    /// <summary>OnEnable or OnDisable, and joining or leaving the callback lists.</summary>
    internal void SetComponentLive(Component c, bool live)
    {
        if (live == c.EnableCalled) return;
        c.EnableCalled = live;
        if (live)
        {
            if (c.Traits.Focus || c.Traits.Pause || c.Traits.Quit) notices.Add(c, ref c.NoticeSlot);
            if (c.Started) JoinCallbackLists(c);
            else if (!c.StartQueued)
            {
                c.StartQueued = true;
                pendingStart.Add(c);
            }
            // Not through Guard: a delegate made for every switch would be garbage every frame objects toggle.
            try { c.CallOnEnable(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        else
        {
            updates.Remove(ref c.UpdateSlot);
            lateUpdates.Remove(ref c.LateUpdateSlot);
            fixedUpdates.Remove(ref c.FixedUpdateSlot);
            notices.Remove(ref c.NoticeSlot);
            try { c.CallOnDisable(); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    /// <summary>Only started components are on the frame lists, so the loops need not ask.</summary>
    void JoinCallbackLists(Component c)
    {
        if (c.Traits.Update) updates.Add(c, ref c.UpdateSlot);
        if (c.Traits.LateUpdate) lateUpdates.Add(c, ref c.LateUpdateSlot);
        if (c.Traits.FixedUpdate) fixedUpdates.Add(c, ref c.FixedUpdateSlot);
    }

    /// <summary>Sends focus, pause or quit to every live component that listens.</summary>
    internal void Notify(Action<Component> send)
    {
        var count = notices.Count;
        for (var i = 0; i < count; i++)
        {
            var c = notices[i];
            if (c == null) continue;
            try { send(c); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        notices.Compact(NoticeSlot);
    }

    /// <summary>One step of a component, due at a game time.</summary>
    readonly record struct DelayedCall(Component Owner, Action Step, double At);

    internal void AddDelayedCall(Component owner, Action step, float delay) =>
        delayedCalls.Add(new DelayedCall(owner, step, Clock.GameTime + Math.Max(0f, delay)));

    /// <summary>Removes the owner's pending calls of the step, or all of them for null; how many went.</summary>
    internal int CancelDelayedCalls(Component owner, Action? step) =>
        delayedCalls.RemoveAll(c => ReferenceEquals(c.Owner, owner) && (step == null || c.Step == step));

    internal bool HasDelayedCall(Component owner, Action? step) =>
        delayedCalls.Exists(c => ReferenceEquals(c.Owner, owner) && (step == null || c.Step == step));

    /// <summary>Due calls run whether or not their component is enabled or its object active; a call added now waits for the next frame.</summary>
    void RunDelayedCalls()
    {
        var count = delayedCalls.Count;
        for (var i = 0; i < count && i < delayedCalls.Count; i++)
        {
            var call = delayedCalls[i];
            if (call.At > Clock.GameTime) continue;
            delayedCalls.RemoveAt(i--);
            count--;
            if (!call.Owner.IsDestroyed) Guard(call.Step);
        }
    }

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0)
        {
            delayedDestroys.Add((target, Clock.GameTime + delay));
            return;
        }
        target.IsDestroyPending = true;
        destroyQueue.Add(target);
    }

    void EndOfFrame()
    {
        for (var i = 0; i < delayedDestroys.Count; i++)
        {
            var (target, at) = delayedDestroys[i];
            if (Clock.GameTime < at) continue;
            delayedDestroys.RemoveAt(i--);
            if (!target.IsDestroyed) RequestDestroy(target, 0);
        }
        // A destroy may queue more destroys; they run in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
            if (!destroyQueue[i].IsDestroyed) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        Scenes.PrepareLoads();
        Scenes.ApplyLoads();
        Preferences.FlushIfDirty();
    }

    /// <summary>Quit notices, then every object of every scene destroyed, then preferences written.</summary>
    public void Shutdown()
    {
        IsShuttingDown = true;
        Application.RaiseQuitting(this);
        foreach (var scene in Scenes.AllScenes().ToArray())
            foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
        Preferences.FlushIfDirty();
        try { ShutdownCompleted?.Invoke(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>True from the start of <see cref="Shutdown"/>: every object is about to be destroyed.</summary>
    public bool IsShuttingDown { get; private set; }

    /// <summary>Raised once every object has been destroyed at shut-down; the log closes here, after the last line.</summary>
    public event Action? ShutdownCompleted;

    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject o: DestroyObjectNow(o); break;
            case Transform t: DestroyObjectNow(t.SceneObject); break;
            case Component c: DestroyComponentNow(c, detach: true); break;
            default:
                target.MarkDestroyed();
                Guard(target.CallOnDestroyed);
                break;
        }
    }

    void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var wasActive = o.ActiveInHierarchy;
        if (wasActive) o.SetActive(false);
        o.DestroyComponentsAndChildren(this);
        var parent = o.Transform.parent;
        if (parent != null)
        {
            parent.children.Remove(o.Transform);
            parent.NotifyChildrenChanged();
        }
        else o.Scene?.RemoveRoot(o);
        o.MarkDestroyed();
        Guard(o.CallOnDestroyed);
    }

    internal void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        Deactivate(c);
        Routines.StopAll(c);
        CancelDelayedCalls(c, null);
        if (c.Awoken) Guard(c.CallOnDestroy);
        c.MarkDestroyed();
        if (detach) c.SceneObject.DetachComponent(c);
        // Also for a component that never woke: what it holds is let go here.
        Guard(c.CallOnDestroyed);
    }
}
