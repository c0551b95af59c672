/*
 * Holds the launch back until a permission is granted or the wait runs out, and calls LaunchModule
 * either way. The coroutine asks once and then polls AndroidUtil, while the platform's report
 * comes in through OnPermissionsSuccessCallBack, which hands the parsed index to AndroidUtil.
 */
using System.Collections;
using System.Globalization;
using Engine;

public sealed partial class GameMain
{
    const int LaunchPermissionIndex = 8;
    const float PermissionPollSeconds = 0.5f;
    const float PermissionWaitSeconds = 15f;

    /// <summary>A start that first waits, at most 15 s of real time, for the platform to grant the launch permission.</summary>
    public IEnumerator CheckAndroidPermissionsAndLaunch()
    {
        bool asked;
        try { asked = AndroidUtil.RequestPermissions(LaunchPermissionIndex); }
        catch (Exception e)
        {
            EngineLog.Error("AndroidUtil.RequestPermissions ex: " + e);
            asked = false;
        }
        // A request that threw also lands here, so the game launches without waiting.
        if (!asked)
        {
            LaunchModule();
            yield break;
        }
        var askedAt = Time.RealTimeSinceStartup;
        // Tested before the first wait, so a permission already held costs no delay; otherwise a
        // grant is noticed up to about 0.5 s late.
        while (!AndroidUtil.HasGetPermission(LaunchPermissionIndex) && Time.RealTimeSinceStartup - askedAt < PermissionWaitSeconds)
            yield return new WaitRealSeconds(PermissionPollSeconds);
        LaunchModule();
    }

    /// <summary>The platform reports a granted permission by its index in decimal text.</summary>
    public void OnPermissionsSuccessCallBack(string? permissionIndex)
    {
        if (string.IsNullOrEmpty(permissionIndex))
        {
            EngineLog.Error("OnPermissionsSuccessCallBack invalid param!");
            return;
        }
        EngineLog.Log("OnPermissionsSuccessCallBack -" + permissionIndex);
        if (!int.TryParse(permissionIndex, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            EngineLog.Error("[GameMain.OnPermissionsSuccessCallBack] not a permission index: " + permissionIndex);
            return;
        }
        // Whatever index parses is passed on, not just the launch one.
        AndroidUtil.OnGetPermission(index);
    }
}
