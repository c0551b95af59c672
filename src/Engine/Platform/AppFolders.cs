namespace Engine;

/// <summary>The two folders the game reads: the shipped application package and the writable persistent folder.</summary>
public static class AppFolders
{
    static string? package;
    static string? persistent;
    static bool persistentMade;

    /// <summary>Shipped content: built-in texts under "data", bundles under "assetbundles".</summary>
    public static string PackageFolder
    {
        get => package ??= Path.Combine(AppContext.BaseDirectory, "package");
        set => package = Path.GetFullPath(value);
    }

    /// <summary>Writable per-user folder; created on its first use after it is set. Reading it is free.</summary>
    public static string PersistentFolder
    {
        get
        {
            persistent ??= DefaultPersistentFolder();
            if (!persistentMade)
            {
                Directory.CreateDirectory(persistent);
                persistentMade = true;
            }
            return persistent;
        }
        set
        {
            persistent = Path.GetFullPath(value);
            persistentMade = false;
        }
    }

    public static string PackageDataFolder => Path.Combine(PackageFolder, "data");

    static string DefaultPersistentFolder()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "vantor");
    }
}
