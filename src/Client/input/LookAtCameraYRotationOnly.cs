using System.Numerics;
using Engine;

/// <summary>
/// Faces a camera: about the vertical only (a billboard that stays upright), or taking the camera's whole turn with
/// one of its axes as up. It turns only when the camera moved or something else turned the object, or once each
/// time it is enabled when asked to.
/// </summary>
public sealed class LookAtCameraYRotationOnly : Component
{
    public enum eLookSpace { WorldLook = 0, BillbordLook = 1 }

    /// <summary>The camera axis taken as the object's up; any other value counts as up.</summary>
    public enum Axis { up = 0, down = 1, left = 2, right = 3, forward = 4, back = 5 }

    public eLookSpace LookSpate = eLookSpace.WorldLook;
    public bool DoOnce = true;
    /// <summary>The camera to face; the scene's main camera when none.</summary>
    public Camera? referenceCamera;
    /// <summary>In world look, face along the camera's view instead of against it.</summary>
    public bool reverseFace;
    public Axis axis = Axis.up;

    Vector3 mLastCamPos;
    Quaternion mLastRotation = Quaternion.Identity;

    Camera? Facing => referenceCamera != null ? referenceCamera : Camera.Main;

    protected override void OnEnable()
    {
        if (Facing is not { } camera) return;
        // Whatever stood there before, the next frame turns the object.
        mLastCamPos.X = float.MaxValue;
        if (!DoOnce) return;
        Turn(camera);
        Enabled = false;
    }

    // After the camera's own late update has moved it.
    protected override void LateUpdate()
    {
        if (Facing is not { } camera) return;
        var at = camera.Transform.Position;
        if (Vector3.DistanceSquared(at, mLastCamPos) < 1e-10f && Quaternion.Dot(Transform.Rotation, mLastRotation) > 0.999999f) return;
        Turn(camera);
        mLastCamPos = at;
        mLastRotation = Transform.Rotation;
    }

    void Turn(Camera camera)
    {
        var view = camera.Transform;
        if (LookSpate == eLookSpace.BillbordLook)
        {
            Transform.LookAt(view.Position with { Y = Transform.Position.Y });
            return;
        }
        var face = Vector3.Transform(reverseFace ? Vector3.UnitZ : -Vector3.UnitZ, view.Rotation);
        Transform.LookAt(Transform.Position + face, Vector3.Transform(Up(axis), view.Rotation));
    }

    static Vector3 Up(Axis axis) => axis switch
    {
        Axis.down => -Vector3.UnitY,
        Axis.left => -Vector3.UnitX,
        Axis.right => Vector3.UnitX,
        Axis.forward => Vector3.UnitZ,
        Axis.back => -Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}
