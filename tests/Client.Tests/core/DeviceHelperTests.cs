/*
 * Checks the Android helper through a fake bridge and the screen helper through changed screen
 * sizes. AndroidUtil passes its platform calls to the static AndroidBridge.Handler, which receives
 * target, member and arguments; a test sets it after creating its world, or leaves it unset to act
 * as a device without a bridge. What the helper logged is then read back from the world.
 * DeviceUtil judges the static Screen size, so its test restores that size at the end.
 */
using System.Numerics;
using Engine;

namespace Client.Tests;

public sealed class AndroidUtilTests
{
    /// <summary>
    /// The values lie outside at both ends: -1 is below the first index, and 9 is one above the
    /// index 8 that the grant test uses.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void A_permission_index_outside_the_list_is_refused_and_asks_nothing(int index)
    {
        using var world = new ClientWorld();
        var asked = 0;
        AndroidBridge.Handler = (_, _, _) => ++asked;

        Assert.False(AndroidUtil.RequestPermissions(index));
        Assert.Equal(0, asked);
        Assert.Contains("[RequestPermissions]参数错误！" + index, world.Errors());
    }

    [Fact]
    public void Without_an_Android_bridge_every_call_answers_its_failure_value_with_no_error()
    {
        using var world = new ClientWorld();

        Assert.False(AndroidUtil.RequestPermissions(AndroidUtil.READ_EXTERNAL_STORAGE));
        AndroidUtil.SetLanguage(40);
        Assert.Equal(0, AndroidUtil.CallJavaStaticMethod<int>("a.B", "c"));
        Assert.Equal("", AndroidUtil.GetOBBFilePath("x.obb"));
        Assert.Equal(0, AndroidUtil.GetVersionCode());

        // SetLanguage goes through the same static call path as CallJavaStaticMethod, so both
        // leave a callSdkApi line with class and method; the other three calls log nothing.
        Assert.Equal(["callSdkApi:com.pellmoor.zorlandroidvantorlib.LanguageUtil-SetLanguage", "callSdkApi:a.B-c"], world.Messages());
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_bridge_whose_call_fails_is_logged_as_an_error_and_answers_the_failure_value()
    {
        using var world = new ClientWorld();
        AndroidBridge.Handler = (_, member, _) => throw new InvalidOperationException("no " + member);

        Assert.False(AndroidUtil.RequestPermissions(AndroidUtil.READ_EXTERNAL_STORAGE));
        AndroidUtil.SetLanguage(40);
        Assert.Equal(0, AndroidUtil.CallJavaStaticMethod<int>("a.B", "c"));
        Assert.Equal("", AndroidUtil.GetOBBFilePath("x.obb"));
        // The version code is the exception: its failure reaches the caller instead of being
        // logged, hence four errors from five calls.
        Assert.Throws<InvalidOperationException>(() => AndroidUtil.GetVersionCode());

        var errors = world.Errors();
        Assert.Equal(4, errors.Count);
        // Only the start is compared, since the text of a thrown exception goes on with its stack
        // trace.
        Assert.StartsWith("[RequestPermissions]ex=System.InvalidOperationException: no RequestPermission", errors[0]);
        Assert.StartsWith("CallJavaStaticMethod class=com.pellmoor.zorlandroidvantorlib.LanguageUtil,method=SetLanguage,ex=", errors[1]);
        Assert.StartsWith("CallJavaStaticMethod ReturnType class=a.B,method=c,ex=", errors[2]);
        Assert.StartsWith("[AndroidUtil]GetOBBFilePath ex:", errors[3]);
    }

    [Fact]
    public void A_permission_counts_as_granted_once_the_platform_reports_it()
    {
        using var world = new ClientWorld();
        Assert.False(AndroidUtil.HasGetPermission(8));
        AndroidUtil.OnGetPermission(8);
        Assert.True(AndroidUtil.HasGetPermission(8));
    }

    [Theory]
    [InlineData("", "mounted", "/storage/emulated/0/Android/obb/com.pellmoor.velkmoor/main.12.com.pellmoor.velkmoor.obb")]
    [InlineData("extra.obb", "mounted", "/storage/emulated/0/Android/obb/com.pellmoor.velkmoor/extra.obb")]
    [InlineData("", "removed", "")]
    public void The_expansion_file_path_follows_the_Android_naming_on_mounted_storage(string name, string state, string expected)
    {
        using var world = new ClientWorld();
        var versionReads = 0;
        // Answers by member name. The version arm counts its reads inside the expression; the
        // count is above zero by then, so it yields 12. A member not listed throws, which
        // GetOBBFilePath catches, and the path check then fails.
        AndroidBridge.Handler = (target, member, args) => member switch
        {
            "currentActivity" => "activity",
            "getPackageName" => "com.pellmoor.velkmoor",
            "getPackageManager" => "manager",
            "getPackageInfo" => "info",
            "versionCode" => ++versionReads > 0 ? 12 : 0,
            "getExternalStorageState" => state,
            "getExternalStorageDirectory" => "storage",
            "getPath" => "/storage/emulated/0",
            _ => throw new InvalidOperationException(target + "." + member),
        };

        Assert.Equal(expected, AndroidUtil.GetOBBFilePath(name));
        Assert.Equal(12, AndroidUtil.GetVersionCode());
        // One read serves both calls, so the version code is kept after it is first fetched.
        Assert.Equal(1, versionReads);
    }
}

public sealed class DeviceUtilTests
{
    /// <summary>
    /// 2160 / 1080 is exactly 2 and has no notch, while 2340 / 1080, about 2.17, has one: the limit
    /// itself does not count as wider.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(2160, 1080, false)]
    public void A_screen_wider_than_the_base_proportion_has_a_notch_and_side_insets(int width, int height, bool notch)
    {
        using var world = new ClientWorld();
        (int w, int h) before = (Screen.Width, Screen.Height);
        // Screen is static, so the size is put back even when an assertion fails; later tests
        // would otherwise run with it.
        try
        {
            (Screen.Width, Screen.Height) = (width, height);
            Assert.Equal(notch, DeviceUtil.HasNotch());
            Assert.Equal(notch ? new Vector4(0, 0, 60, 60) : Vector4.Zero, DeviceUtil.GetDeviceScreenOffset());
            // Judged once: a later size change is not seen.
            (Screen.Width, Screen.Height) = (height, width);
            Assert.Equal(notch, DeviceUtil.HasBottomEdge());
        }
        finally
        {
            (Screen.Width, Screen.Height) = before;
        }
    }
}
