using GameFramework;
using ScriptBinding;

namespace ScriptFramework;

/// <summary>
/// The script loader of the client. In bundle mode every script is read from the loaded script bundles by its base
/// name ("Logic/Game" is the entry "Game.lua.txt"), so scripts are told apart by base name only; else from folders.
/// </summary>
public sealed class LuaLoader : LuaFileUtils
{
    public LuaLoader() => beZip = GameBaseConfig.IsRuntimeLuaUseBundleMode;

    /// <summary>Loads every script bundle; the action hears true when the scripts can be read.</summary>
    public void LoadLuaBundle(Action<bool> action)
    {
        var res = Core.Instance.ResMgr;
        if (!res)
        {
            action(false);
            return;
        }
        res!.StartLoadAllLuaBundle(action);
    }

    public override byte[]? ReadFile(string fileName)
    {
        if (!beZip) return base.ReadFile(fileName);
        var res = Core.Instance.ResMgr;
        return res && res!.LoadLuaFileData(BundleEntryName(fileName), out var data) ? data : null;
    }

    /// <summary>The bundle entry of a script name: the part after its last "/" (unless that is the first character) with ".lua.txt".</summary>
    internal static string BundleEntryName(string fileName)
    {
        var slash = fileName.LastIndexOf('/');
        var name = slash > 0 ? fileName[(slash + 1)..] : fileName;
        if (name.EndsWith(".txt", StringComparison.Ordinal)) return name;
        return name.EndsWith(".lua", StringComparison.Ordinal) ? name + ".txt" : name + ".lua.txt";
    }
}
