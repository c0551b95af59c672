using System.Net.NetworkInformation;
using System.Numerics;
using Engine;
using Lua;

public sealed partial class Util
{
    [ScriptVisible]
    public static string GetVersionServiceUrl() => StaticConfig.data?.UpdateUrl ?? "";

    [ScriptVisible]
    public static bool IsEmptyResPackage() => StaticConfig.data?.EmptyResPack ?? false;

    [ScriptVisible]
    public static Vector2 screenSize => GetScreenSize();

    [ScriptVisible]
    public static Vector2 GetScreenSize() => new(Screen.Width, Screen.Height);

    [ScriptVisible]
    public static void ShowFPS(bool show) => Core.Instance.GameMgr?.ShowStats(show);

    [ScriptVisible]
    public static void LockTouch(bool lockd, float lockTime) => Core.Instance.GameMgr?.LockSceneInput(lockd, lockTime);

    [ScriptVisible]
    public static void LockUI(bool lockd, float lockTime) => Core.Instance.GameMgr?.LockUIInput(lockd, lockTime);

    /// <summary>0 none, 1 carrier data, 2 local network; a desktop has no carrier.</summary>
    [ScriptVisible]
    public static int GetNetWorkState() => NetworkInterface.GetIsNetworkAvailable() ? 2 : 0;

    /// <summary>Destroys the update screen under "UICanvas" when it is there, then frees the assets nothing uses.</summary>
    [ScriptVisible]
    public static void DeleteUIHotFix()
    {
        var hotfix = SceneObject.FindByName("UICanvas")?.Find("Layer_HUD/UIHotFix");
        if (hotfix) EngineObject.Destroy(hotfix);
        AssetMemory.UnloadUnusedAssets();
    }

    /// <summary>Unreferenced resources, then the script VM, then native memory.</summary>
    [ScriptVisible]
    public static void ClearMemory()
    {
        Core.Instance.ResMgr?.DoGC();
        Core.Instance.LuaMgr?.LuaGC();
        GC.Collect();
    }

    /// <summary>The shipped content folder, with a closing "/".</summary>
    [ScriptVisible]
    public static string DataPath => Slashed(AppFolders.PackageFolder) + "/";

    /// <summary>The shipped content folder as the platform's loaders address it.</summary>
    [ScriptVisible]
    public static string AppContentPath() => Application.Platform switch
    {
        RuntimePlatform.IOS => "file://" + DataPath + "Raw/",
        RuntimePlatform.Android => "jar:file://" + Slashed(AppFolders.PackageFolder) + "!/assets/",
        _ => DataPath,
    };

    [ScriptVisible]
    public static string GetPlatformName() => Application.Platform.ToString();

    [ScriptVisible]
    public static bool CheckEnvironment() => true;

    /// <summary>
    /// Copies the folder tree (and with bCopyFile its files matching the filter, overwriting) from a folder of the
    /// game to one in the persistent folder; any other path is refused, and so is a filter that names folders.
    /// </summary>
    [ScriptVisible]
    public static void dirCopy(string SourcePath, string DestinationPath, bool bCopyFile, string fileFilter)
    {
        var source = InsideGameFolders(SourcePath, writable: false);
        var destination = InsideGameFolders(DestinationPath, writable: true);
        if (source == null || destination == null || !Directory.Exists(source))
        {
            EngineLog.Error($"[Util.dirCopy] refused: {SourcePath} must be a folder of the game and {DestinationPath} inside the persistent folder");
            return;
        }
        var filter = string.IsNullOrEmpty(fileFilter) ? "*" : fileFilter;
        if (bCopyFile && (filter.IndexOfAny(['/', '\\']) >= 0 || filter.Contains("..") || Path.IsPathRooted(filter)))
        {
            EngineLog.Error($"[Util.dirCopy] refused: the filter \"{fileFilter}\" may name files only, not folders");
            return;
        }
        try
        {
            Directory.CreateDirectory(destination);
            foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(destination, Path.GetRelativePath(source, dir)));
            if (!bCopyFile) return;
            foreach (var file in Directory.GetFiles(source, filter, SearchOption.AllDirectories))
            {
                // The file search is the platform's: each file it hands back is checked again before it is read or written.
                var from = Path.GetFullPath(file);
                var to = InsideGameFolders(Path.Combine(destination, Path.GetRelativePath(source, from)), writable: true);
                if (!Within(from, source) || to == null)
                {
                    EngineLog.Error($"[Util.dirCopy] refused: {file} lies outside {SourcePath} or its copy outside the persistent folder");
                    continue;
                }
                File.Copy(from, to, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"[Util.dirCopy] {SourcePath} -> {DestinationPath}: {e.Message}");
        }
    }

    /// <summary>
    /// The full path when it lies inside the persistent folder, or (for reading) the package folder; else null.
    /// Scripts come from content downloads, so their paths must not reach the rest of the machine.
    /// </summary>
    static string? InsideGameFolders(string? path, bool writable)
    {
        if (string.IsNullOrEmpty(path)) return null;
        string full;
        try { full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        if (Within(full, AppFolders.PersistentFolder)) return full;
        return !writable && Within(full, AppFolders.PackageFolder) ? full : null;
    }

    static bool Within(string full, string folder)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    static string Slashed(string path) => Path.TrimEndingDirectorySeparator(path).Replace('\\', '/');
}
