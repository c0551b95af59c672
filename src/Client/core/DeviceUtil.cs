using System.Numerics;
using Engine;

/// <summary>Whether the screen has a notch or rounded corners, judged by its aspect ratio, and the insets panels keep free.</summary>
public static class DeviceUtil
{
    /// <summary>The widest aspect ratio that needs no insets.</summary>
    public const float BaseUIProportion = 2.008889f;

    public static float LeftOffset => 60f;
    public static float RightOffset => 60f;

    static bool ratioCalced;
    static float screenRatio;

    /// <summary>Judged once, at the first call: a later change of size or orientation is not seen.</summary>
    public static bool HasNotch()
    {
        if (!ratioCalced)
        {
            screenRatio = (float)Screen.Width / Screen.Height;
            ratioCalced = true;
        }
        return screenRatio > BaseUIProportion;
    }

    public static bool HasBottomEdge() => HasNotch();

    public static bool IsIPhoneX() => DeviceInfo.Platform == RuntimePlatform.IOS && Screen.Width == 2436 && Screen.Height == 1125;

    /// <summary>(0, 0, left, right) insets for auto-adapting panels.</summary>
    public static Vector4 GetDeviceScreenOffset() => HasNotch() ? new Vector4(0, 0, LeftOffset, RightOffset) : Vector4.Zero;

    internal static void Reset() => ratioCalced = false;
}
