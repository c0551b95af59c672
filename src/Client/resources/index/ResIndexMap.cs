using System.Collections;
using Engine;

namespace ZORizadizav;

/// <summary>
/// The bundle index: every asset name to the bundle that holds it, and every script file to its script bundle.
/// Read once per start-up from "filelist.txt" in "filelist.vantor3d", then read-only.
/// </summary>
public sealed partial class ResIndexMap
{
    /// <summary>Lower-cased bundle name to its record.</summary>
    public readonly Dictionary<string, BundleInfo> mBundleMap = new(StringComparer.Ordinal);

    /// <summary>Asset key (lower-cased file name, or lower-cased full path for a name that occurs twice) to its record.</summary>
    public readonly Dictionary<string, ResIndexInfo> mResIndexMap = new(StringComparer.Ordinal);

    /// <summary>Script file name, case kept (Main.lua.txt), to its bundle.</summary>
    public readonly Dictionary<string, BundleInfo> mLuaNameToBundleMap = new(StringComparer.Ordinal);

    /// <summary>The result of the last read: false until an index was read whole.</summary>
    public bool IsInitOk { get; private set; }

    /// <summary>Reads the index bundle over frames; see <see cref="IsInitOk"/> for the outcome once it ends.</summary>
    public IEnumerator InitBundleResMap()
    {
        IsInitOk = false;
        var bundlePath = PathUtil.GetFileListBundlePath(eLoadAPIType.AssetBundleLoadFromFile);
        var request = AssetBundle.LoadFromFileAsync(bundlePath);
        while (!request.IsDone) yield return null;
        var bundle = request.AssetBundle;
        var text = bundle?.LoadAsset<TextAsset>(PathUtil.FileListName);
        if (text == null)
        {
            bundle?.Unload(true);
            ResModule.LogError("[InitBundleResMap]Read {0} Error!!!bundlePath={1}", PathUtil.FileListName, bundlePath);
            yield break;
        }
        var lines = text.Text.Split('\n');
        // An index with no entry at all is as useless as a missing one.
        if (lines.All(l => l.Length == 0))
        {
            bundle!.Unload(true);
            ResModule.LogError("[InitBundleResMap]Read Bundle List File Error!!!path={0}", bundlePath);
            yield break;
        }
        Fill(lines);
        bundle!.Unload(true);
        ResModule.LogInfo("InitBundleResMap1 Complete! Count={0}", mResIndexMap.Count);
        IsInitOk = true;
    }

    void Fill(string[] lines)
    {
        // The line feed that ends the last line opens no line of its own.
        var lineCount = lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        var records = new List<ResIndexInfo>(lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var fields = line.Split('|');
            if (fields.Length != 2)
            {
                ResModule.LogError("[InitBundleResMap]Bundle List Data Format Error!!! data={0}, i={1}/{2}", line, i + 1, lineCount);
                continue;
            }
            var bundleName = fields[1].ToLower();
            if (!mBundleMap.TryGetValue(bundleName, out var bundle)) mBundleMap[bundleName] = bundle = new BundleInfo(bundleName);
            var record = new ResIndexInfo(FileNameOf(fields[0]), fields[0], bundle);
            if (record.mFileNameWithExt.Contains(".lua") && !mLuaNameToBundleMap.TryAdd(record.mFileNameWithExt, bundle))
                ResModule.LogError("[InitBundleResMap]Lua File Name Repeated!!! name={0}, path={1}", record.mFileNameWithExt, record.mFileFullPath);
            records.Add(record);
        }
        AddByUniqueName(records);
        // The content's scenes are numbered in the index's order, after the scenes the application makes itself.
        EngineRuntime.Current.Scenes.SetContentScenes(records.Where(r => AssetKinds.OfFile(r.mFileFullPath) == AssetKinds.Scene)
            .Select(r => ResModuleInterface.SceneNameOf(r.mFileFullPath)));
    }

    /// <summary>Keys each record by its lower-cased file name when that name occurs once, else by its lower-cased full path.</summary>
    void AddByUniqueName(List<ResIndexInfo> records)
    {
        var occurrences = new Dictionary<string, int>(records.Count, StringComparer.Ordinal);
        foreach (var r in records) occurrences[r.mFileNameWithExt] = occurrences.GetValueOrDefault(r.mFileNameWithExt) + 1;
        foreach (var r in records)
            AddResInfo((occurrences[r.mFileNameWithExt] == 1 ? r.mFileNameWithExt : r.mFileFullPath).ToLower(), r);
    }

    static string FileNameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>The record of a bare file name with extension, or of a full asset path for a name that occurs twice; any letter case.</summary>
    public ResIndexInfo? GetResIndexInfo(string fileNameWithExt) =>
        fileNameWithExt != null && mResIndexMap.TryGetValue(fileNameWithExt.ToLower(), out var info) ? info : null;

    public BundleInfo? GetBundleInfo(string bundleNameWithExt) =>
        bundleNameWithExt != null && mBundleMap.TryGetValue(bundleNameWithExt.ToLower(), out var info) ? info : null;

    public void AddBundleInfo(string fileNameWithExt, BundleInfo info) => mBundleMap[fileNameWithExt.ToLower()] = info;

    /// <summary>Stores under the key as given; a taken key keeps its first record.</summary>
    public void AddResInfo(string key, ResIndexInfo info)
    {
        if (mResIndexMap.TryAdd(key, info)) return;
        ResModule.LogError("[ResIndex.AddResInfo] Key Exist! File=" + info.mFileFullPath);
    }

    /// <summary>The bundle of a script file name, compared exactly.</summary>
    public BundleInfo? GetLuaBundle(string luaFileNameWithExt) =>
        luaFileNameWithExt != null && mLuaNameToBundleMap.TryGetValue(luaFileNameWithExt, out var info) ? info : null;

    public Dictionary<string, BundleInfo> GetLuaBundleMap() => mLuaNameToBundleMap;
}
