/*
 * Exercises the template pools through the shared EasyPoolManager and, where counts matter,
 * through an EasyPool built directly. Copies start inactive under a root named after the pool plus
 * "Pool", become active when taken, and go back under that root when returned. The tests follow
 * this cycle through growth, double returns, cleared pools and a template loaded from the package
 * folder, checking parents, counts and logged errors.
 */
using Engine;
using GameFramework;

namespace Client.Tests.UI;

public sealed class TemplatePoolTests : IDisposable
{
    readonly WidgetWorld world = new();
    /// <summary>
    /// Field initialisers run in order, so the world exists before this object is created.
    /// </summary>
    readonly SceneObject template = new("Row");

    public void Dispose() => world.Dispose();

    static EasyPoolManager Pools => EasyPoolManager.Instance;

    [Fact]
    public void A_pool_made_with_one_copy_holds_two_and_grows_before_its_bottom_copy_could_be_taken()
    {
        Pools.InitCustomPool("P", template, 1, EasyPoolInflationType.INCREMENT);
        var root = Pools.SceneObject.Find("PPool")!;
        var made = root.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(2, made.Count);
        Assert.All(made, c => Assert.False(c.ActiveSelf));
        Assert.All(made, c => Assert.Equal("P", c.Name));
        // Takes come from the end of the child list, which makes the first child the bottom copy.
        var bottom = made[0];

        var first = Pools.GetObjectFromPool("P")!;
        Assert.Same(made[1], first);
        Assert.True(first.ActiveSelf);
        // A taken copy stays under the root until the caller moves it, so the count is still 2.
        Assert.Equal(2, root.Transform.ChildCount);

        var second = Pools.GetObjectFromPool("P")!;
        // Only the bottom copy was left, so the pool added one first, giving 3 children, and
        // handed out another copy than the bottom one.
        Assert.NotSame(bottom, second);
        Assert.Equal(3, root.Transform.ChildCount);
        Assert.False(second.GetComponent<EasyPoolObject>()!.isPooled);
    }

    [Fact]
    public void A_doubling_pool_with_three_copies_out_and_one_left_adds_four_before_the_next_take()
    {
        var pool = new EasyPool("D", template, null, 1, EasyPoolInflationType.DOUBLE);
        for (var i = 0; i < 3; i++) pool.NextAvailableObject(true);
        Assert.Equal((3, 1), (pool.objectsInUse, pool.AvailableCount));

        pool.NextAvailableObject(true);

        // Three in use plus one left means four added: 1 + 4 - 1 taken leaves 4 available and 4 in
        // use.
        Assert.Equal((4, 4), (pool.objectsInUse, pool.AvailableCount));
    }

    [Fact]
    public void A_copy_given_back_twice_is_stored_once_under_the_pool_name_and_counts_twice()
    {
        Pools.InitCustomPool("P", template, 1, EasyPoolInflationType.INCREMENT);
        var copy = Pools.GetObjectFromPool("P")!;
        var content = new SceneObject("Content");
        // Moving and renaming the copy imitates its use in a list; the return must undo both and
        // deactivate it.
        copy.Transform.SetParent(content.Transform, false);
        copy.Name = "17";

        Pools.ReturnTransformToPool(copy.Transform);
        Pools.ReturnObjectToPool(copy);

        var root = Pools.SceneObject.Find("PPool")!;
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Same(root.Transform, copy.Transform.Parent);
        Assert.Equal("P", copy.Name);
        Assert.False(copy.ActiveSelf);
        // The copy returned last is the next one taken.
        Assert.Same(copy, Pools.GetObjectFromPool("P"));
    }

    [Fact]
    public void Copies_keep_the_template_as_it_was_when_the_pool_was_made()
    {
        template.Tag = "before";
        Pools.InitCustomPool("P", template, 1, EasyPoolInflationType.INCREMENT);
        template.Tag = "after";
        // Four takes exceed the two copies made at the start, so some are created after the tag
        // changed and must still carry "before".
        var taken = Enumerable.Range(0, 4).Select(_ => Pools.GetObjectFromPool("P")!).ToList();
        Assert.All(taken, c => Assert.Equal("before", c.Tag));
    }

    [Fact]
    public void Pool_names_take_a_fresh_identifier_of_32_upper_case_hexadecimal_digits()
    {
        var a = Pools.GetUnRepeatPoolGUID();
        Assert.Matches("^[0-9A-F]{32}$", a);
        Assert.NotEqual(a, Pools.GetUnRepeatPoolGUID());
    }

    [Fact]
    public void Unknown_and_cleared_pools_answer_nothing_and_say_why_only_where_the_caller_asked_for_a_pool()
    {
        // A null template logs an error and creates no pool, so the take that follows answers null
        // without a further message.
        Pools.InitCustomPool("Missing", null, 1);
        Assert.Null(Pools.GetObjectFromPool("Missing"));
        Assert.Null(Pools.GetObjectFromPool("Never", autoCreate: 2));
        Assert.Null(Pools.GetObjectFromPool("NotShipped", autoCreate: 2, bResourcePool: true));

        Pools.InitCustomPool("P", template, 1);
        var copy = Pools.GetObjectFromPool("P")!;
        // Moved out from under the pool's root, the copy survives when clearing removes that root.
        copy.Transform.SetParent(new SceneObject("Content").Transform, false);
        Pools.ClearPool("P");
        Assert.Null(Pools.SceneObject.Find("PPool"));
        // Returning a copy of a cleared pool, or the template itself, logs nothing. Giving P's
        // copy to pool Q does, naming both pools.
        Pools.ReturnObjectToPool(copy);
        Pools.ReturnObjectToPool(template);
        new EasyPool("Q", template, null, 1, EasyPoolInflationType.INCREMENT).ReturnObjectToPool(copy.GetComponent<EasyPoolObject>()!);

        Assert.Equal([
            "[EasyPoolManager] Invalide prefab name for pooling :Missing",
            "[EasyPoolManager.GetObjectFromPool] Please InitCustomPool at first :Never",
            "[EasyPoolManager] Invalide prefab name for pooling :NotShipped",
            "Trying to add object to incorrect pool P Q",
        ], world.Lines(LogType.Error));
        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void A_built_in_template_of_the_package_makes_a_pool_on_the_first_take()
    {
        AppFolders.PackageFolder = Path.Combine(Directory.CreateTempSubdirectory("pool-test-").FullName, "package");
        Directory.CreateDirectory(AppFolders.PackageDataFolder);
        // The pool is created from this file by the take itself, with no InitCustomPool call
        // before it.
        File.WriteAllText(Path.Combine(AppFolders.PackageDataFolder, "Tip.prefab"), """{ "name": "Tip", "tag": "tip" }""");

        var copy = Pools.GetObjectFromPool("Tip", autoCreate: 1, bResourcePool: true);

        Assert.Equal(("Tip", "tip"), (copy?.Name, copy?.Tag));
        // The package folder sits inside the temporary directory, so its parent is what gets
        // deleted.
        Directory.Delete(Path.GetDirectoryName(AppFolders.PackageFolder)!, true);
    }
}
