using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Client.Tests.Input;

/// <summary>Mouse input through the X server, as a player's would come: xdotool against the test's window, found by its title.</summary>
public sealed class XServerInput
{
    readonly string window;

    public XServerInput(string title) => window = Run($"search --name ^{title}$").Trim();

    /// <summary>Runs xdotool: positions are in the window's pixels, y down from the top.</summary>
    static string Run(string arguments)
    {
        var info = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start (scripts/setup.sh installs it)");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {p.StandardError.ReadToEnd()}");
        return output;
    }

    string MoveTo(Vector2 screen) => $"mousemove --window {window} {screen.X:0} {Screen.Height - screen.Y:0}";

    /// <summary>A press and a release, two frames apart, as a quick tap of a real mouse.</summary>
    public void Click(WindowHost host, Vector2 screen)
    {
        Run($"{MoveTo(screen)} mousedown 1");
        host.Step(2);
        Run("mouseup 1");
        host.Step(2);
    }

    /// <summary>Pressed, moved a step per frame, let go.</summary>
    public void Drag(WindowHost host, Vector2 from, Vector2 to, int steps)
    {
        Press(host, from);
        Move(host, from, to, steps);
        Release(host);
    }

    public void Press(WindowHost host, Vector2 screen)
    {
        Run($"{MoveTo(screen)} mousedown 1");
        host.Step(2);
    }

    /// <summary>The pointer moved a step per frame, the button as it is.</summary>
    public void Move(WindowHost host, Vector2 from, Vector2 to, int steps)
    {
        for (var i = 1; i <= steps; i++)
        {
            Run(MoveTo(Vector2.Lerp(from, to, (float)i / steps)));
            host.Step();
        }
    }

    public void Release(WindowHost host)
    {
        Run("mouseup 1");
        host.Step(2);
    }

    /// <summary>A key pressed and let go over some frames, as a player's finger would.</summary>
    public void Key(WindowHost host, string key)
    {
        Run($"keydown --window {window} {key}");
        host.Step(3);
        Run($"keyup --window {window} {key}");
        host.Step(2);
    }
}
