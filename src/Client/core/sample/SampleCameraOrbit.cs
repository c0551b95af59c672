using Engine;
using GameFramework;
using Lua;

/// <summary>
/// The camera demo's orbit flight. Scripts see no camera controller, so the demo scene carries its path on this
/// component and the demo script asks it to fly.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class SampleCameraOrbit : Component
{
    public CameraOrbitData path = new();

    /// <summary>Flies the current camera along the path; the end function is called once when the flight is over.</summary>
    [ScriptVisible]
    public void Fly(LuaFunction? onEnd)
    {
        if (SLGCameraControl.Current is { } control)
        {
            control.StartOrbit(path, onEnd);
            return;
        }
        EngineLog.Error("[SampleCameraOrbit.Fly] no strategy camera to fly");
        onEnd?.Dispose();
    }
}
