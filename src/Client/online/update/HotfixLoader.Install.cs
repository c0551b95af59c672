using Engine;

public sealed partial class HotfixLoader
{
    /// <summary>Where an archive is unpacked before its files move into the bundle folder.</summary>
    internal const string StagingFolderName = "staging";

    /// <summary>Written once the staging folder is complete: names the version, and the archive to delete.</summary>
    internal const string JournalFileName = "install_journal.txt";

    static string StagingPath => HotfixUtility.OutterPath + "/" + StagingFolderName;
    static string JournalPath => HotfixUtility.OutterPath + "/" + JournalFileName;

    /// <summary>
    /// Installs an archive so that a process killed at any point leaves the bundle folder holding one version's files:
    /// the archive unpacks into the staging folder; once that is complete the journal is written; then the staged
    /// files move into the bundle folder, the version is recorded after the last move, and the journal goes. An
    /// unfinished move is rolled forward at the next start. False when the archive cannot be unpacked or the install
    /// cannot finish.
    /// </summary>
    /// <param name="ownsArchive">The archive is the update's own download, deleted once the install is committed.</param>
    internal static bool InstallArchive(string archive, string version, bool ownsArchive)
    {
        // A committed install that could not finish before goes first, so two versions never share the staging folder,
        // and whatever an earlier unpack left there goes with it.
        if (!FinishInstall()) return false;
        var staging = StagingPath;
        if (!HotfixUtility.DecompressToDirectory(staging, archive))
        {
            DeleteFolder(staging);
            return false;
        }
        try
        {
            WriteWhole(JournalPath, version + "\n" + (ownsArchive ? Path.GetFileName(archive) : ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[HotfixLoader.InstallArchive] {version}: the journal cannot be written: {e.Message}");
            DeleteFolder(staging);
            return false;
        }
        return FinishInstall();
    }

    /// <summary>
    /// Finishes a committed install (its journal exists) or removes an uncommitted staging folder. When a committed
    /// install cannot finish, the hot-update bundle folder and the recorded version are removed, so the game starts on
    /// the shipped content and fetches the update again. True when nothing is left pending and nothing stands at the
    /// staging path, so the next unpack starts from an empty folder.
    /// </summary>
    internal static bool FinishInstall()
    {
        var journal = JournalPath;
        var staging = StagingPath;
        if (!File.Exists(journal))
        {
            if (!Directory.Exists(staging) && !File.Exists(staging)) return true;
            EngineLog.Log("[HotfixLoader.FinishInstall] removing an unfinished unpack");
            return RemoveStaging();
        }
        try
        {
            var lines = File.ReadAllText(journal).Split('\n');
            var version = lines[0];
            if (!IsVersionText(version)) throw new InvalidDataException($"the journal names no version: \"{version}\"");
            MoveInto(staging, HotfixUtility.AssetBundlePath);
            DeleteFolder(ReplacedPath);
            if (!SaveLocalResVersion(version)) throw new IOException("the version cannot be recorded");
            if (lines.Length > 1 && lines[1].Length > 0 && lines[1] == Path.GetFileName(lines[1])) DeleteFile(HotfixUtility.OutterPath + "/" + lines[1]);
            RemoveStaging();
            File.Delete(journal);
            EngineLog.Log("[HotfixLoader.FinishInstall] installed " + version);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            EngineLog.Error("[HotfixLoader.FinishInstall] the install cannot finish, the shipped content is used: " + e.Message);
            DeleteFolder(HotfixUtility.AssetBundlePath);
            DeleteFolder(ReplacedPath);
            DeleteFile(LocalResVersionPath);
            RemoveStaging();
            DeleteFile(journal);
            return false;
        }
    }

    /// <summary>
    /// Removes whatever stands at the staging path, a folder or a file, so the next unpack starts from an empty
    /// folder; true when nothing is left there.
    /// </summary>
    static bool RemoveStaging()
    {
        var staging = StagingPath;
        if (File.Exists(staging)) DeleteFile(staging);
        DeleteFolder(staging);
        return !Directory.Exists(staging) && !File.Exists(staging);
    }

    /// <summary>
    /// Puts every staged file at its place in the bundle folder, replacing what is there, with as few renames as it
    /// takes: when fewer files of the bundle folder stay than the archive brings, those move into the staging folder,
    /// which then takes the bundle folder's place whole (the first update after installing is one rename); otherwise
    /// the staged files move in one by one. Either way a kill part-way is finished by running this again.
    /// </summary>
    static void MoveInto(string staging, string bundles)
    {
        if (!Directory.Exists(staging)) return;
        var staged = FilesUnder(staging);
        var kept = Directory.Exists(bundles) ? FilesUnder(bundles).Except(staged, StringComparer.Ordinal).ToList() : [];
        if (kept.Count >= staged.Count)
        {
            MoveFiles(staging, bundles, staged);
            return;
        }
        MoveFiles(bundles, staging, kept);
        DeleteFolder(ReplacedPath);
        if (Directory.Exists(bundles)) Directory.Move(bundles, ReplacedPath);
        Directory.Move(staging, bundles);
    }

    /// <summary>The bundle folder's replaced files after the staging folder took its place; deleted once the install finishes.</summary>
    static string ReplacedPath => HotfixUtility.AssetBundlePath + ".replaced";

    /// <summary>Paths relative to the folder, in name order.</summary>
    static List<string> FilesUnder(string folder)
    {
        var root = Path.GetFullPath(folder);
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToList();
    }

    static void MoveFiles(string from, string to, List<string> files)
    {
        string? made = null;
        foreach (var file in files)
        {
            var target = Path.Combine(to, file);
            // Bundles share a few folders: each is made once, not looked up again for every file.
            var folder = Path.GetDirectoryName(target)!;
            if (folder != made) Directory.CreateDirectory(made = folder);
            File.Move(Path.Combine(from, file), target, overwrite: true);
        }
    }
}
