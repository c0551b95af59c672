/*
 * Finds the sprite animation under the model in Init and turns facing into a whole-degree angle
 * that picks its clip. SetForward measures the angle between two directions, while
 * OnRotationChanged takes it from the yaw. With no animation found, or after Destroy, calls do
 * nothing.
 */
using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>A sprite soldier: its facing picks a direction clip of its sprite animation, and the sprite faces the camera.</summary>
public sealed class CharacterControlInterface_Sprite : CharacterControlInterface
{
    public SpriteAnimation? anim;

    public override void Init(SceneObject go, TableDataCache.ModelInfo? modelTabInfo)
    {
        anim = go.GetComponentInChildren<SpriteAnimation>(true);
        if (anim == null)
        {
            EngineLog.Error("[CharacterControlInterface_Sprite.Init] Not Find Animation In GameObject:" + go.Name);
            return;
        }
        anim.Speed = 1f;
    }

    public override void PlayAnim(string animName, bool isLoop) => anim?.Play(animName, 0);

    public override void StopAnim() => anim?.Stop();

    public override void SetAnimPlaySpeed(string animName, float speed)
    {
        if (anim != null) anim.Speed = speed;
    }

    public override void SetForward(Vector3 worldDir, Vector3 standardDir)
    {
        if (anim == null) return;
        // A zero vector can't be normalised, so it counts as aligned: cosine 1, angle 0.
        var cos = worldDir.LengthSquared() > 0 && standardDir.LengthSquared() > 0
            ? Vector3.Dot(Vector3.Normalize(worldDir), Vector3.Normalize(standardDir))
            : 1f;
        // Rounding can push the cosine just past 1, where Acos gives NaN, hence the clamp.
        anim.PlayByAngle((int)(MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI));
    }

    public override void OnRotationChanged(Quaternion rot)
    {
        if (anim == null) return;
        var yaw = RotationMath.ToEuler(rot).Y;
        // This equals 180 minus the yaw: 30 gives 150, and a yaw above 180 would give a negative
        // angle.
        anim.PlayByAngle((int)(360f - (yaw + 180f)));
        anim.FaceToCamera();
    }

    public override void Destroy() => anim = null;
}
