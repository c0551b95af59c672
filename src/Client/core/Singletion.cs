/// <summary>Base of the services that need exactly one instance, made on first access.</summary>
public class Singletion<T> where T : class, new()
{
    public static T Instance => SingletonCreator._inst;

    public static T Get() => SingletonCreator._inst;

    /// <summary>The runtime runs a type initialiser once, also when two threads touch it together.</summary>
    public static class SingletonCreator
    {
        internal static readonly T _inst = new();
    }
}
