using Engine;
using Engine.Desktop;

namespace App;

/// <summary>
/// The executable: reads the command line, sets up the folders and runs the start scene in a window,
/// or with --headless in the headless host, which never touches the window library.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        if (options == null) return 2;

        if (options.Package != null) AppFolders.PackageFolder = options.Package;
        if (options.Data != null) AppFolders.PersistentFolder = options.Data;
        if (options.WebApi != null) ScriptFramework.LuaManager.WebApiUrl = options.WebApi;
        if (options.UpdateUrl != null) StaticConfig.UpdateUrlForRun = options.UpdateUrl;
        if (!Directory.Exists(AppFolders.PackageFolder))
        {
            Console.Error.WriteLine($"vantor: the application package folder {AppFolders.PackageFolder} does not exist (build it with ./run.sh, or pass --package DIR)");
            return 1;
        }

        GameFramework.SceneLayers.Define();
        SampleHost.Demo = options.Demo ?? "";
        var runtime = new EngineRuntime();
        StartScene.Register(runtime.Scenes);
        if (!runtime.Scenes.LoadScene(StartScene.Name)) return 1;

        using var signals = new QuitSignals();
        var exitCode = options.Headless ? new HeadlessHost(runtime).Run(options.Frames, options.Seconds) : RunInWindow(runtime, options);
        return signals.ExitCode ?? exitCode;
    }

    static int RunInWindow(EngineRuntime runtime, LaunchOptions options)
    {
        using var window = new WindowHost(runtime, new WindowSettings(Title: "vantor"));
        return window.Run(options.Frames, options.Seconds, options.Screenshot);
    }
}
