/*
 * Pins down the order in which components wake, start, update and are destroyed, and what a cloned
 * object tree carries over. Recorder components write entries such as "a.Awake" to one static
 * journal, and the tests compare that list with the expected sequence. Scene changes act either at
 * once, as with AddComponent and DestroyImmediate, or during world.Frame, as with Start, the
 * updates and a deferred Destroy. Small nested components cover cases the journal cannot show.
 */
namespace Engine.Tests;

public sealed class LifeCycleTests : IDisposable
{
    readonly TestWorld world = new();
    /// <summary>
    /// This is the static list the recorders write to, so entries outlive a test; xUnit builds a
    /// new instance per test case, and the constructor empties the list each time.
    /// </summary>
    readonly List<string> journal = Recorder.Journal;

    public LifeCycleTests() => journal.Clear();

    public void Dispose() => world.Dispose();

    static Recorder Add(SceneObject o) => o.AddComponent<Recorder>();

    [Fact]
    public void Awake_and_OnEnable_run_inside_add_component_on_an_active_object()
    {
        var o = new SceneObject("a");
        Add(o);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_activated_then_starts_before_first_update()
    {
        var o = new SceneObject("a");
        // Switching the object off before adding the component is what holds Awake back; an active
        // object would wake it inside AddComponent.
        o.SetActive(false);
        Add(o);
        world.Frame();
        Assert.Empty(journal);

        o.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        world.Frame(0.001);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var o = new SceneObject("a");
        var r = Add(o);
        world.Frame(0.001);
        // Drops the wake and start entries so that the list below holds just the frame in which
        // the object dies.
        journal.Clear();

        EngineObject.Destroy(o);
        Assert.False(r.IsDestroyed);
        Assert.True(o);
        world.Frame(0.001);
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal);
        // Equality with null is true for a destroyed object even though the variable still refers
        // to it, so a reference check such as "is null" would not give the same answer.
        Assert.True(o == null);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void OnDestroy_runs_only_for_components_that_woke()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // The child is inactive before its Recorder is added, so that Recorder never wakes and
        // leaves no entry, yet it is destroyed along with the parent.
        child.SetActive(false);
        Add(parent);
        Add(child);
        EngineObject.DestroyImmediate(parent);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy"], journal);
        Assert.True(child.IsDestroyed);
    }

    sealed class Holder : Component
    {
        public static readonly List<string> Released = new();

        /// <summary>
        /// Reads the object's name inside the callback, so the owning SceneObject must still be
        /// reachable at that moment.
        /// </summary>
        protected override void OnDestroyed() => Released.Add(SceneObject.Name);
    }

    [Fact]
    public void Every_destroyed_component_lets_go_of_what_it_holds_whether_it_woke_or_not()
    {
        Holder.Released.Clear();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.SetActive(false);
        parent.AddComponent<Holder>();
        child.AddComponent<Holder>();
        var alone = new SceneObject("a").AddComponent<Holder>();
        EngineObject.Destroy(alone);
        // Destroy on a lone component is deferred, so a frame has to end before "a" is released;
        // DestroyImmediate below needs none.
        world.Frame();
        EngineObject.DestroyImmediate(parent);
        // Sorted before comparing, so the order of release between parent and child is left open.
        Assert.Equal(["a", "c", "p"], Holder.Released.Order());
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_its_start_waits_for_enable()
    {
        var o = new SceneObject("a");
        var r = Add(o);
        r.Enabled = false;
        // Start has not run when the component is switched off, so this frame adds nothing; Start
        // comes in the first frame after enabling, just before Update.
        world.Frame(0.001);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], journal);
        r.Enabled = true;
        world.Frame(0.001);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_update()
    {
        // The thrower is created between two recorders, so a loop that stopped at the exception
        // would leave one of them without updates.
        Add(new SceneObject("before"));
        new SceneObject("bad").AddComponent<Thrower>();
        Add(new SceneObject("after"));
        world.Frame(0.001);
        world.Frame(0.001);
        Assert.Equal(2, journal.Count(j => j == "before.Update"));
        Assert.Equal(2, journal.Count(j => j == "after.Update"));
        // Two frames give two logged exceptions, so a component that throws is called again on the
        // next frame.
        Assert.Equal(2, world.Logs.Count(l => l.type == LogType.Exception && l.message.Contains("boom")));
    }

    sealed class Spawner : Component
    {
        protected override void Update()
        {
            SceneObject.AddComponent<Recorder>();
            // Destroying itself limits the spawner to one Recorder; without this, a second would
            // be added in the second frame.
            Destroy(this);
        }
    }

    [Fact]
    public void Component_added_during_update_starts_on_the_next_frame()
    {
        new SceneObject("late").AddComponent<Spawner>();
        world.Frame(0.001);
        Assert.Equal(["late.Awake", "late.OnEnable"], journal);
        world.Frame(0.001);
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate"], journal);
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_fields_and_remaps_internal_references()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new(1, 2, 3);
        var link = root.AddComponent<Linker>();
        link.Target = child;
        link.Values = [1, 2];
        link.Secret = 7;

        var copy = SceneObject.Instantiate(root);
        var copyLink = copy.GetComponent<Linker>()!;
        Assert.Equal("root(Clone)", copy.Name);
        // The link pointed to a child inside the copied tree, so the copy must point to its own
        // child and not to the source's.
        Assert.Same(copy.Find("child"), copyLink.Target);
        Assert.NotSame(link.Values, copyLink.Values);
        Assert.Equal([1, 2], copyLink.Values);
        Assert.Equal(0, copyLink.Secret);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Find("child")!.Transform.LocalPosition);
        Assert.True(copyLink.Woke);
    }

    sealed class Linker : Component
    {
        public SceneObject? Target;
        public List<int> Values = new();
        /// <summary>
        /// NonSerialized keeps the field out of the copy: the source holds 7 while the clone stays
        /// at the default 0.
        /// </summary>
        [NonSerialized] public int Secret;
        public bool Woke;
        protected override void Awake() => Woke = true;
    }
}
