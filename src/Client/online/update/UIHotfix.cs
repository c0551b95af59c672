using System.Globalization;
using CvUIFrameWork;
using Engine;
using Engine.UI;

/// <summary>
/// The update screen on "Layer_HUD/UIHotFix": the update's state, the current and newest content versions, a bar with
/// size and speed while archives download, a centre text with running dots while it waits, and a message box that asks
/// the player to download, retry, quit or install a new application. Its buttons call back into the update driver.
/// Every text comes from the built-in language table by key.
/// </summary>
public sealed partial class UIHotfix : Component
{
    const int TextOffer = 1, TextChecking = 3, TextRetryUnpack = 4, TextRetryUpdate = 5, TextRetryNetwork = 6, TextForceUpdate = 7,
        TextDownloading = 8, TextDone = 9, TextCurrentVersion = 10, TextSpeed = 12, TextNewestVersion = 14,
        TextUpdateButton = 15, TextRetryButton = 16, TextQuitButton = 17;

    bool bInitialized;
    SceneObject? hotfix;
    Slider? progressSlider;
    Text? tipsLab, speedLab, nextVersionLab, currentVersionLab;
    SceneObject? updateMessage;
    TweenScale? tweenScale;
    Text? messageContent;
    Transform? updateBtnTransform, retryBtnTransform, forceUpdateBtnTransform, quitBtnTransform;
    Button? closeBtn, updateBtn, quitBtn, retryBtn, forceUpdateBtn;
    float currentProgress;
    readonly float maxProgress = 1f;
    HotfixType hotfixType;
    HotfixLoader? loader;
    string appUrl = "", appJumpMethod = "";
    float smoothProgress;
    Text? mLabelCenterTips;
    string mCurUpdateVersion = "";

    /// <summary>The template's root: a node named "UIHotFix" carrying this component.</summary>
    public const string TemplatePath = "startup/UIHotFix.prefab";

    internal HotfixType State => hotfixType;

    /// <summary>The resource start-up's last progress target; kept, not shown, since the bar hides when the update ends.</summary>
    internal float SmoothProgress => smoothProgress;

    /// <summary>
    /// Places the screen, read from the package's own files, under the HUD layer: it must show before any content
    /// bundle is read. Null (with an error line) when the package lacks it.
    /// </summary>
    public static SceneObject? PlaceScreen(Transform layerHud)
    {
        // The screen comes before the entry component, which registers the game's components for the bundles.
        ComponentTypes.RegisterAssembly(typeof(UIHotfix).Assembly);
        var template = new FolderAssets(AppFolders.PackageFolder).Load<SceneObject>(TemplatePath);
        if (template == null)
        {
            EngineLog.Error($"[UIHotfix.PlaceScreen] the update screen {TemplatePath} cannot be read from {AppFolders.PackageFolder}");
            return null;
        }
        var screen = SceneObject.Instantiate(template, layerHud);
        screen.Name = "UIHotFix";
        return screen;
    }

    protected override void Awake()
    {
        hotfix = Part<SceneObject>("UILoading");
        progressSlider = Part<Slider>("UILoading/Dynamic/Slider");
        tipsLab = Part<Text>("UILoading/LabelTips");
        speedLab = Part<Text>("UILoading/Dynamic/LabelSpeed");
        nextVersionLab = Part<Text>("UILoading/LabelNextVer");
        currentVersionLab = Part<Text>("UILoading/LabelCurVer");
        updateMessage = Part<SceneObject>("UIMessageBox");
        tweenScale = Part<TweenScale>("UIMessageBox");
        messageContent = Part<Text>("UIMessageBox/Panel/LabelContent");
        updateBtnTransform = Part<Transform>("UIMessageBox/Panel/BtnUpdate");
        retryBtnTransform = Part<Transform>("UIMessageBox/Panel/BtnRetry");
        forceUpdateBtnTransform = Part<Transform>("UIMessageBox/Panel/BtnForceUpdate");
        quitBtnTransform = Part<Transform>("UIMessageBox/Panel/BtnQuit");
        // Closing a box declines its question, and no question means no way on: the close leaves as Quit does.
        closeBtn = Bind("UIMessageBox/Panel/BtnClose", Quit);
        updateBtn = Bind("UIMessageBox/Panel/BtnUpdate", VerUpdate);
        quitBtn = Bind("UIMessageBox/Panel/BtnQuit", Quit);
        retryBtn = Bind("UIMessageBox/Panel/BtnRetry", Retry);
        forceUpdateBtn = Bind("UIMessageBox/Panel/BtnForceUpdate", ForceUpdate);
        mLabelCenterTips = Part<Text>("UILoading/LabelCenterTips");
        bInitialized = true;
    }

    /// <summary>A part of the template by child path, or null with an error line naming it.</summary>
    T? Part<T>(string path) where T : class
    {
        var node = SceneObject.Find(path);
        var part = node == null ? null : typeof(T) == typeof(SceneObject) ? node as T : typeof(T) == typeof(Transform) ? node.Transform as T : node.GetComponent<T>();
        if (part == null) EngineLog.Error($"[UIHotfix.Awake] the screen has no {typeof(T).Name} at {path}");
        return part;
    }

    Button? Bind(string path, Action action)
    {
        var button = Part<Button>(path);
        if (button == null) return null;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
        return button;
    }

    protected override void OnEnable()
    {
        SetLabel(updateBtnTransform, TextUpdateButton);
        SetLabel(quitBtnTransform, TextQuitButton);
        SetLabel(retryBtnTransform, TextRetryButton);
        SetLabel(forceUpdateBtnTransform, TextUpdateButton);
    }

    static void SetLabel(Transform? button, int key)
    {
        var label = button?.SceneObject.Find("Lable")?.GetComponent<Text>();
        if (label != null) label.Value = GetString(key);
    }

    protected override void OnDestroy() => bInitialized = false;

    public void SetLoader(HotfixLoader Loader) => loader = Loader;

    /// <summary>The built-in text of the key in the current language, formatted with the arguments when there are any.</summary>
    static string GetString(int key, params object[] args)
    {
        var text = StaticLanguageText.GetString(key, null);
        if (args.Length == 0 || text.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            EngineLog.Error($"[UIHotfix.GetString] the text of key {key} is not a format for {args.Length} argument(s): {text}");
            return text;
        }
    }

    public void Show()
    {
        if (nextVersionLab != null) nextVersionLab.Value = "";
        if (currentVersionLab != null) currentVersionLab.Value = CurrentVersionText();
    }

    /// <summary>The state's texts; the next version is not shown.</summary>
    public void SetState(HotfixType Type, string curUpdateVersion, string nextUpdateVersion)
    {
        hotfixType = Type;
        switch (Type)
        {
            case HotfixType.VersionUpdateStart:
                progressSlider?.SceneObject.SetActive(false);
                if (tipsLab != null) tipsLab.Value = "";
                StartDots(TextChecking);
                RefreshVersionLabels();
                break;
            case HotfixType.VersionUpdating:
                progressSlider?.SceneObject.SetActive(true);
                StopDots();
                mCurUpdateVersion = curUpdateVersion ?? "";
                if (tipsLab != null) tipsLab.Value = GetString(TextDownloading, mCurUpdateVersion);
                RefreshVersionLabels();
                break;
            case HotfixType.VersionUpdateEnd:
                RefreshVersionLabels();
                if (speedLab != null) speedLab.Value = "";
                if (nextVersionLab != null) nextVersionLab.Value = "";
                if (tipsLab != null) tipsLab.Value = "";
                StartDots(TextDone);
                progressSlider?.SceneObject.SetActive(false);
                break;
        }
    }

    void RefreshVersionLabels()
    {
        if (currentVersionLab != null) currentVersionLab.Value = HotfixUtility.CurrentResVersion.Length == 0 ? "" : CurrentVersionText();
        if (nextVersionLab != null)
            nextVersionLab.Value = HotfixUtility.NewestResVersion.Length == 0 ? "" : GetString(TextNewestVersion, HotfixUtility.NewestResVersion);
    }

    /// <summary>A three-part version shows with ".0" appended, so both kinds read alike.</summary>
    static string CurrentVersionText()
    {
        var version = HotfixUtility.CurrentResVersion;
        if (version.Split('.').Length == 3) version += ".0";
        return GetString(TextCurrentVersion, version);
    }

    /// <summary>Only raises: a later, lower value leaves the bar where it is.</summary>
    public void SetProgress(float CurrentProgress)
    {
        if (!bInitialized || CurrentProgress <= currentProgress) return;
        currentProgress = CurrentProgress;
        if (progressSlider != null) progressSlider.Value = CurrentProgress;
    }

    public void SetSmoothProgress(float _targetProgress) => smoothProgress = _targetProgress;
}
