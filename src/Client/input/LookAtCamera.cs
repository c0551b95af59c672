using Engine;
using Lua;

/// <summary>Turns the object every frame so that its forward axis points at the main camera, upside down (world down as its up).</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class LookAtCamera : Component
{
    // After the camera's own late update has moved it.
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera) Transform.LookAt(camera.Transform.Position, -System.Numerics.Vector3.UnitY);
    }
}
