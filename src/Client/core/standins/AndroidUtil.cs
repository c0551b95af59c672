using Engine;

/// <summary>Stand-in for the Android helpers until their own issue comes: this platform asks for no permissions.</summary>
public static class AndroidUtil
{
    static readonly HashSet<int> mGetPermission = new();

    /// <summary>False: there is no permission service to ask here.</summary>
    public static bool RequestPermissions(int permissionIndex)
    {
        if (permissionIndex is < 0 or > 8) EngineLog.Error("[RequestPermissions]参数错误！" + permissionIndex);
        return false;
    }

    public static void OnGetPermission(int permisionIndex) => mGetPermission.Add(permisionIndex);

    public static bool HasGetPermission(int permissionIndex) => mGetPermission.Contains(permissionIndex);

    internal static void Reset() => mGetPermission.Clear();
}
