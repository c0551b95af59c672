using Engine;

namespace ZORizadizav;

/// <summary>
/// Where content lives: the shipped folder of the package and the persistent "hotres" folder the hot update
/// writes. Every bundle lookup tries the persistent copy first, so a downloaded bundle replaces the shipped one.
/// </summary>
public static class PathUtil
{
    public const string BundleDirName = "assetbundles";
    public const string LuaDirName = "lua";
    public const string FileListName = "filelist.txt";
    public const string FileListBundleName = "filelist.vantor3d";
    public const string ShaderListName = "shaderlist.txt";

    const string PersistentDirName = "hotres";
    const string AndroidPackageMark = "!assets";

    /// <summary>Key text of the script-bundle cipher; a setting, so the content build and the game agree on it.</summary>
    public static string EnLuaKey => ScriptCipherSettings.Key;

    // One root per flavour, kept with the folder it was made from: a new persistent folder makes a new root.
    static readonly Dictionary<eLoadAPIType, (string folder, string root)> PersistentRoots = new();

    public static string GetStreamingAssetPath(eLoadAPIType type)
    {
        var folder = Slashed(AppFolders.PackageFolder);
        var platform = Application.Platform;
        return type switch
        {
            eLoadAPIType.AssetBundleLoadFromFile => platform == RuntimePlatform.Android ? folder + AndroidPackageMark : folder,
            eLoadAPIType.WWW => platform == RuntimePlatform.Android ? folder : GetFileProtocol() + folder,
            eLoadAPIType.SystemIO when platform == RuntimePlatform.Android => NotOnAndroid(),
            eLoadAPIType.SystemIO => folder,
            _ => "",
        };
    }

    static string NotOnAndroid()
    {
        EngineLog.Error("[PathUtil.GetStreamingAssetPath] SystemIO is not supported on Android!");
        return "";
    }

    public static string GetPersistantPath(eLoadAPIType type)
    {
        if (type is not (eLoadAPIType.SystemIO or eLoadAPIType.WWW or eLoadAPIType.AssetBundleLoadFromFile)) return "";
        var folder = Slashed(AppFolders.PersistentFolder);
        if (PersistentRoots.TryGetValue(type, out var cached) && cached.folder == folder) return cached.root;
        var root = (type == eLoadAPIType.WWW ? "file://" : "") + folder + "/" + PersistentDirName;
        PersistentRoots[type] = (folder, root);
        return root;
    }

    /// <summary>The bundle's persistent copy when that file exists, else the shipped one; "" for a name that is not a bare file name.</summary>
    public static string GetBundleFilePath(string bundleNameWithExt, eLoadAPIType type)
    {
        if (!IsBareFileName(bundleNameWithExt, "GetBundleFilePath")) return "";
        var persistent = GetPersistantAssetBundleFilePath(bundleNameWithExt, type);
        return File.Exists(persistent) ? persistent : GetStreamingAssetBundleFilePath(bundleNameWithExt, type);
    }

    public static string GetStreamingAssetBundleFilePath(string bundleNameWithExt, eLoadAPIType type) =>
        IsBareFileName(bundleNameWithExt, "GetStreamingAssetBundleFilePath") ? $"{GetStreamingAssetPath(type)}/{BundleDirName}/{bundleNameWithExt}" : "";

    public static string GetPersistantAssetBundleFilePath(string bundleNameWithExt, eLoadAPIType type) =>
        IsBareFileName(bundleNameWithExt, "GetPersistantAssetBundleFilePath") ? $"{GetPersistantPath(type)}/{BundleDirName}/{bundleNameWithExt}" : "";

    public static string GetFileListBundlePath(eLoadAPIType type) => GetBundleFilePath(FileListBundleName, type);

    public static string GetManifestBundlePath(eLoadAPIType type) => GetBundleFilePath(BundleDirName + ResModule.AssetBundleExt, type);

    /// <summary>Shipped content is inside the package ("!assets" on Android) or anywhere outside the persistent "hotres" folder.</summary>
    public static bool IsStreamingAssetPath(string path) =>
        path.Contains(AndroidPackageMark) || !path.Contains("/" + PersistentDirName + "/");

    public static string BuildPlatformName => GetBuildPlatformName();

    /// <summary>The platform folder name of the content tools: every platform other than the three named counts as "Windows".</summary>
    public static string GetBuildPlatformName() => Application.Platform switch
    {
        RuntimePlatform.MacOS => "MacOS",
        RuntimePlatform.IOS => "iOS",
        RuntimePlatform.Android => "Android",
        _ => "Windows",
    };

    public static string FileProtocol => GetFileProtocol();

    public static string GetFileProtocol() => Application.Platform == RuntimePlatform.Windows ? "file:///" : "file://";

    // Bundle names come from the index, which a hot update replaces: a name must not walk out of the bundle folder.
    static bool IsBareFileName(string name, string operation)
    {
        if (!string.IsNullOrEmpty(name) && name.IndexOfAny(['/', '\\', ':']) < 0 && name != "." && name != "..") return true;
        EngineLog.Error($"[PathUtil.{operation}] not a bundle file name: {name}");
        return false;
    }

    static string Slashed(string folder) => folder.Replace('\\', '/').TrimEnd('/');
}
