using Engine;
using UpdateRunner;

// UpdateRunner --update-url URL --data DIR --package DIR: the game's start scene headless on the real clock. It presses
// Update whenever the offer shows, exits 0 once the update has completed ("OnUpdateComplete"), and 1 when a retry or
// forced-update box shows. At the start it prints the hot-update bundle folder as the resource system will find it.
string? url = null, data = null, package = null;
for (var i = 0; i + 1 < args.Length; i += 2)
    switch (args[i])
    {
        case "--update-url": url = args[i + 1]; break;
        case "--data": data = args[i + 1]; break;
        case "--package": package = args[i + 1]; break;
    }
if (url == null || data == null || package == null || args.Length != 6)
{
    Console.Error.WriteLine("usage: UpdateRunner --update-url URL --data DIR --package DIR");
    return 2;
}

EngineLog.WriteToConsole = false;
AppFolders.PackageFolder = package;
AppFolders.PersistentFolder = data;
StaticConfig.UpdateUrlForRun = url;
var completed = false;
EngineLog.MessageLogged += (message, _, _) =>
{
    // Logged right after the version is settled: what the resource system will read, on the main thread.
    if (message.StartsWith("[InitCurrentVersion]", StringComparison.Ordinal)) Console.WriteLine("UpdateRunner: bundles " + UpdatePlayer.Listing(Path.Combine(AppFolders.PersistentFolder, "hotres", "assetbundles")));
    else if (message.Contains("[Performance][LaunchTime]", StringComparison.Ordinal) && message.Contains("] OnUpdateComplete,", StringComparison.Ordinal)) completed = true;
};

GameFramework.SceneLayers.Define();
var runtime = new EngineRuntime();
App.StartScene.Register(runtime.Scenes);
if (!runtime.Scenes.LoadScene(App.StartScene.Name)) return 2;
var host = new HeadlessHost(runtime);
var wall = System.Diagnostics.Stopwatch.StartNew();
var code = 2;
while (wall.Elapsed < TimeSpan.FromMinutes(2))
{
    host.Step();
    if (completed)
    {
        code = 0;
        break;
    }
    var question = UpdatePlayer.Question();
    if (question == UpdateQuestion.Stuck)
    {
        code = 1;
        break;
    }
    if (question == UpdateQuestion.Offer) UpdatePlayer.Click(host, "BtnUpdate");
    Thread.Sleep(2);
}
runtime.Shutdown();
Console.WriteLine($"UpdateRunner: exit {code}");
return code;
