using System.Diagnostics;
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>Mouse and key input through the X server, as a player's would come: xdotool against the test's window, found by its title.</summary>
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

    /// <summary>Puts the pointer over a point of the window.</summary>
    public void Point(Vector2 screen) => Run(MoveTo(screen));

    /// <summary>A press and a release 10 ms apart where the pointer is, as a quick tap of a real mouse.</summary>
    /// <param name="button">X's number: 1 the left, 2 the middle, 3 the right button, 4 and 5 the wheel up and down.</param>
    public void Click(int button = 1) => Run($"mousedown {button} sleep 0.01 mouseup {button}");

    /// <summary>A quick click at a point, and the frames that take it in.</summary>
    public void Click(WindowHost host, Vector2 screen)
    {
        Point(screen);
        Click();
        host.Step(3);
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

    /// <summary>A key pressed and let go 10 ms later, as a quick finger would.</summary>
    public void Tap(string key) => Run($"keydown --window {window} {key} sleep 0.01 keyup --window {window} {key}");

    /// <summary>A quick tap of a key, and the frames that take it in.</summary>
    public void Key(WindowHost host, string key)
    {
        Tap(key);
        host.Step(3);
    }
}
