/*
 * Holds a routine until the condition, called again at each check, returns true.
 */
namespace Engine;

public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}
