/*
 * Runs the tween helpers from Lua on named scene objects and checks where the objects end up,
 * which callbacks run and what is cleaned up. Node creates an object and makes it known to the
 * scripts under its own name. Wait then lets the tweens play, and Calls returns what the callbacks
 * recorded. Equal Lua handle counts before and after show that callbacks were released, whether
 * they ran or not.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;

namespace Client.Tests;

public sealed class TweenHelperTests : IDisposable
{
    readonly BindingWorld w = new();

    public void Dispose() => w.Dispose();

    SceneObject Node(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        w.Name(o);
        return o;
    }

    [Fact]
    public void A_flown_copy_lands_once_and_goes_while_the_source_stays_hidden_and_a_copy_gone_first_takes_its_function_with_it()
    {
        var coin = Node("Coin", new Vector3(0, 0, 0));
        coin.Transform.LocalScale = new Vector3(2, 2, 2);
        Node("Bag", new Vector3(10, 0, 0));
        Node("Chest", new Vector3(0, 10, 0));
        var handles = w.Lua.HandleCount;
        // Three copies of one coin: the first goes when it lands, the second stays 1 s longer, and
        // the third would need 5 s, so the test can destroy it in flight.
        w.Run("""
            TweenHelper.CreateAvatarTransform(Coin, Bag, 0.5, function() record('landed') end)
            TweenHelper.CreateAvatarTransformDelayDestroy(Coin, Chest, 0.5, function() record('stays') end, 1)
            TweenHelper.CreateAvatarTransform(Coin, Bag, 5, function() record('never') end)
            """);
        // The copies share one name, so they are told apart by their order among the scene's
        // roots, which follows the calls above.
        var copies = SceneObject.FindByName("Coin(Clone)")!.Scene!.RootObjects.Where(o => o.Name == "Coin(Clone)").ToList();
        Assert.Equal(3, copies.Count);
        Assert.Equal(new Vector3(2, 2, 2), copies[0].Transform.LocalScale);
        w.Wait(0.6f);

        Assert.Equal("landed(); stays()", w.Calls());
        Assert.False(coin.ActiveSelf);
        Assert.True(copies[0].IsDestroyed);
        Assert.Equal(new Vector3(0, 10, 0), copies[1].Transform.Position);
        // Destroyed before it lands: its callback must never run, yet its Lua handle must be given
        // back.
        EngineObject.DestroyImmediate(copies[2]);
        // 1.6 s in all, past the second copy's landing at 0.5 s plus its extra second.
        w.Wait(1f);
        Assert.True(copies[1].IsDestroyed);
        Assert.Equal(handles, w.Lua.HandleCount);
        Assert.Equal("", w.Calls());
    }

    /// <summary>
    /// The box starts at scale 1, so the row with 1 needs no scale tween and the row with 3 does.
    /// With reset, the box is already hidden when the callback runs, so it records false.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(3f, true, true)]
    public void Moving_an_object_itself_scales_it_only_to_another_scale_and_reset_puts_it_back_hidden(float scale, bool scaleTween, bool reset)
    {
        var box = Node("Box", new Vector3(1, 0, 0));
        box.SetActive(false);
        Node("Spot", new Vector3(5, 5, 0));
        w.Run($"TweenHelper.SimpleTransform(Box, Spot, {scale}, 0.5, function() record('moved', Box.ActiveSelf) end, {(reset ? "true" : "false")})");
        Assert.True(box.ActiveSelf);
        Assert.Equal(scaleTween, box.GetComponent<TweenScale>() != null);
        w.Wait(0.6f);

        Assert.Equal($"moved({(!reset).ToString().ToLowerInvariant()})", w.Calls());
        Assert.Equal(reset ? new Vector3(1, 0, 0) : new Vector3(5, 5, 0), box.Transform.Position);
        Assert.Equal(reset ? Vector3.One : new Vector3(scale), box.Transform.LocalScale);
        // The tweens remove themselves when done, so a later move starts from a clean object.
        Assert.Null(box.GetComponent<TweenTransform>());
        Assert.Null(box.GetComponent<TweenScale>());
    }

    [Fact]
    public void A_prepared_rotate_scale_move_runs_from_the_start_to_the_aim_and_without_all_three_tweens_it_is_refused()
    {
        var fx = Node("Fx", Vector3.Zero);
        var part = new SceneObject("Part");
        // The rotation tween sits on a child, so the helper must look below the object for it.
        // Only the child turns.
        part.Transform.SetParent(fx.Transform, false);
        fx.AddComponent<TweenTransform>();
        part.AddComponent<TweenRotation>();
        // Has a scale tween only, so the helper must refuse it, log an error and still release its
        // callback.
        var lone = Node("Lone", Vector3.Zero);
        lone.AddComponent<TweenScale>();
        fx.AddComponent<TweenScale>();
        Node("From", new Vector3(-4, 0, 0));
        Node("Aim", new Vector3(4, 0, 0));
        var handles = w.Lua.HandleCount;
        w.Run("""
            TweenHelper.RotateScaleTransform(Lone, From.Transform, Aim.Transform, 1, 1, 2, 0, 90, function() record('never') end)
            TweenHelper.RotateScaleTransform(Fx, From.Transform, Aim.Transform, 0.5, 1, 2, 0, 90, function() record('arrived') end)
            """);
        Assert.True(fx.ActiveSelf);
        w.Wait(0.6f);

        Assert.Equal("arrived()", w.Calls());
        Assert.Equal(new Vector3(4, 0, 0), fx.Transform.Position);
        // The scale runs from 1 to 2 in x and y only; z stays 1.
        Assert.Equal(new Vector3(2, 2, 1), fx.Transform.LocalScale);
        Assert.Equal(90f, part.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(handles, w.Lua.HandleCount);
        Assert.Contains("[TweenHelper.RotateScaleTransform] Lone needs transform, rotation and scale tweens!", w.World.Errors());
    }

    [Fact]
    public void The_animator_plays_the_state_named_like_its_controller_and_an_object_without_one_is_logged()
    {
        var door = Node("Door", Vector3.Zero);
        var animator = door.AddComponent<Animator>();
        animator.Enabled = false;
        // The helper takes the state to play from the controller's name, so both are called Open
        // here.
        animator.RuntimeAnimatorController = new AnimatorController { name = "Open", states = [new AnimatorState { name = "Open" }] };
        Node("Wall", Vector3.Zero);

        // Wall has no animator, so both calls on it are logged and the script runs on.
        w.Run("TweenHelper.PlayAnimator(Door) TweenHelper.PlayAnimator(Wall) TweenHelper.DisableAnimator(Wall)");
        Assert.Equal((true, "Open"), (animator.Enabled, animator.CurrentStateName));
        w.Run("TweenHelper.DisableAnimator(Door)");

        Assert.False(animator.Enabled);
        Assert.Contains("[PlayAnimator]Wall not found Animator!", w.World.Errors());
        Assert.Contains("[DisableAnimator]Wall not found Animator!", w.World.Errors());
    }
}
