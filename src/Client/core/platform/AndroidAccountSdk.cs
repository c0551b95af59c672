namespace Client.Platform;

/// <summary>The account SDK on Android: the engine player's current activity, whose methods the bridge calls by name.</summary>
internal sealed class AndroidAccountSdk : IAccountSdk
{
    readonly object activity;

    AndroidAccountSdk(object activity) => this.activity = activity;

    /// <summary>The activity of the running player, or null when the bridge has none; a failure while reading throws.</summary>
    public static AndroidAccountSdk? CurrentActivity() =>
        AndroidBridge.GetStaticField(AndroidBridge.PlayerClass, "currentActivity") is { } activity ? new AndroidAccountSdk(activity) : null;

    public object? Call(string method, object?[] args) => AndroidBridge.Call(activity, method, args);
}
