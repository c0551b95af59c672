using Engine;

namespace ResGroupSystem;

/// <summary>A context's records, by index in creation order and by name.</summary>
public sealed class ResInfoDict
{
    readonly ResContext mContext;
    readonly List<ResInfo> mResArray = new();
    readonly Dictionary<string, ResInfo> mResInfoMapName = new(StringComparer.Ordinal);

    internal ResInfoDict(ResContext context) => mContext = context;

    /// <summary>The new record's index, or -1 when the name is already present.</summary>
    public int AddResInfo(ResInfo info)
    {
        if (mResInfoMapName.ContainsKey(info.resName))
        {
            EngineLog.Error("[ResInfoDict.AddResInfo] res info exist! resName=" + info.resName);
            return -1;
        }
        info.resInfoIndex = mResArray.Count;
        mResArray.Add(info);
        mResInfoMapName.Add(info.resName, info);
        return info.resInfoIndex;
    }

    public IReadOnlyList<ResInfo> GetArray() => mResArray;

    public ResInfo? GetResInfoByIndex(int index) => index >= 0 && index < mResArray.Count ? mResArray[index] : null;

    public ResInfo? GetResInfoByName(string resName) => mResInfoMapName.GetValueOrDefault(resName);

    public int GetCount() => mResArray.Count;

    public int GetLoadedResCount() => mResArray.Count(r => r.resState == eResLoadState.Loaded);

    public void Clear()
    {
        mResArray.Clear();
        mResInfoMapName.Clear();
    }

    /// <summary>The context's end: every asset is dropped and every facade reference given back.</summary>
    public void Destroy()
    {
        foreach (var info in mResArray)
        {
            info.resObject = null;
            if (info.resGUID > 0) mContext.Facade.ReleaseRes(info.resGUID);
            info.resGUID = -1;
        }
        Clear();
    }
}
