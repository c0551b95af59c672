namespace Engine;

/// <summary>
/// Loads scenes by name, single or additive, at the end of the frame that asked. Scene contents come from
/// sources: builders registered in code, or a provider such as the content bundles.
/// </summary>
public sealed class SceneManager
{
    public const string KeptSceneName = "DontDestroyOnLoad";

    readonly EngineRuntime runtime;
    readonly List<Scene> loaded = new();
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<string> buildOrder = new();
    readonly List<string> contentOrder = new();
    readonly List<Func<string, Action<Scene>?>> providers = new();
    readonly List<SceneLoadOperation> pending = new();
    readonly Scene kept;
    Scene active;

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        kept = new Scene(KeptSceneName) { IsLoaded = true };
        active = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(active);
    }

    public Scene ActiveScene => active;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised with the old and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers a scene built in code.</summary>
    public void Register(string name, Action<Scene> build)
    {
        if (!builders.ContainsKey(name)) buildOrder.Add(name);
        builders[name] = build;
    }

    /// <summary>
    /// Numbers the content's scenes after the scenes registered in code, in the order given (the content index's), so
    /// they can be loaded by build index; a name registered in code keeps its own number.
    /// </summary>
    public void SetContentScenes(IEnumerable<string> names)
    {
        contentOrder.Clear();
        foreach (var name in names)
            if (!buildOrder.Contains(name) && !contentOrder.Contains(name)) contentOrder.Add(name);
    }

    /// <summary>How many scenes have a build index: those registered in code, then the content's.</summary>
    public int SceneCountInBuildSettings => buildOrder.Count + contentOrder.Count;

    /// <summary>The name of the scene with that build index, or null.</summary>
    public string? SceneNameByBuildIndex(int buildIndex) =>
        buildIndex < 0 ? null : buildIndex < buildOrder.Count ? buildOrder[buildIndex]
            : buildIndex - buildOrder.Count < contentOrder.Count ? contentOrder[buildIndex - buildOrder.Count] : null;

    int BuildIndexOf(string name)
    {
        var index = buildOrder.IndexOf(name);
        if (index >= 0) return index;
        index = contentOrder.IndexOf(name);
        return index < 0 ? -1 : buildOrder.Count + index;
    }

    /// <summary>Queues the load of the scene with that build index; false (with an error line) for a number no scene has, or a scene that cannot be had now.</summary>
    public bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (SceneNameByBuildIndex(buildIndex) is { } name) return LoadScene(name, mode);
        EngineLog.Error($"[SceneManager.LoadScene] no scene has build index {buildIndex}; {SceneCountInBuildSettings} are numbered");
        return false;
    }

    /// <summary>Adds a provider asked for names no builder has; it answers null when it lacks the scene.</summary>
    public void AddProvider(Func<string, Action<Scene>?> provider) => providers.Add(provider);

    public bool CanLoad(string name) => Resolve(name) != null;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Queues the load for the end of this frame; false (with an error line) for an unknown scene.</summary>
    public bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        if (op == null) return false;
        op.PrepareFramesLeft = 0;
        return true;
    }

    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = Resolve(name);
        if (build == null)
        {
            EngineLog.Error($"[SceneManager.LoadScene] scene '{name}' is not known");
            return null;
        }
        var op = new SceneLoadOperation(name, mode, build);
        pending.Add(op);
        return op;
    }

    public AsyncOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null || loaded.Count == 1) return null;
        Unload(scene);
        if (scene == active) SetActive(loaded[0]);
        var op = new AsyncOperation();
        op.Finish();
        return op;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene)) return false;
        SetActive(scene);
        return true;
    }

    /// <summary>Moves a root object to the scene that survives every load.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.Scene == kept) return;
        root.Scene?.RemoveRoot(root);
        kept.AddRoot(root);
    }

    public Scene KeptScene => kept;

    /// <summary>
    /// The first active object, in scene and child order, named so, or at the end of a path of names "A/B" that may
    /// start at any object ("/A/B": at a root object).
    /// </summary>
    public SceneObject? FindObject(string nameOrPath)
    {
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var rooted = nameOrPath.StartsWith('/');
        foreach (var s in AllScenes())
            foreach (var r in s.RootObjects)
            {
                var found = FindActive(r, parts, rooted);
                if (found != null) return found;
            }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string[] parts, bool rooted)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == parts[^1] && EndsWithPath(o.Transform, parts, rooted)) return o;
        foreach (var c in o.Transform.Children)
        {
            var found = FindActive(c.SceneObject, parts, rooted);
            if (found != null) return found;
        }
        return null;
    }

    static bool EndsWithPath(Transform? t, string[] parts, bool rooted)
    {
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (t == null || t.SceneObject.Name != parts[i]) return false;
            t = t.Parent;
        }
        return !rooted || t == null;
    }

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded) yield return s;
        yield return kept;
    }

    Action<Scene>? Resolve(string name)
    {
        if (builders.TryGetValue(name, out var b)) return b;
        foreach (var p in providers)
        {
            var found = p(name);
            if (found != null) return found;
        }
        return null;
    }

    internal void AdoptNewRoot(SceneObject o)
    {
        active.AddRoot(o);
        o.RefreshActive();
    }

    /// <summary>Advances asynchronous loads; called once per frame before the end-of-frame work.</summary>
    internal void PrepareLoads()
    {
        foreach (var op in pending)
        {
            if (op.PrepareFramesLeft <= 0) continue;
            op.PrepareFramesLeft--;
            op.SetProgress(0.9f * (1f - op.PrepareFramesLeft / 2f));
        }
    }

    /// <summary>Runs the loads that are prepared and allowed to activate; called at the end of the frame.</summary>
    internal void ApplyLoads()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.PrepareFramesLeft > 0 || !op.AllowSceneActivation) continue;
            pending.RemoveAt(i--);
            Apply(op);
        }
    }

    void Apply(SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
            runtime.Clock.MarkLevelLoaded();
        }
        var scene = new Scene(op.SceneName) { BuildIndex = BuildIndexOf(op.SceneName) };
        loaded.Add(scene);
        var previous = active;
        // Objects the builder creates land in the new scene; they wake once it counts as loaded.
        active = scene;
        try { op.Build(scene); }
        catch (Exception e) { EngineLog.Exception(e); }
        scene.IsLoaded = true;
        foreach (var r in scene.RootObjects.ToArray()) r.RefreshActive();
        if (op.Mode == LoadSceneMode.Additive) active = previous.IsLoaded ? previous : scene;
        else active = previous;
        Raise(() => SceneLoaded?.Invoke(scene, op.Mode));
        if (op.Mode == LoadSceneMode.Single) SetActive(scene);
        op.Finish();
    }

    void Unload(Scene scene)
    {
        loaded.Remove(scene);
        foreach (var r in scene.RootObjects.ToArray()) runtime.DestroyNow(r);
        scene.IsLoaded = false;
        Raise(() => SceneUnloaded?.Invoke(scene));
    }

    void SetActive(Scene scene)
    {
        var old = active;
        active = scene;
        if (old != scene) Raise(() => ActiveSceneChanged?.Invoke(old, scene));
    }

    static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
