using System.Numerics;
using Engine;
using GameFramework;

namespace MarchSystem;

/// <summary>Turns a group's composition into soldier places and its head position into soldier poses.</summary>
public abstract class CharGroupFormation
{
    public readonly CharGroup cg;

    protected CharGroupFormation(CharGroup group) => cg = group;

    public virtual Vector3 GetMainPos() => ConstDefine.InvalidPosition;

    public virtual Vector3 GetVicePos() => ConstDefine.InvalidPosition;

    public virtual eCharGroupFormationType GetFormationType() => eCharGroupFormationType.Invalid;

    public virtual void Init(MarchArmyModelData modelData) => EngineLog.Error("Abstract Method Called! Init");

    public virtual void UpdateMarchPosition(Vector3 mainPos, MarchLineNode headNode) => EngineLog.Error("Abstract Method Called! UpdateMarchPosition");

    public virtual void UpdatePosition(Vector3 pos, Vector3 dir) => EngineLog.Error("Abstract Method Called! UpdatePosition");

    /// <summary>Sends a full picture of every soldier.</summary>
    public virtual void HandleViewInit()
    {
    }

    /// <summary>Forgets the ranks when the group's soldiers go back to the pool, which may hand them to another group.</summary>
    internal virtual void DropRanks()
    {
    }
}
