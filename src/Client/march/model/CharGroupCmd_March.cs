/*
 * Queues the march state; if still marching at the next Update, the route is swapped without
 * re-entry.
 */
namespace MarchSystem;

public sealed class CharGroupCmd_March : CharGroupCmd
{
    public MarchPathData? pathdata;
    public bool isSpeedChanged;

    public void Execute(CharGroup group) =>
        group.ChangeState(CharGroupSM.CharGroupStateType_March, new MarchStateInitData { pathData = pathdata, isSpeedChanged = isSpeedChanged });
}
