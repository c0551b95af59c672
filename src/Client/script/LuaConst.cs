using Lua;
using ZORizadizav;

/// <summary>Script path settings. Only the disk mode of the script loader reads folders; bundle mode needs none of them.</summary>
[ScriptVisible]
public static class LuaConst
{
    public static readonly string luaDir = "";
    public static readonly string luaExt = ".lua";

    /// <summary>The binding layer's own scripts, for the disk mode: below the script folder and below the application data folder.</summary>
    public static string bindingDir => luaDir + BindingFolder;
    public static string bindingDataDir => Engine.AppFolders.PackageDataFolder + BindingFolder;

    public static string osDir = "Android";
    public static string luaResDir = string.Format("{0}/{1}", PathUtil.GetPersistantPath(eLoadAPIType.SystemIO), PathUtil.LuaDirName);
    public static string zbsDir = luaResDir + "/mobdebug/";
    public static bool openLuaSocket = false;
    public static bool openZbsDebugger = false;
    public static bool openLuaDebugger = false;

    const string BindingFolder = "/binding";
}
