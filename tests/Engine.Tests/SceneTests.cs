/*
 * Exercises scene loading, transform composition and object lookup on a headless runtime. Each
 * test gets its own TestWorld, registers scene builders or creates objects directly, and steps
 * frames by hand. Scene loads are requests that a later frame carries out, so the load tests call
 * Frame() before they look at the result. The transform and lookup tests read their results at
 * once, without a frame.
 */
namespace Engine.Tests;

public sealed class SceneTests : IDisposable
{
    readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_objects_kept_across_loads()
    {
        var changes = new List<string>();
        world.Runtime.Scenes.ActiveSceneChanged += (a, b) => changes.Add($"{a.Name}->{b.Name}");
        world.Runtime.Scenes.Register("One", _ => new SceneObject("fromOne"));
        world.Runtime.Scenes.Register("Two", _ => new SceneObject("fromTwo"));
        // True means only that the request was accepted. The builder runs and the active scene
        // changes during the next Frame(), so fromOne cannot be looked up before that.
        Assert.True(world.Runtime.Scenes.LoadScene("One"));
        world.Frame();
        var kept = SceneObject.FindByName("fromOne")!;
        var keptChild = new SceneObject("child");
        keptChild.Transform.SetParent(kept.Transform);
        // The request names the child, but its root must survive too: below, fromOne is expected
        // to be alive and in the kept scene.
        world.Runtime.Scenes.KeepAcrossLoads(keptChild);
        var dropped = new SceneObject("dropped");

        world.Runtime.Scenes.LoadScene("Two");
        world.Frame();
        Assert.Equal(["Untitled->One", "One->Two"], changes);
        Assert.Equal("Two", world.Runtime.Scenes.ActiveScene.Name);
        Assert.True(kept && kept.ActiveInHierarchy);
        Assert.Equal(SceneManager.KeptSceneName, kept.Scene!.Name);
        // The variable still holds its C# reference, so this passes through SceneObject's own
        // equality, which treats a destroyed object as null. Assert.Null would look at the bare
        // reference and fail.
        Assert.True(dropped == null);
        Assert.NotNull(SceneObject.FindByName("fromTwo"));
    }

    [Fact]
    public void Async_load_waits_for_activation_and_unknown_scenes_are_refused()
    {
        world.Runtime.Scenes.Register("Level", _ => new SceneObject("levelObject"));
        var op = world.Runtime.Scenes.LoadSceneAsync("Level")!;
        op.AllowSceneActivation = false;
        for (var i = 0; i < 5; i++) world.Frame();
        // While activation is held back the load rests at 0.9 however many frames pass, and the
        // builder's object does not exist. Once allowed, a single frame completes it.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(SceneObject.FindByName("levelObject"));
        op.AllowSceneActivation = true;
        world.Frame();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.FindByName("levelObject"));

        Assert.Null(world.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.Contains("'Nowhere'"));
    }

    [Fact]
    public void Transforms_compose_rotation_position_and_child_paths()
    {
        var parent = new SceneObject("A");
        var child = new SceneObject("B");
        child.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.EulerAngles = new(0, 90, 0);
        child.Transform.LocalPosition = new(0, 0, 1);
        // The parent's yaw of 90 turns the child's local +Z into world +X, so (0, 0, 1) becomes
        // (1, 0, 0), and adding the parent's (10, 0, 0) gives X = 11 and Z = 0.
        var p = child.Transform.Position;
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        Assert.Same(child, parent.Find("B"));
        Assert.Null(parent.Find("B/C"));

        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(11f, child.Transform.Position.X, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);

        // Looking at the point it stands on gives no direction: the object keeps its rotation.
        child.Transform.LookAt(child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(80, 10, 350)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = RotationMath.ToEuler(RotationMath.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }
    /// <summary>
    /// A path may start at any depth, so B/C matches below A, while a leading slash ties it to a
    /// root and /B/C fails. Every step must be a direct child, which rules out A/C.
    /// </summary>
    [Theory]
    [InlineData("C", "A/B/C")]
    [InlineData("B/C", "A/B/C")]
    [InlineData("/A/B/C", "A/B/C")]
    [InlineData("/B/C", null)]
    [InlineData("A/C", null)]
    [InlineData("Off/D", null)]
    [InlineData("D", "A/D")]
    public void Objects_are_found_by_name_or_path_among_active_ones_only(string query, string? expected)
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform, false);
        new SceneObject("C").Transform.SetParent(b.Transform, false);
        var off = new SceneObject("Off");
        new SceneObject("D").Transform.SetParent(off.Transform, false);
        off.SetActive(false);
        // This second D comes after the one below the inactive Off, so the query D also shows that
        // a hidden match is passed over and does not end the search.
        new SceneObject("D").Transform.SetParent(a.Transform, false);

        var found = SceneObject.FindByName(query);
        string? Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
        Assert.Equal(expected, found == null ? null : Path(found));
    }

    [Fact]
    public void The_first_accepted_component_in_an_active_subtree_is_found_whether_or_not_its_root_is_active()
    {
        var root = new SceneObject("Root");
        root.AddComponent<BoxCollider>().Enabled = false;
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.AddComponent<BoxCollider>();
        hidden.SetActive(false);
        var shown = new SceneObject("Shown");
        shown.Transform.SetParent(root.Transform, false);
        var deep = new SceneObject("Deep");
        deep.Transform.SetParent(shown.Transform, false);
        var wanted = deep.AddComponent<BoxCollider>();
        // Only the starting object is excused from being active. Hidden is still skipped because
        // it was switched off itself, and the search reaches Deep through Shown.
        root.SetActive(false);

        Assert.Same(wanted, root.GetComponentInSelfAndActiveChildren<BoxCollider>(c => c.Enabled));
        // Without a filter the root's own collider wins although it is disabled: being enabled
        // matters only when the caller's predicate asks for it.
        Assert.Same(root.GetComponent<BoxCollider>(), root.GetComponentInSelfAndActiveChildren<BoxCollider>());
        Assert.Null(root.GetComponentInSelfAndActiveChildren<Camera>());
    }
}
