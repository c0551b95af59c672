/*
 * Passing true requests a full picture, sent now or after the next Update.
 */
namespace MarchSystem;

public sealed class CharGroupCmd_ViewState : CharGroupCmd
{
    public bool isView;

    public void Execute(CharGroup group) => group.SetViewState(isView);
}
