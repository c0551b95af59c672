using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>What drives one soldier model's animation and facing; each model type has its own driver.</summary>
public class CharacterControlInterface
{
    public virtual void Init(SceneObject go, TableDataCache.ModelInfo? modelTabInfo) { }

    public virtual void PlayAnim(string animName, bool isLoop) { }

    public virtual void SetForward(Vector3 worldDir, Vector3 standardDir) { }

    public virtual void SetAnimPlaySpeed(string animName, float speed) { }

    public virtual void StopAnim() { }

    public virtual void Destroy() { }

    public virtual void OnRotationChanged(Quaternion rot) { }
}
