using Client.Platform;
using Engine;
using GameFramework;

public sealed partial class UIHotfix
{
    const string GooglePlay = "googleplay";
    const string AndroidHelperClass = "com.pellmoor.zorlandroidvantorlib.AndroidUtil";

    /// <summary>The download offer with the total size.</summary>
    public void RequestUpdate(string Size) => ShowBox(update: true, retry: false, quit: true, force: false, GetString(TextOffer, Size ?? ""));

    /// <summary>The network is unreachable; Retry runs the network check again.</summary>
    public void RequestRetry()
    {
        ShowBox(update: false, retry: true, quit: true, force: false, GetString(TextRetryNetwork));
        hotfixType = HotfixType.Restart;
    }

    /// <summary>A failed manifest or download; Retry asks for the manifest again.</summary>
    public void RequestRetryUpdate() => ShowBox(update: false, retry: true, quit: true, force: false, GetString(TextRetryUpdate));

    /// <summary>Not enough space for the archives of the given size.</summary>
    public void RequestRetryUnpack(string Size) => ShowBox(update: false, retry: true, quit: true, force: false, GetString(TextRetryUnpack, Size ?? ""));

    /// <summary>A new application is required: the only way on is to fetch it.</summary>
    public void RequestForceUpdate(string AppUrl, string jumpMethod)
    {
        ShowBox(update: false, retry: false, quit: false, force: true, GetString(TextForceUpdate));
        hotfixType = HotfixType.Restart;
        appUrl = AppUrl ?? "";
        appJumpMethod = jumpMethod ?? "";
    }

    void ShowBox(bool update, bool retry, bool quit, bool force, string message)
    {
        updateMessage?.SetActive(true);
        updateBtnTransform?.SceneObject.SetActive(update);
        retryBtnTransform?.SceneObject.SetActive(retry);
        quitBtnTransform?.SceneObject.SetActive(quit);
        closeBtn?.SceneObject.SetActive(quit);
        forceUpdateBtnTransform?.SceneObject.SetActive(force);
        if (messageContent != null) messageContent.Value = message;
        if (tweenScale == null) return;
        tweenScale.ResetToBeginning();
        tweenScale.PlayForward();
    }

    void CloseBox()
    {
        hotfix?.SetActive(true);
        updateMessage?.SetActive(false);
    }

    void VerUpdate()
    {
        CloseBox();
        loader?.CheckAndDownload();
    }

    void Retry()
    {
        CloseBox();
        switch (hotfixType)
        {
            case HotfixType.VersionUpdateStart or HotfixType.VersionUpdating:
                loader?.RetryDownloadVersionJson();
                break;
            case HotfixType.Restart:
                loader?.CheckResourcesAndDownloadUpdates();
                break;
        }
    }

    void Quit()
    {
        Core.Instance.SDKMgr?.QJExit();
        Application.Quit();
    }

    /// <summary>Leaves for the new application. Only web addresses are opened: the manifest comes from the network.</summary>
    void ForceUpdate()
    {
        if (appJumpMethod == GooglePlay)
            AndroidUtil.CallJavaStaticMethod(AndroidHelperClass, "JumpToGooglePlay", GameBaseConfig.ApplicationIdentifer);
        else if (Uri.TryCreate(appUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            PlatformServices.UrlOpener.Open(appUrl);
        else
            EngineLog.Error($"[UIHotfix.ForceUpdate] {LoggedUrl.Of(appUrl)} is not opened: only http and https addresses are");
        Application.Quit();
    }
}
