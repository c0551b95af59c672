using Engine;

namespace ZORizadizav;

/// <summary>A scene object that shows one loader: its name carries the kind, file and description.</summary>
public sealed class ResLoaderDebugger : Component
{
    public const string mBigType = "ResLoaderDebugger";

    public ResLoaderBase? mLoader;

    /// <summary>The loader's count as last seen.</summary>
    public int mRefCount;

    /// <summary>Seconds from the loader's start to its finish; -1 while it loads.</summary>
    public float mFinishUsedTime = -1f;

    public static bool mIsApplicationQuit;

    public static ResLoaderDebugger? Create(string type, string url, ResLoaderBase loader)
    {
        if (mIsApplicationQuit) return null;
        var view = new SceneObject(ViewName(type, url, loader));
        DebuggerObjectTool.SetParent(mBigType, type, view);
        var debugger = view.AddComponent<ResLoaderDebugger>();
        debugger.mLoader = loader;
        loader.SetDescEvent += _ =>
        {
            if (loader.RefCount > 0 && view) view.Name = ViewName(type, url, loader);
        };
        loader.DisposeEvent += () =>
        {
            if (!mIsApplicationQuit) DebuggerObjectTool.RemoveFromParent(mBigType, type, view);
        };
        return debugger;
    }

    static string ViewName(string type, string url, ResLoaderBase loader) => $"{type}-{Path.GetFileName(url)}-{loader.Desc}";

    protected override void Update()
    {
        if (mLoader == null) return;
        mRefCount = mLoader.RefCount;
        mFinishUsedTime = mLoader.IsCompleted ? mLoader.m_FinishTiming - mLoader.m_InitTiming : -1f;
    }

    protected override void OnApplicationQuit() => mIsApplicationQuit = true;
}
