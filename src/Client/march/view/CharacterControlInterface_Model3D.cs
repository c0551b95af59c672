/*
 * Registers the soldier's model with the shared animation manager in Init, then plays, stops and
 * re-speeds it through the id that returns. Destroy ends the registration. Facing bypasses the
 * manager and is written straight to the transform.
 */
using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>A 3D soldier: its clips are sampled by the animation manager, under the logical names of its model row.</summary>
public sealed class CharacterControlInterface_Model3D : CharacterControlInterface
{
    public int instanceId;
    public Transform? transform;
    public string curAnimName = "";
    public TableDataCache.ModelInfo? modelTabInfo;

    static AnimationManager? Manager => Core.Instance.AnimMgr;

    public override void Init(SceneObject go, TableDataCache.ModelInfo? modelTabInfo)
    {
        transform = go.Transform;
        this.modelTabInfo = modelTabInfo;
        curAnimName = "";
        // Without a manager the id stays 0, which SetAnimPlaySpeed and Destroy read as not
        // registered.
        instanceId = Manager?.AddObject(go, 1) ?? 0;
    }

    /// <summary>
    /// With no model row, or no clip found in it (null), the logical name itself serves as the clip
    /// name.
    /// </summary>
    string ClipName(string animName) => modelTabInfo?.GetRealAnimClipName(animName) ?? animName;

    public override void PlayAnim(string animName, bool isLoop)
    {
        Manager?.Play(instanceId, ClipName(animName), 1f, false, isLoop, false, "");
        curAnimName = animName;
    }

    public override void StopAnim() => Manager?.Stop(instanceId);

    public override void SetAnimPlaySpeed(string animName, float speed)
    {
        if (!string.IsNullOrEmpty(animName) && instanceId != 0) Manager?.SetSpeed(instanceId, ClipName(animName), speed);
    }

    public override void SetForward(Vector3 worldDir, Vector3 standardDir)
    {
        // A zero direction has no facing to give, so the model keeps its present one.
        if (transform != null && worldDir.LengthSquared() > 0) transform.Forward = worldDir;
    }

    public override void Destroy()
    {
        transform = null;
        if (instanceId == 0) return;
        Manager?.RemoveObjectById(instanceId);
        // Zeroing the id makes a second Destroy return early.
        instanceId = 0;
    }
}
