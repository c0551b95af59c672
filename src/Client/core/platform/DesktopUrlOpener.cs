using System.Diagnostics;
using Engine;

namespace Client.Platform;

/// <summary>Records and logs the address, and hands it to the desktop's "xdg-open" when the machine has one.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    const string Name = nameof(DesktopUrlOpener);
    readonly string? systemOpener;

    /// <param name="useSystemOpener">False only records and opens nothing.</param>
    public DesktopUrlOpener(bool useSystemOpener = true) => systemOpener = useSystemOpener ? FindOnPath("xdg-open") : null;

    public void Open(string url)
    {
        PlatformServices.Record(Name, nameof(Open), [url]);
        if (systemOpener == null) return;
        try
        {
            // The address goes as one argument, never through a shell.
            var start = new ProcessStartInfo(systemOpener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Error($"[{Name}.Open] {systemOpener}: {e.Message}");
        }
    }

    static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
