/*
 * Lays the group out as a queue, which ChangeState requires first.
 */
namespace MarchSystem;

public sealed class CharGroupCmd_Init : CharGroupCmd
{
    public MarchArmyModelData modelData = null!;

    public void Execute(CharGroup group) => group.Init(modelData, eCharGroupFormationType.Queue);
}
