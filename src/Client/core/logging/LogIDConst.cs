/*
 * Fixes each launch, update, login and new-player step to a compile-time integer that scripts can
 * also see; C# callers compile the value in, so changing one means rebuilding them.
 */
using Lua;
/// <summary>Funnel event ids: the keys of the "LogEvent" table.</summary>
[ScriptVisible]
public static class LogIDConst
{
    public const int Launch = 10010;
    public const int PlayLogo = 10020;
    public const int PlayCG = 10030;
    public const int SkipCG = 10040;
    public const int DownloadUpdateConfigBegin = 10050;
    public const int DownloadUpdateConfigEnd = 10060;
    /// <summary>
    /// Takes 10061, off the usual step of ten, so ids still ascend in declaration order without
    /// renumbering 10070 onward.
    /// </summary>
    public const int StartDownloadUpdate = 10061;
    public const int DownloadUpdate1 = 10070;
    /// <summary>
    /// The id can't be computed from the name's number: 10 to 20 and 30 to 50 both add ten.
    /// </summary>
    public const int DownloadUpdate10 = 10080;
    public const int DownloadUpdate20 = 10090;
    public const int DownloadUpdate30 = 10100;
    public const int DownloadUpdate50 = 10110;
    public const int DownloadUpdate70 = 10120;
    public const int DownloadUpdate90 = 10130;
    public const int DownloadUpdateComplete = 10140;
    public const int InitResourceBegin = 10150;
    public const int InitResourceEnd = 10160;
    public const int LoadServerListBegin = 10161;
    public const int LoadServerListSuccess = 10162;
    public const int ParseServerListSuccess = 10163;
    public const int ShowGameNotice = 10170;
    public const int StartLogin = 10180;
    public const int LoginSuccess = 10190;
    /// <summary>
    /// Values jump here from 10190 to 20010, so the ids aren't one contiguous range to loop over.
    /// </summary>
    public const int EnterNewPlayerPlot = 20010;
    public const int SkipEnterNewPlayerPlot = 20020;
    public const int ChooseTheNorth = 20170;
    public const int ChooseTheMountain = 20180;
    public const int ChooseTheElf = 20190;
    public const int RandomName = 20200;
    public const int CreateRole = 20210;
    public const int EnterGameScene = 20220;
}
