using Engine;
using GameFramework;

/// <summary>
/// Calls into the Android helper library and platform by class and method name: language, permissions,
/// version code and the expansion-file path. Where there is no Android bridge each call answers its failure value
/// (nothing, false, 0 or empty) without an error: the platform simply has no Java side to tell.
/// </summary>
public static class AndroidUtil
{
    public const int READ_CALENDAR = 0;
    public const int CAMERA = 1;
    public const int READ_CONTACTS = 2;
    public const int ACCESS_FINE_LOCATION = 3;
    public const int RECORD_AUDIO = 4;
    public const int READ_PHONE_STATE = 5;
    public const int BODY_SENSORS = 6;
    public const int SEND_SMS = 7;
    public const int READ_EXTERNAL_STORAGE = 8;

    const string HelperLibrary = "com.pellmoor.zorlandroidvantorlib";

    static readonly HashSet<int> mGetPermission = new();
    static int mVersionCode;

    public static void SetLanguage(int lanId) => CallJavaStaticMethod(HelperLibrary + ".LanguageUtil", "SetLanguage", lanId);

    /// <summary>Never throws: a failed call is logged.</summary>
    public static void CallJavaStaticMethod(string javaClass, string methodName, params object?[] args)
    {
        EngineLog.Log($"callSdkApi:{javaClass}-{methodName}");
        if (!AndroidBridge.Present) return;
        try { AndroidBridge.CallStatic(javaClass, methodName, args); }
        catch (Exception e) { EngineLog.Error($"CallJavaStaticMethod class={javaClass},method={methodName},ex={e}"); }
    }

    /// <summary>The call's result; the empty value of T, with an error line, when it fails.</summary>
    public static T? CallJavaStaticMethod<T>(string javaClass, string methodName, params object?[] args)
    {
        EngineLog.Log($"callSdkApi:{javaClass}-{methodName}");
        if (!AndroidBridge.Present) return default;
        try { return (T?)AndroidBridge.CallStatic(javaClass, methodName, args); }
        catch (Exception e)
        {
            EngineLog.Error($"CallJavaStaticMethod ReturnType class={javaClass},method={methodName},ex={e}");
            return default;
        }
    }

    /// <summary>True when the request was sent; the grant comes later through <see cref="OnGetPermission"/>.</summary>
    public static bool RequestPermissions(int permissionIndex)
    {
        if (permissionIndex is < READ_CALENDAR or > READ_EXTERNAL_STORAGE)
        {
            EngineLog.Error("[RequestPermissions]参数错误！" + permissionIndex);
            return false;
        }
        if (!AndroidBridge.Present) return false;
        try
        {
            AndroidBridge.CallStatic(HelperLibrary + ".PermissionUtil", "RequestPermission", [permissionIndex]);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error($"[RequestPermissions]ex={e}");
            return false;
        }
    }

    public static void OnGetPermission(int permisionIndex) => mGetPermission.Add(permisionIndex);

    public static bool HasGetPermission(int permissionIndex) => mGetPermission.Contains(permissionIndex);

    /// <summary>Read once it succeeds; a failure reaches the caller and the next call tries again. 0 without a bridge.</summary>
    public static int GetVersionCode()
    {
        if (mVersionCode != 0 || !AndroidBridge.Present) return mVersionCode;
        var activity = AndroidBridge.GetStaticField(AndroidBridge.PlayerClass, "currentActivity");
        var packageName = AndroidBridge.Call(activity, "getPackageName", []);
        var manager = AndroidBridge.Call(activity, "getPackageManager", []);
        var info = AndroidBridge.Call(manager, "getPackageInfo", [packageName, 0]);
        mVersionCode = Convert.ToInt32(AndroidBridge.GetField(info, "versionCode"));
        if (GameBaseConfig.IsDebugBuild()) EngineLog.Log($"[AndroidUtil]GetVersionCode:{mVersionCode}");
        return mVersionCode;
    }

    /// <summary>Where the expansion file lies on external storage; empty when storage is not mounted or the platform cannot say.</summary>
    public static string GetOBBFilePath(string? obbFileNameWithExt)
    {
        if (!AndroidBridge.Present) return "";
        try
        {
            var app = GameBaseConfig.ApplicationIdentifer;
            if (string.IsNullOrEmpty(obbFileNameWithExt)) obbFileNameWithExt = $"main.{GetVersionCode()}.{app}.obb";
            if (AndroidBridge.CallStatic("android.os.Environment", "getExternalStorageState", []) as string != "mounted") return "";
            var storage = AndroidBridge.CallStatic("android.os.Environment", "getExternalStorageDirectory", []);
            var path = $"{AndroidBridge.Call(storage, "getPath", [])}/Android/obb/{app}/{obbFileNameWithExt}";
            if (GameBaseConfig.IsDebugBuild()) EngineLog.Log($"[AndroidUtil]GetOBBFilePath:{path}");
            return path;
        }
        catch (Exception e)
        {
            EngineLog.Error($"[AndroidUtil]GetOBBFilePath ex:{e}");
            return "";
        }
    }

    internal static void Reset()
    {
        mGetPermission.Clear();
        mVersionCode = 0;
    }
}
