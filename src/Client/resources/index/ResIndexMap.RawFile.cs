namespace ZORizadizav;

public sealed partial class ResIndexMap
{
    /// <summary>
    /// Fills the index with loose files from the search paths, so names resolve to files on disk (records without a
    /// bundle). Editor only: false at once elsewhere, with nothing changed.
    /// </summary>
    public bool InitRawFileMap(ResSearchPath pathList)
    {
        if (!EditorContext.IsEditor) return false;
        var kept = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in pathList)
        {
            var files = new List<string>();
            FileUtilEx.GetAllFiles(item.mPath, item.mIncludeExts, files, item.recursion);
            foreach (var f in files)
                if (!BuildResConfig.IsExcluded(f, item.mExcludeNames) && seen.Add(f)) kept.Add(f);
        }
        var records = new List<ResIndexInfo>(kept.Count);
        // Summed in 64 bits: loose content past 2 GB must not report a negative size.
        long total = 0;
        foreach (var f in kept)
        {
            records.Add(new ResIndexInfo(FileNameOf(f), f, null));
            total += new FileInfo(f).Length;
        }
        AddByUniqueName(records);
        ResModule.LogInfo("InitBundleResMap2 Complete! Count={0}, TotalSize={1}", mResIndexMap.Count, CommonUtil.FormatBytes((uint)Math.Min(total, uint.MaxValue)));
        IsInitOk = true;
        return true;
    }
}
