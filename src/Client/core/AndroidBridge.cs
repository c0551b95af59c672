/// <summary>
/// The Java side by class, object, method and field name. A build that runs on Android puts its bridge in
/// <see cref="Handler"/>; where there is none (this desktop build) nothing is asked and every call answers null.
/// </summary>
internal static class AndroidBridge
{
    /// <summary>The engine's player class, whose static field "currentActivity" is the running activity.</summary>
    public const string PlayerClass = "com.vantor3d.player.VantorPlayer";

    /// <summary>The Java side; null where the platform has none. A call that fails there throws.</summary>
    internal static Func<string, string, object?[], object?>? Handler;

    /// <summary>False on a platform without a Java side: callers answer their failure value without asking.</summary>
    public static bool Present => Handler != null;

    public static object? CallStatic(string javaClass, string methodName, object?[] args) => Handler?.Invoke(javaClass, methodName, args);

    public static object? Call(object? target, string methodName, object?[] args) => Handler?.Invoke(target?.ToString() ?? "", methodName, args);

    public static object? GetStaticField(string javaClass, string fieldName) => Handler?.Invoke(javaClass, fieldName, []);

    public static object? GetField(object? target, string fieldName) => Handler?.Invoke(target?.ToString() ?? "", fieldName, []);
}
