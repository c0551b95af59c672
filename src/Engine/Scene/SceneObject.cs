using System.Buffers;

namespace Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform with parent and ordered children, and components.
/// Life-cycle callbacks run only while the object is attached to a scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    int layer;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, attach: true) { }

    internal SceneObject(string name, bool attach)
    {
        Name = name;
        Transform = new Transform();
        AttachComponent(Transform);
        if (attach) EngineRuntime.Current.Scenes.AdoptNewRoot(this);
    }

    public Transform Transform { get; private set; }

    public Scene? Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents, and attached to a loaded scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public SceneObject? Parent => Transform.parent?.SceneObject;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component; on an active object its Awake and OnEnable run before this returns.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return t;
        }
        AttachComponent(component);
        if (ActiveInHierarchy) EngineRuntime.Current.Activate(component);
        return component;
    }

    /// <summary>Bumped whenever a component joins or leaves, so lookups over the components can be cached.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void AttachComponent(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
        ComponentsVersion++;
    }

    internal void DetachComponent(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    /// <summary>A rect transform replaces the plain one in place, keeping parent, children and local values.</summary>
    void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.SceneObject = this;
        replacement.CopyLocalFrom(old);
        replacement.ColliderCount = old.ColliderCount;
        replacement.parent = old.parent;
        if (old.parent != null) old.parent.children[old.parent.children.IndexOf(old)] = replacement;
        foreach (var c in old.children) c.parent = replacement;
        (replacement.children, old.children) = (old.children, replacement.children);
        components[components.IndexOf(old)] = replacement;
        ComponentsVersion++;
        Transform = replacement;
        old.MarkDestroyed();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Adds the components of this object and of its descendants that are active themselves, whether or not this object
    /// is active now (a template instance just taken from a pool is not).
    /// </summary>
    public void GetComponentsInSelfAndActiveChildren<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        foreach (var child in Transform.children)
            if (child.SceneObject.ActiveSelf) child.SceneObject.GetComponentsInSelfAndActiveChildren(results);
    }

    /// <summary>
    /// The first component of the kind that the test accepts on this object, else on its descendants that are active
    /// themselves, depth first in child order, whether or not this object is active now.
    /// </summary>
    public T? GetComponentInSelfAndActiveChildren<T>(Func<T, bool>? accept = null) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && (accept == null || accept(t))) return t;
        foreach (var child in Transform.children)
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponentInSelfAndActiveChildren(accept) is { } found) return found;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the method of that name on every component of this object and of its active descendants (this one
    /// included when active), passing the parameter; with <paramref name="requireReceiver"/> a message nobody took is
    /// an error line.
    /// </summary>
    public void BroadcastMessage(string methodName, object? parameter = null, bool requireReceiver = false)
    {
        if (string.IsNullOrEmpty(methodName)) return;
        if (Broadcast(methodName, parameter) == 0 && requireReceiver)
            EngineLog.Error($"[SceneObject.BroadcastMessage] '{methodName}' has no receiver under '{Name}'");
    }

    int Broadcast(string methodName, object? parameter)
    {
        if (!ActiveInHierarchy) return 0;
        var heard = MessageReceivers.Deliver(this, methodName, parameter);
        foreach (var child in Transform.children.ToArray()) heard += child.SceneObject.Broadcast(methodName, parameter);
        return heard;
    }

    /// <summary>Finds a descendant by child path such as "Layer_HUD/UIHotFix".</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Sets the layer of this object and every descendant.</summary>
    public void SetLayerRecursively(int value)
    {
        Layer = value;
        foreach (var child in Transform.children) child.SceneObject.SetLayerRecursively(value);
    }

    internal void Reparent(SceneObject? newParent)
    {
        var oldParent = Transform.parent;
        if (oldParent != null)
        {
            oldParent.children.Remove(Transform);
            oldParent.NotifyChildrenChanged();
        }
        else Scene?.RemoveRoot(this);
        Transform.parent = newParent?.Transform;
        if (newParent != null)
        {
            newParent.Transform.OwnChildren.Add(Transform);
            newParent.Transform.NotifyChildrenChanged();
            SetSceneRecursively(newParent.Scene);
        }
        else
        {
            var scene = Scene ?? EngineRuntime.Current.Scenes.ActiveScene;
            scene.AddRoot(this);
        }
        RefreshActive();
    }

    internal void SetSceneRecursively(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.children) child.SceneObject.SetSceneRecursively(scene);
    }

    /// <summary>Walks the subtree and runs the enable or disable transitions its new state asks for.</summary>
    internal void RefreshActive()
    {
        var parentActive = Transform.parent?.SceneObject.ActiveInHierarchy ?? Scene is { IsLoaded: true };
        var now = activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            // A child's own state may still differ when it moved under a new parent.
            RefreshChildren();
            return;
        }
        ActiveInHierarchy = now;
        var runtime = EngineRuntime.Current;
        if (now)
        {
            ForEachComponent(runtime, static (rt, o, c) => { if (!c.IsDestroyed && o.ActiveInHierarchy) rt.Activate(c); });
            RefreshChildren();
        }
        else
        {
            RefreshChildren();
            ForEachComponent(runtime, static (rt, _, c) => rt.Deactivate(c));
            runtime.Routines.StopAllOn(this);
        }
    }

    // Callbacks may add or remove components and children: each pass goes through those present when it began,
    // from a pooled copy, since objects are switched on and off every frame.
    void ForEachComponent(EngineRuntime runtime, Action<EngineRuntime, SceneObject, Component> step)
    {
        var count = components.Count;
        var present = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(present);
        try
        {
            for (var i = 0; i < count; i++) step(runtime, this, present[i]);
        }
        finally
        {
            Array.Clear(present, 0, count);
            ArrayPool<Component>.Shared.Return(present);
        }
    }

    void RefreshChildren()
    {
        var children = Transform.children;
        var count = children.Count;
        if (count == 0) return;
        var present = ArrayPool<Transform>.Shared.Rent(count);
        children.CopyTo(present);
        try
        {
            for (var i = 0; i < count; i++) present[i].SceneObject.RefreshActive();
        }
        finally
        {
            Array.Clear(present, 0, count);
            ArrayPool<Transform>.Shared.Return(present);
        }
    }

    /// <summary>Copies this object and its whole subtree, components and fields included; the copy starts detached.</summary>
    internal SceneObject CloneTree(Dictionary<EngineObject, EngineObject> map)
    {
        var clone = new SceneObject(Name, attach: false) { Tag = Tag, layer = layer, activeSelf = activeSelf };
        map[this] = clone;
        map[Transform] = clone.Transform;
        foreach (var c in components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            copy.Enabled = c.Enabled;
            clone.AttachComponent(copy);
            map[c] = copy;
        }
        if (Transform.GetType() != typeof(Transform))
            clone.ReplaceTransform((Transform)Activator.CreateInstance(Transform.GetType())!);
        map[Transform] = clone.Transform;
        foreach (var child in Transform.children)
        {
            var childClone = child.SceneObject.CloneTree(map);
            childClone.Transform.parent = clone.Transform;
            clone.Transform.OwnChildren.Add(childClone.Transform);
        }
        return clone;
    }

    internal void CopyComponentFields(SceneObject clone, Dictionary<EngineObject, EngineObject> map)
    {
        EngineObject? Remap(EngineObject? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
        for (var i = 0; i < components.Count; i++)
        {
            var source = components[i];
            if (source.IsDestroyed) continue;
            if (map.TryGetValue(source, out var target)) source.CallCopyTo((Component)target, Remap);
        }
        foreach (var child in Transform.children)
            child.SceneObject.CopyComponentFields((SceneObject)map[child.SceneObject], map);
    }

    /// <summary>Instantiates a copy of the original's whole tree, under the given parent or at the root of the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = original.CloneTree(map);
        original.CopyComponentFields(clone, map);
        clone.Name = original.Name + "(Clone)";
        var runtime = EngineRuntime.Current;
        if (parent != null)
        {
            clone.Transform.parent = parent;
            parent.OwnChildren.Add(clone.Transform);
            parent.NotifyChildrenChanged();
            clone.SetSceneRecursively(parent.SceneObject.Scene);
            if (worldPositionStays) clone.Transform.Position = original.Transform.Position;
        }
        else runtime.Scenes.AdoptNewRoot(clone);
        clone.Transform.MarkDirty();
        clone.RefreshActive();
        return clone;
    }

    /// <summary>Finds an active object in the loaded scenes by name, or by a path of names such as "Levels/Level1" ("/Levels/Level1" from a root).</summary>
    public static SceneObject? FindByName(string nameOrPath) => EngineRuntime.Current.Scenes.FindObject(nameOrPath);

    internal void DestroyComponentsAndChildren(EngineRuntime runtime)
    {
        foreach (var child in Transform.children.ToArray()) runtime.DestroyNow(child.SceneObject);
        foreach (var c in components.ToArray()) runtime.DestroyComponentNow(c, detach: false);
    }
}
