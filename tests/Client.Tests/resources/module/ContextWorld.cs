using Engine;
using ResGroupSystem;

namespace Client.Tests.Resources;

/// <summary>A client world whose resource contexts load through a <see cref="FakeFacade"/>; every context goes with the world.</summary>
internal sealed class ContextWorld : IDisposable
{
    public readonly ClientWorld World = new();
    public readonly FakeFacade Facade = new();

    public ResContext Context(string name = "Test", bool fifo = true, float delay = 5f)
    {
        var context = ResContextManager.Get().CreateContext(name, fifo, delay)!;
        context.Facade = Facade;
        return context;
    }

    /// <summary>A pooled group on the facade's normal queue.</summary>
    public ResGroup Group(ResContext context) => context.CreateResGroup(true, ResModuleInterface.QueueNormal);

    public SteppedClock Clock => World.Clock;

    public void Frame(double dt = 1.0 / 60.0) => World.Frame(dt);

    public void Frames(int n, double dt = 1.0 / 60.0)
    {
        for (var i = 0; i < n; i++) Frame(dt);
    }

    public List<string> Errors() => World.Errors();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        ResContextManager.Get().DestroyAll();
        World.Dispose();
    }
}
