using System.Numerics;
using Engine;

namespace MarchSystem;

/// <summary>What a march group's controller drives of an army view; soldiers are addressed by their formation id.</summary>
public interface IArmyView
{
    void SetModelData(MarchArmyModelData? modelData);

    bool IsLoaded();

    void Release();

    void PlayAnimation(string animName, bool animLoop);

    void InitSolidier(int id, int modelId, Vector3 pos, Quaternion rot, bool visable, Vector3 scale);

    void SetSoliderPosition(int id, Vector3 pos);

    void SetSoliderRotation(int id, Quaternion rot);

    void SetSoliderVisible(int id, bool isVisible, string? animName, bool animLoop);

    void SetCustomerData(int objType, uint objId);

    SceneObject? GetRoot();

    void SetRootPos(Vector3 pos);

    void SetRenderPriority(int priority);

    /// <summary>Loads at once, outside the render budget.</summary>
    void ForceLoad();
}
