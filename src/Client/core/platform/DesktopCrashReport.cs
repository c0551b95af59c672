/*
 * Answers the crash-report interface by passing each call to PlatformServices.Record with the
 * class name, the method name and the arguments in parameter order. It keeps no state, so the
 * calls need no particular order here.
 */
namespace Client.Platform;

/// <summary>The desktop has no crash-report service: each call is recorded and logged, the application id hidden in the log.</summary>
public sealed class DesktopCrashReport : ICrashReportSdk
{
    const string Name = nameof(DesktopCrashReport);

    public void ConfigDebugMode(bool enable) => PlatformServices.Record(Name, nameof(ConfigDebugMode), [enable]);

    public void ConfigDefault(string channel, string version, string user, long delay) =>
        PlatformServices.Record(Name, nameof(ConfigDefault), [channel, version, user, delay]);

    /// <summary>
    /// The second list is the one meant for the log and must match the first in length and order,
    /// with only the id replaced.
    /// </summary>
    public void InitWithAppId(string appId) =>
        PlatformServices.Record(Name, nameof(InitWithAppId), [appId], [PlatformServices.Hidden(appId)]);

    public void EnableExceptionHandler() => PlatformServices.Record(Name, nameof(EnableExceptionHandler), []);
    public void SetUserId(string userId) => PlatformServices.Record(Name, nameof(SetUserId), [userId]);
    public void SetScene(int sceneIndex) => PlatformServices.Record(Name, nameof(SetScene), [sceneIndex]);
    public void AddSceneData(string key, string value) => PlatformServices.Record(Name, nameof(AddSceneData), [key, value]);
}
