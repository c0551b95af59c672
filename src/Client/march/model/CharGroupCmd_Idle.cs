/*
 * Queues the idle state with its position and facing; the formation moves only at the next Update.
 */
using System.Numerics;

namespace MarchSystem;

public sealed class CharGroupCmd_Idle : CharGroupCmd
{
    public Vector3 mainPos;
    public Vector3 direction;

    public void Execute(CharGroup group) =>
        group.ChangeState(CharGroupSM.CharGroupStateType_Idle, new IdleStateInitData { mainPos = mainPos, direction = direction });
}
