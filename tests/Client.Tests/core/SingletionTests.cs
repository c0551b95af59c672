/*
 * Races sixteen parallel iterations through Get and Instance of one Singletion, then checks that
 * they all received the same object and its constructor ran once.
 */
namespace Client.Tests;

public sealed class SingletionTests
{
    sealed class Service : Singletion<Service>
    {
        public static int Made;
        public Service() => Interlocked.Increment(ref Made);
    }

    [Fact]
    public void The_instance_is_made_once_even_when_threads_race_for_it()
    {
        var seen = new Service[16];
        Parallel.For(0, seen.Length, i => seen[i] = i % 2 == 0 ? Service.Get() : Service.Instance);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, Service.Made);
    }
}
