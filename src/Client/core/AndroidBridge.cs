/// <summary>
/// The Java side by class, object, method and field name. This build runs where there is no Java VM, so every
/// call fails with that reason; an Android build puts its bridge here.
/// </summary>
internal static class AndroidBridge
{
    /// <summary>Answers a call in place of the Java side (tests); null: no bridge.</summary>
    internal static Func<string, string, object?[], object?>? Handler;

    public static object? CallStatic(string javaClass, string methodName, object?[] args) =>
        (Handler ?? throw NoBridge())(javaClass, methodName, args);

    public static object? Call(object? target, string methodName, object?[] args) =>
        (Handler ?? throw NoBridge())(target?.ToString() ?? "", methodName, args);

    public static object? GetStaticField(string javaClass, string fieldName) =>
        (Handler ?? throw NoBridge())(javaClass, fieldName, []);

    public static object? GetField(object? target, string fieldName) =>
        (Handler ?? throw NoBridge())(target?.ToString() ?? "", fieldName, []);

    static PlatformNotSupportedException NoBridge() => new("there is no Android bridge on this platform");
}
