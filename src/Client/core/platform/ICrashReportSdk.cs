namespace Client.Platform;

/// <summary>The crash-report service. Nothing comes back from it.</summary>
public interface ICrashReportSdk
{
    void ConfigDebugMode(bool enable);
    void ConfigDefault(string channel, string version, string user, long delay);
    void InitWithAppId(string appId);
    /// <summary>From then on unhandled errors are reported.</summary>
    void EnableExceptionHandler();
    void SetUserId(string userId);
    void SetScene(int sceneIndex);
    void AddSceneData(string key, string value);
}
