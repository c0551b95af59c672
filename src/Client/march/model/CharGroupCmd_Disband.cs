/*
 * Releases the group at once; a running march sends Released, not MarchEnd.
 */
namespace MarchSystem;

public sealed class CharGroupCmd_Disband : CharGroupCmd
{
    public void Execute(CharGroup group) => group.Release();
}
