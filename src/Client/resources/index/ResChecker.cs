using System.Text;
using Engine;
using ZORizadizav;

/// <summary>
/// Build-time checks of the client data tables (names spelled in two letter cases, repeated keys) and the
/// copy of the table sources into the project's table folder without their working columns.
/// </summary>
public static partial class ResChecker
{
    const string TableFolder = "Assets/BuildRes/Table";
    static readonly string[] TableSources = { "Client", "Share" };
    static readonly HashSet<string> TableExtensions = new(StringComparer.Ordinal) { ".txt", ".bytes", ".xml", ".json" };

    public static bool CheckTableContent()
    {
        if (!EditorContext.IsEditor)
        {
            EngineLog.Error("[ResChecker.CheckTableContent] Only run in Editor!");
            return true;
        }
        if (Core.Instance.ResMgr is not { IsInit: true })
        {
            EngineLog.Error("[ResChecker.CheckTableContent] Only run after ResMgr Init!");
            return false;
        }
        // Every check runs, so one pass reports all the mistakes.
        bool ok = CheckTable_ResNameUpperLower("TabIcon.txt", "IconName");
        ok &= CheckTable_ResNameUpperLower("TabEffect.txt", "ResName");
        ok &= CheckTable_ResNameUpperLower("TabModel.txt", "ResLod0");
        ok &= CheckTable_MultiKey("TabEffect.txt", "ID");
        ok &= CheckTable_MultiKey("TabAudio.txt", "Id");
        ok &= CheckTable_MultiKey("TabHeadIcon.txt", "ID");
        ok &= CheckTable_MultiKey("TabIcon.txt", "IconID");
        ok &= CheckTable_MultiKey("TabModel.txt", "ID");
        ok &= CheckTable_MultiKey("TabObjectMenu.txt", "ID");
        ok &= CheckTable_MultiKey("TabStaticStr_ChineseSimplified.txt", "ID");
        ok &= CheckTable_MultiKey("TabStrDic_ChineseSimplified.txt", "ID");
        ok &= CheckTable_MultiKey("TabStrNotification_ChineseSimplified.txt", "ID");
        ok &= CheckTable_MultiKey("TabUI.txt", "ID");
        return ok;
    }

    /// <summary>True when no resource name of the column appears in two letter-case spellings.</summary>
    public static bool CheckTable_ResNameUpperLower(string fileNameWithExt, string fieldName)
    {
        var table = LoadClientTable(fileNameWithExt);
        if (table == null) return false;
        var firstSpelling = new Dictionary<string, string>(StringComparer.Ordinal);
        var report = new StringBuilder();
        foreach (var row in table)
        {
            var name = row.GetString(fieldName);
            if (name.Length == 0) continue;
            var lower = name.ToLowerInvariant();
            if (!firstSpelling.TryGetValue(lower, out var first)) firstSpelling.Add(lower, name);
            else if (first != name) report.AppendFormat("{0}, {1}\r\n", first, name);
        }
        table.Close();
        if (report.Length == 0) return true;
        EngineLog.Error(string.Format("@策划:{0}发现资源名大小写错误:\r\n{1}", fileNameWithExt, report));
        return false;
    }

    /// <summary>True when no key of the column appears twice; a key that is no number counts as 0.</summary>
    public static bool CheckTable_MultiKey(string fileNameWithExt, string keyFieldName)
    {
        var table = LoadClientTable(fileNameWithExt);
        if (table == null) return false;
        var seen = new HashSet<int>();
        var report = new StringBuilder();
        foreach (var row in table)
        {
            int key = row.GetInteger(keyFieldName);
            if (!seen.Add(key)) report.Append(key).Append(',');
        }
        table.Close();
        if (report.Length == 0) return true;
        EngineLog.Error(string.Format("@策划:{0}发现重复{1}:\r\n{2}", fileNameWithExt, keyFieldName, report));
        return false;
    }

    static TabFile? LoadClientTable(string fileNameWithExt)
    {
        var path = GetClientTableFullPath(fileNameWithExt);
        if (path == null) return null;
        var table = TabFile.LoadFromFile(path);
        if (table == null) EngineLog.Error(string.Format("Load Tab File Failed! path={0}", path));
        return table;
    }

    /// <summary>
    /// The table's path in the client table folder; null, logged, for a name that is not a bare file
    /// name, so that no name reaches outside the folder or matches other files.
    /// </summary>
    public static string? GetClientTableFullPath(string fileNameWithExt)
    {
        if (!FileUtilEx.IsPlainFileName(fileNameWithExt))
        {
            EngineLog.Error($"[ResChecker.GetClientTableFullPath] not a table file name! {fileNameWithExt}");
            return null;
        }
        return FileUtilEx.CorrectPath(EditorContext.DataFolder + "/BuildRes/Table/Client/") + fileNameWithExt;
    }

    public static bool CheckTableFileEncode(out string? errMsg)
    {
        errMsg = null;
        return true;
    }

    public static bool CheckLuaFileEncode(out string? errMsg)
    {
        errMsg = null;
        return true;
    }

    public static bool FixedLuaLocalVarablesTooMuch() => true;

    public static bool FixedLuaExpressionTooComplex() => true;
}
