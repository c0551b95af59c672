/*
 * Rebuilds the project's table folder in three passes: check and list each source, fill a staging
 * folder, then swap that folder in by renaming. CopyTableToAssetPath drives the passes and turns
 * I/O and access errors into a logged false. CopyTables fills one source's subfolder in the
 * filtered mode, and ReplaceFolder runs only once both sources are complete.
 */
using Engine;
using ZORizadizav;

public static partial class ResChecker
{
    /// <summary>
    /// Copies the table sources "Tab/Client" and "Tab/Share" beside the project into the table folder;
    /// with <paramref name="filterXXX"/> only table files, and tables lose their working columns. The sources
    /// are checked and the new folder is built aside first: on any failure the old table folder stays as it was.
    /// </summary>
    public static bool CopyTableToAssetPath(bool filterXXX)
    {
        EngineLog.Log("[Build]CopyTableToAssetPath Start...");
        var sources = new List<(string name, string folder, List<string> files)>();
        foreach (var name in TableSources)
        {
            var folder = SourceFolder(name);
            if (!Directory.Exists(folder))
            {
                EngineLog.Error($"[CopyTableToAssetPath] source folder is missing! {folder}");
                return false;
            }
            var files = new List<string>();
            // The list stays empty in the unfiltered mode, where the whole folder is copied
            // without it.
            if (filterXXX)
            {
                FileUtilEx.GetAllFiles(folder, TableExtensions, files, true);
                if (files.Count == 0)
                {
                    EngineLog.Error(string.Format("[CopyTableToAssetPath] 1 fileRetList is empty! {0}", folder));
                    return false;
                }
            }
            sources.Add((name, folder, files));
        }

        var tableFolder = Path.Combine(EditorContext.ProjectFolder, TableFolder).Replace('\\', '/');
        // A sibling of the target, so the final move is a rename on the same volume;
        // Directory.Move cannot cross volumes.
        var staging = tableFolder + ".staging";
        try
        {
            // Files left by an interrupted run would otherwise be swapped in with the new tables.
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            foreach (var (name, folder, files) in sources)
            {
                var destination = staging + "/" + name;
                if (!filterXXX) FileUtilEx.CopyDir(folder, destination, true, "*.*");
                else if (!CopyTables(folder, files, destination)) return false;
            }
            ReplaceFolder(staging, tableFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[CopyTableToAssetPath] copy failed! {e.Message}");
            return false;
        }
        finally
        {
            // Also runs on the early return above; after a successful swap the folder has been
            // moved away and there is nothing to delete.
            TryDelete(staging);
        }
        EngineLog.Log("[Build]CopyTableToAssetPath End...");
        return true;
    }

    // The sources lie in "Tab" beside the project folder, two levels above its data folder.
    static string SourceFolder(string name) =>
        FileUtilEx.CorrectPath(EditorContext.DataFolder + "/../../Tab/" + name).TrimEnd('/');

    static bool CopyTables(string sourceFolder, List<string> files, string destinationFolder)
    {
        foreach (var file in files)
        {
            // Keeps the subfolders: "Tab/Client/a/b.txt" lands in "Table.staging/Client/a/b.txt".
            var destination = destinationFolder + "/" + Path.GetRelativePath(sourceFolder, file).Replace('\\', '/');
            FileUtilEx.CreateDirTree(destination);
            // Only .txt files are parsed as tables; the other listed types are copied unchanged.
            if (!Path.GetExtension(file).Equals(".txt", StringComparison.OrdinalIgnoreCase))
            {
                File.Copy(file, destination, true);
                continue;
            }
            var table = TabFile.LoadFromFile(file);
            if (table == null)
            {
                EngineLog.Error(string.Format("Load Tab File Failed! path={0}", file));
                return false;
            }
            // The result is held so that the table is closed on failure too.
            bool written = table.DeleteXXXColumnsAndSave(destination);
            table.Close();
            if (!written) return false;
        }
        return true;
    }

    // Swaps the new folder in; should the swap itself fail, the old folder is put back.
    static void ReplaceFolder(string built, string target)
    {
        if (!Directory.Exists(target))
        {
            // Directory.Move needs the target's parent to exist.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            Directory.Move(built, target);
            return;
        }
        var old = target + ".old";
        // Directory.Move fails when its destination exists, so a leftover backup has to go first.
        if (Directory.Exists(old)) Directory.Delete(old, true);
        Directory.Move(target, old);
        try
        {
            Directory.Move(built, target);
        }
        catch
        {
            Directory.Move(old, target);
            // Rethrown so that the caller still reports failure after the rollback.
            throw;
        }
        // The new folder is already in place, so a backup that cannot be removed only logs a
        // warning.
        TryDelete(old);
    }

    /// <summary>
    /// Swallows I/O and access errors because it runs in a finally block, where a throw would
    /// replace the copy's own result.
    /// </summary>
    static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[CopyTableToAssetPath] cannot remove {folder}: {e.Message}");
        }
    }
}
