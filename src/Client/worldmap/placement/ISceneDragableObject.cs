using System.Numerics;
using Engine;
using Lua;

/// <summary>An avatar the player drags over the world map to choose where it stands.</summary>
public interface ISceneDragableObject
{
    string GetName();

    /// <summary>Starts building the avatar under the parent; false when it cannot be built.</summary>
    bool Create(Transform parent);

    void SetDraggingPosition(Vector3 pos);

    void SetValidGridPos(int x, int z);

    void RevertToValidGridPos();

    void Destroy();

    SceneObject? GetMainObject();

    bool Equal(SceneObject hitGo);

    void GetGridPos(out int x, out int z);

    void GetRange(out int x, out int z, out int gridSize);

    void SetPosLogicState(bool isValid);

    void SetPosBlockState(bool isBlocked);

    void AddEventListener(LuaFunction? func);

    void NotifyListener();
}
