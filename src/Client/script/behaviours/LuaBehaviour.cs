using System.Globalization;
using Engine;
using Lua;

namespace ScriptFramework;

/// <summary>
/// Ties one open panel to its panel script table (the panel's name plus "Panel"): it calls the table's life-cycle
/// functions (hooks the table may leave out, so a missing one is looked up without a note), throttles its "Update",
/// runs its named timers, loads what the panel shows into the panel's own resource group and releases all of it when
/// the panel goes. The control bindings live in the LuaBehaviour.Binding files.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class LuaBehaviour : Component
{
    /// <summary>Seconds of the fade-in of an image loaded with fading asked for.</summary>
    public const float TweenAlphaFadeoutDuration = 0.5f;

    /// <summary>The panel's resource name; set by the panel manager, read by nobody here.</summary>
    public string? resName;

    float mUpdateInterval;
    float mLastUpdateTime;
    // Shown from the end of "OnShow" until "OnHide" or destruction; "Update" runs only then.
    bool mbOnShowState;
    bool mDestroyed;

    readonly Dictionary<string, string> funcNameMap = new(StringComparer.Ordinal);
    string _panelName = "";

    /// <summary>The object's name plus "Panel", fixed on first use: a later rename changes nothing.</summary>
    [ScriptVisible]
    public string PanelName
    {
        get
        {
            if (_panelName.Length == 0) _panelName = SceneObject.Name + "Panel";
            return _panelName;
        }
    }

    /// <summary>"PanelName.func"; cached by short name unless <paramref name="cache"/> is false.</summary>
    public string GetWholeFuncName(string func, bool cache = true)
    {
        if (!cache) return PanelName + "." + func;
        if (!funcNameMap.TryGetValue(func, out var whole))
        {
            whole = PanelName + "." + func;
            funcNameMap[func] = whole;
        }
        return whole;
    }

    [ScriptVisible]
    public void OnInit(string? resName = null) => this.resName = resName;

    protected override void Awake()
    {
        try
        {
            AdapterFontSizeByLangauge();
            ScriptInterface.CallHook(GetWholeFuncName("Awake", false), SceneObject, this);
        }
        catch (Exception e) { ReportUIException("Awake", "[LuaBehaviour.Awake] exception: {0}", e); }
    }

    /// <summary>Calls "OnShow" with the elements of <paramref name="callParam"/> as separate arguments; its timers go first.</summary>
    [ScriptVisible]
    public void OnShow(object?[]? callParam)
    {
        try
        {
            RemoveAllTimer();
            CallOnShow(GetWholeFuncName("OnShow"), callParam);
        }
        catch (Exception e) { ReportUIException("OnShow", "[LuaBehaviour.OnShow] exception:{0}", e); }
        mbOnShowState = true;
    }

    [ScriptVisible]
    public void OnHide()
    {
        RemoveAllTimer();
        ScriptInterface.CallHook(GetWholeFuncName("OnHide"), true);
        mbOnShowState = false;
    }

    [ScriptVisible]
    public void OnShowOver() { }

    /// <summary>A panel that a full-screen panel had hidden is back, without a new show. Its errors are not logged.</summary>
    [ScriptVisible]
    public void OnReActive() => ScriptInterface.CallHook(GetWholeFuncName("OnReActive"), false);

    /// <summary>For a control of the template wired to the panel.</summary>
    public void OnClick() => ScriptInterface.CallHook(GetWholeFuncName("OnClick"), true);

    /// <summary>For a control of the template wired to the panel with itself as argument.</summary>
    public void OnClickEvent(SceneObject go) => ScriptInterface.CallHook(GetWholeFuncName("OnClick"), go);

    [ScriptVisible]
    public void SetUpdateInterval(float interval) => mUpdateInterval = interval;

    [ScriptVisible]
    public void ClearUpdate()
    {
        mUpdateInterval = -1f;
        mLastUpdateTime = 0f;
    }

    protected override void Update()
    {
        if (mbOnShowState && mUpdateInterval > 0f)
        {
            var now = Time.UnscaledTime;
            if (now - mUpdateInterval > mLastUpdateTime)
            {
                ScriptInterface.CallHook(GetWholeFuncName("Update"), true);
                mLastUpdateTime = now;
            }
        }
        if (isTimerRun) RunTimer();
    }

    protected override void OnDestroy()
    {
        mDestroyed = true;
        ClearDynamicImages();
        mbOnShowState = false;
        RemoveAllTimer();
        ReleaseOnceEffectCalls();
        ClearEvent();
        RemoveUIModleTexture();
        ScriptInterface.CallHook(GetWholeFuncName("OnDestroy"), true);
        ReleaseSubTemplateCalls();
    }

    static void CallOnShow(string funcName, object?[]? callParam)
    {
        if (callParam is { Length: > 0 }) ScriptInterface.LazyCallHook(funcName, callParam);
        else ScriptInterface.CallHook(funcName, true);
    }

    void ReportUIException(string step, string format, Exception e)
    {
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, format, e.Message));
        ScriptInterface.Call("Game.OnUIExcpetion", SceneObject.Name, step, e.Message);
    }
}
