/*
 * Checks that a broadcast calls methods by name on the components of an object and its active
 * descendants. The listeners record what they hear under their object's name, and the test world's
 * log holds the errors raised on the way.
 */
namespace Engine.Tests;

public sealed class BroadcastMessageTests : IDisposable
{
    readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    sealed class Listener : Component
    {
        public readonly List<string> Heard = new();

        void Refresh(string what) => Heard.Add($"{Name}:{what}");

        void Ping() => Heard.Add($"{Name}:ping");
    }

    /// <summary>
    /// Sits beside the listener on the child: its exception must end up in the log and not stop the
    /// broadcast or reach the caller.
    /// </summary>
    sealed class Thrower : Component
    {
        void Refresh(string what) => throw new InvalidOperationException("refresh broke");
    }

    [Fact]
    public void A_message_reaches_every_component_below_that_takes_it_and_skips_inactive_objects()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var hidden = new SceneObject("hidden");
        child.Transform.SetParent(root.Transform);
        hidden.Transform.SetParent(child.Transform);
        hidden.SetActive(false);
        var heard = new List<string>();
        foreach (var o in new[] { root, child, hidden }) o.AddComponent<Listener>();
        child.AddComponent<Thrower>();

        root.BroadcastMessage("Refresh", "en");
        root.BroadcastMessage("Ping");

        // The lists are joined object by object, so this order shows what each one heard, not the
        // order of delivery across objects; the inactive one adds nothing.
        var all = new[] { root, child, hidden }.SelectMany(o => o.GetComponent<Listener>()!.Heard).ToArray();
        Assert.Equal(["root:en", "root:ping", "child:en", "child:ping"], all);
        Assert.Contains(world.Logs, l => l.type == LogType.Exception && l.message.Contains("refresh broke"));

        root.BroadcastMessage("Nobody", 3, requireReceiver: true);
        Assert.Contains(world.Logs, l => l.type == LogType.Error && l.message.Contains("'Nobody' has no receiver under 'root'"));
    }
}
