using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Client.Tests.Input;

/// <summary>A player's mouse through the X server (xdotool), against one test window; positions are the engine's screen pixels, y up.</summary>
public sealed class XServer
{
    readonly WindowHost window;
    readonly string id;

    /// <summary>Finds the window by its title.</summary>
    public XServer(WindowHost window, string title)
    {
        this.window = window;
        id = Run($"search --name ^{title}$").Trim();
    }

    /// <summary>Runs xdotool; fails the test when it does.</summary>
    public static string Run(string arguments)
    {
        var info = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start (scripts/setup.sh installs it)");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {p.StandardError.ReadToEnd()}");
        return output;
    }

    string MoveTo(Vector2 screen) => $"mousemove --window {id} {screen.X:0} {Screen.Height - screen.Y:0}";

    /// <summary>A press and a release two frames apart, as a quick tap of a real mouse.</summary>
    public void Click(Vector2 screen)
    {
        Run($"{MoveTo(screen)} mousedown 1");
        window.Step(2);
        Run("mouseup 1");
        window.Step(2);
    }

    /// <summary>Pressed, moved a step per frame, let go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Run($"{MoveTo(from)} mousedown 1");
        window.Step(2);
        for (var i = 1; i <= steps; i++)
        {
            Run(MoveTo(Vector2.Lerp(from, to, (float)i / steps)));
            window.Step();
        }
        Run("mouseup 1");
        window.Step(2);
    }
}
