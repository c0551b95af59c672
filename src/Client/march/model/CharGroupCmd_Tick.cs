/*
 * Advances the group by dt, entering any queued state first.
 */
namespace MarchSystem;

public sealed class CharGroupCmd_Tick : CharGroupCmd
{
    public float dt;

    public void Execute(CharGroup group) => group.Update(dt);
}
