using Engine;
using Engine.UI;
using ScriptFramework;
using ZORizadizav;

/// <summary>
/// Times each panel's template load, initialisation and first show from the panel manager's panel events,
/// and writes the totals to "UIProfileLog.log" in the persistent folder when it is destroyed.
/// </summary>
public sealed class DebugUIProfile : Component
{
    public const string LogFileName = "UIProfileLog.log";

    /// <summary>What one panel has cost so far; times in milliseconds.</summary>
    public sealed class UIProfile
    {
        public TimeSpan mActionStartTime;
        /// <summary>Loads while the panel had never been destroyed: from the bundle.</summary>
        public double mFirstLoadTimeFromFile;
        /// <summary>Loads after it was destroyed once: from the resource group's cache.</summary>
        public double mLoadTimeFromResGroup;
        public int mLoadCountResGroup;
        public double mInitAllTime;
        public double mInitAllCount;
        public double mOnShowAllTime;
        public double mOnShowAllCount;
        public bool mbDestroy;
    }

    /// <summary>Where the steps' times are read: the local clock.</summary>
    internal static Func<TimeSpan> Now = LocalNow;

    internal static TimeSpan LocalNow() => TimeSpan.FromTicks(DateTime.Now.Ticks);

    static DebugUIProfile? sProfile;

    readonly OrderedDictionary<string, UIProfile> mProfileDic = new(StringComparer.Ordinal);
    PanelManager? mPanels;

    /// <summary>Makes the object's profiler (adding one when it has none) the one that panel events reach.</summary>
    public static void AddUIDebugLog(SceneObject obj)
    {
        sProfile = obj.GetComponent<DebugUIProfile>() ?? obj.AddComponent<DebugUIProfile>();
    }

    public static void WriteUIDebugLog()
    {
        if (sProfile) sProfile!.WriteLog();
    }

    /// <summary>The values go in as arguments: a panel's name may hold braces.</summary>
    public void WriteLog()
    {
        // Flushed after every line, so a run that dies still leaves what was written.
        var file = new LogFile(Path.Combine(AppFolders.PersistentFolder, LogFileName), false, 0);
        try
        {
            foreach (var (name, p) in mProfileDic)
            {
                file.Log(new string('-', 66));
                file.Log("Name: {0}", name);
                file.Log("FirstLoadFromFileTime: {0:f2}ms", p.mFirstLoadTimeFromFile);
                file.Log("FirstLoadFromCacheTime: {0:f2}ms", p.mLoadTimeFromResGroup / p.mLoadCountResGroup);
                file.Log("Average InitTime: {0:f2}ms", p.mInitAllTime / p.mInitAllCount);
                file.Log("Average OnShowTime: {0:f2}ms", p.mOnShowAllTime / p.mOnShowAllCount);
            }
        }
        finally
        {
            file.Close();
        }
    }

    /// <summary>The panel manager's events reach this profiler while it is enabled; the manager is made before it.</summary>
    protected override void OnEnable()
    {
        mPanels = Core.Instance.PanelMgr;
        if (mPanels) Wire(mPanels!, add: true);
    }

    protected override void OnDisable()
    {
        if (mPanels) Wire(mPanels!, add: false);
        mPanels = null;
    }

    void Wire(PanelManager panels, bool add)
    {
        Wire(panels.mPanelStartLoadEvent, OnPanelStartLoadEvent, add);
        Wire(panels.mPanelEndLoadEvent, OnPanelEndLoadEvent, add);
        Wire(panels.mPanelStartInitEvent, OnPanelStartInitEvent, add);
        Wire(panels.mPanelEndInitEvent, OnPanelEndInitEvent, add);
        Wire(panels.mPanelStartOnShowEvent, OnPanelStartOnShowEvent, add);
        Wire(panels.mPanelEndOnShowEvent, OnPanelEndOnShowEvent, add);
        Wire(panels.mPanelHidedEvent, OnPanelHidedEvent, add);
        Wire(panels.mPanelDestroyEvent, OnPanelDestroyEvent, add);
    }

    static void Wire<T>(UIEvent<T> e, Action<T> handler, bool add)
    {
        if (add) e.AddListener(handler); else e.RemoveListener(handler);
    }

    static void Wire<T0, T1>(UIEvent<T0, T1> e, Action<T0, T1> handler, bool add)
    {
        if (add) e.AddListener(handler); else e.RemoveListener(handler);
    }

    protected override void OnDestroy()
    {
        WriteLog();
        if (sProfile == this) sProfile = null;
    }

    static double ElapsedMs(UIProfile p) => Math.Abs((Now() - p.mActionStartTime).TotalMilliseconds);

    public void OnPanelStartLoadEvent(string uiName)
    {
        if (!mProfileDic.TryGetValue(uiName, out var p)) mProfileDic[uiName] = p = new UIProfile();
        p.mActionStartTime = Now();
    }

    public void OnPanelEndLoadEvent(string uiName, SceneObject uiObj)
    {
        if (!mProfileDic.TryGetValue(uiName, out var p)) return;
        var elapsed = ElapsedMs(p);
        if (p.mbDestroy)
        {
            p.mLoadTimeFromResGroup += elapsed;
            p.mLoadCountResGroup++;
        }
        else p.mFirstLoadTimeFromFile += elapsed;
    }

    public void OnPanelStartInitEvent(string uiName, SceneObject uiObj) => MarkStart(uiName);

    public void OnPanelEndInitEvent(string uiName, SceneObject uiObj)
    {
        if (!mProfileDic.TryGetValue(uiName, out var p)) return;
        p.mInitAllTime += ElapsedMs(p);
        p.mInitAllCount++;
    }

    public void OnPanelStartOnShowEvent(string uiName, SceneObject uiObj) => MarkStart(uiName);

    public void OnPanelEndOnShowEvent(string uiName, SceneObject uiObj)
    {
        if (!mProfileDic.TryGetValue(uiName, out var p)) return;
        p.mOnShowAllTime += ElapsedMs(p);
        p.mOnShowAllCount++;
    }

    public void OnPanelHidedEvent(string uiName, SceneObject uiObj) { }

    public void OnPanelDestroyEvent(string uiName)
    {
        if (mProfileDic.TryGetValue(uiName, out var p)) p.mbDestroy = true;
    }

    /// <summary>Reports a font whose texture was rebuilt with characters in it; nothing subscribes it.</summary>
    public void OnFontTextureRebuilt(Font font)
    {
        if (font == null || font.CharacterCount == 0) return;
        PerformanceLog.LogFormat("FontTextureRebuilt: fontname={0}, fontCount={1}, fontSize={2}", font.Name + ",", font.CharacterCount, font.FontSize);
    }

    void MarkStart(string uiName)
    {
        if (mProfileDic.TryGetValue(uiName, out var p)) p.mActionStartTime = Now();
    }
}
