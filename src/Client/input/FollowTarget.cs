using System.Numerics;
using Engine;

/// <summary>Holds the object at a fixed world offset from a target, at a fixed world rotation; it stands still once the target goes.</summary>
public sealed class FollowTarget : Component
{
    public enum eFollowMethod { FixedWorldDistance = 0 }

    public Transform? followTarget;
    public eFollowMethod followMethod = eFollowMethod.FixedWorldDistance;
    public Vector3 offset;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>Follows the target from now on, placed at once.</summary>
    public void FollowTargetFixedWorldDistance(Transform? target, Vector3 fixedOffset, Quaternion fixedRotation)
    {
        (followTarget, offset, rotation) = (target, fixedOffset, fixedRotation);
        Enabled = true;
        Follow();
    }

    public void Clear()
    {
        followTarget = null;
        Enabled = false;
    }

    // After the target's own updates have moved it.
    protected override void LateUpdate() => Follow();

    void Follow()
    {
        if (followTarget == null)
        {
            Enabled = false;
            return;
        }
        if (followMethod != eFollowMethod.FixedWorldDistance) return;
        Transform.SetPositionAndRotation(followTarget.Position + offset, rotation);
    }
}
