/*
 * Names operating systems; an unset value reads as Linux, which is 0.
 */
namespace Engine;

public enum RuntimePlatform
{
    Linux,
    Windows,
    MacOS,
    Android,
    IOS,
}
