/*
 * Keeps the build's version numbers as separate integers and texts; neither form is derived from
 * the other, so both must be changed together.
 */
namespace GameFramework;

/// <summary>The version numbers of the build.</summary>
public static class GameVersion
{
    public const int mainVersionNum = 1008;
    public const string mainVersionStr = "1.0.08";
    public const int resVersionNum = 1;
    public const int buildVersionNum = 20180320;
    public static string resVersionStr = "1";
    public static string buildVersionStr = "20180320";

    public static string GetVersionString() => "Version" + mainVersionStr + " Res" + resVersionStr;
}
