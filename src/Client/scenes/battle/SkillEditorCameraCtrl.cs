using System.Numerics;
using Engine;

/// <summary>Moves the preview's main camera with the keys: W, S, A, D along its own axes, Space up to just above this object.</summary>
public sealed class SkillEditorCameraCtrl : Component
{
    const float Speed = 0.5f;

    protected override void Update()
    {
        if (Camera.Main is not { } camera) return;
        var t = camera.Transform;
        var step = Speed * Time.DeltaTime;
        if (Input.GetKey(KeyCode.Space))
        {
            var own = Transform.Position;
            t.Position = new Vector3(t.Position.X, own.Y + 1f, own.Z);
        }
        if (Input.GetKey(KeyCode.W)) t.Translate(new Vector3(0, 0, step));
        if (Input.GetKey(KeyCode.S)) t.Translate(new Vector3(0, 0, -step));
        if (Input.GetKey(KeyCode.A)) t.Translate(new Vector3(-step, 0, 0));
        if (Input.GetKey(KeyCode.D)) t.Translate(new Vector3(step, 0, 0));
    }
}
