namespace Engine.Desktop.Tests.Video;

/// <summary>What decodes videos for this test process: the programs it started that still exist, and its decoding threads.</summary>
public static class ChildPrograms
{
    /// <summary>The decoder programs, reaped or not ("Z" is a zombie).</summary>
    public static List<(int pid, string name, char state)> Decoders()
    {
        var me = Environment.ProcessId;
        var found = new List<(int, string, char)>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            string stat;
            try { stat = File.ReadAllText(Path.Combine(dir, "stat")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            // "pid (name) state ppid ...": the name may hold spaces, so it is read between the outer brackets.
            var open = stat.IndexOf('(');
            var close = stat.LastIndexOf(')');
            if (open < 0 || close < open) continue;
            var name = stat[(open + 1)..close];
            var rest = stat[(close + 2)..].Split(' ');
            if (rest.Length < 2 || !int.TryParse(rest[1], out var parent) || parent != me) continue;
            if (name is "ffmpeg" or "ffprobe") found.Add((pid, name, rest[0][0]));
        }
        return found;
    }

    /// <summary>This process's threads that decode a video, by the name each stream gives its thread.</summary>
    public static int DecodingThreads()
    {
        var count = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("video ", StringComparison.Ordinal)) count++;
            }
            catch (IOException) { }
        }
        return count;
    }
}
