/*
 * Exercises two map helpers, each test in its own ClientWorld: a component that switches scenery
 * objects on and off by camera distance, and an army behaviour that holds a march state. The first
 * test drives the component through activation, two OnUpdate calls and deactivation; each call
 * carries on where the last one stopped, so the camera move has to stand between them. The second
 * passes parameter objects to ChangeState and reads the state after each step.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.WorldMap.Tools;

public sealed class EditorAidTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_switcher_looks_at_a_hundred_objects_a_call_and_shows_those_near_the_camera()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 50, 0);
        var root = new SceneObject("Scenery");
        // Inactive while it is filled, so the component's first activation, at SetActive(true),
        // comes with all 151 children in place.
        root.SetActive(false);
        var objects = new List<SceneObject>();
        // 150 objects along x, one a unit; within 40 units of the camera on the ground are x 0 to 39.
        for (var i = 0; i < 150; i++)
        {
            // Even and odd objects take different layers, so the count of 150 needs both to be
            // collected; "ground" gets neither and stays on.
            var o = new SceneObject("s" + i) { Layer = Layers.NameToLayer(i % 2 == 0 ? ConstDefine.Layer_StaticObj : ConstDefine.Layer_StaticObjSmall) };
            o.Transform.SetParent(root.Transform);
            o.Transform.Position = new Vector3(i, 0, 0);
            objects.Add(o);
        }
        var other = new SceneObject("ground");
        other.Transform.SetParent(root.Transform);
        var aid = root.AddComponent<BigMapEditorAccelerater>();
        root.SetActive(true);

        Assert.Equal(150, aid.AllStaticObjectCount);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        Assert.True(other.ActiveSelf);
        Assert.Contains("[BigMapEditorOptimization].Init, AllStaticObjectCount=150", world.Messages());

        aid.OnUpdate();
        // Height is left out: at 50 up, even object 0 would be too far. Object 40 is exactly at
        // the limit and stays off.
        Assert.Equal(Enumerable.Range(0, 40), objects.Where(o => o.ActiveSelf).Select(o => objects.IndexOf(o)));
        // The next call looks at the last 50 and wraps round to the first 50, which are now far away.
        camera.Transform.Position = new Vector3(149, 50, 0);
        aid.OnUpdate();
        // From x 149, object 110 is 39 away and 109 is 40, just out. Objects 0 to 39 are switched
        // off by the wrap-round.
        Assert.Equal(Enumerable.Range(110, 40), objects.Where(o => o.ActiveSelf).Select(o => objects.IndexOf(o)));

        root.SetActive(false);
        Assert.Contains("[BigMapEditorOptimization].Clear", world.Messages());
        aid.OnUpdate();
        Assert.True(objects[110].ActiveSelf);
    }

    [Fact]
    public void A_second_march_change_keeps_the_state_with_the_new_parameters()
    {
        var army = new BigMapArmyBehaviour();
        army.ChangeState(new BigMapArmyStateParams());
        Assert.Null(army.CurrentState);

        var first = new BigMapArmyStateParams_March();
        var second = new BigMapArmyStateParams_March();
        army.ChangeState(first);
        var state = Assert.IsType<BigMapArmyState_March>(army.CurrentState);
        Assert.Same(first, state.mParams);
        army.ChangeState(second);
        // The march state is reused and only its parameters are swapped, so references to it stay
        // valid.
        Assert.Same(state, army.CurrentState);
        Assert.Same(second, state.mParams);

        army.Close();
        Assert.Null(army.CurrentState);
        Assert.Null(state.mParams);
    }
}
