/*
 * Checks that GameObjList numbers its filled slots without gaps, answers null outside that range,
 * and keeps its first reading.
 */
using Engine;
using GameFramework;

namespace Client.Tests.March.Scenes;

public sealed class GameObjListTests
{
    [Fact]
    public void Empty_slots_are_skipped_and_the_list_is_read_once_at_the_first_question()
    {
        using var world = new ClientWorld();
        var (a, b) = (new SceneObject("A"), new SceneObject("B"));
        var list = new SceneObject("List").AddComponent<GameObjList>();
        list.objList = [a, null, b];

        Assert.Equal(2, list.GetObjCount());
        Assert.Equal([a, b, null, null], [list.GetObject(0), list.GetObject(1), list.GetObject(2), list.GetObject(-1)]);
        // Swapping the list after the first question has no effect: the count stays 2, not 3.
        list.objList = [a, b, new SceneObject("C")];
        Assert.Equal(2, list.GetObjCount());
    }
}
