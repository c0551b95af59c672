/*
 * Create hangs a scene object named after the asset under its type and records the asset's size.
 * Update then watches the asset reference. Once the asset is gone, or the component itself is
 * destroyed, RemoveOnce takes the object out of its parent a single time.
 */
using System.Globalization;
using Engine;

namespace ZORizadizav;

/// <summary>A scene object that shows one loaded asset and its memory size, and goes when the asset goes.</summary>
public sealed class ResLoadedAssetDebugger : Component
{
    public const string mBigType = "LoadedAssetDebugger";

    public string mMemSize = "";
    public EngineObject? mTheObject;
    public string mType = "";
    public bool mIsRemoveFromParent;

    public static ResLoadedAssetDebugger Create(string type, string url, EngineObject theObject)
    {
        var view = new SceneObject($"LoadedObject-{type}-{Path.GetFileName(url)}");
        DebuggerObjectTool.SetParent(mBigType, type, view);
        var debugger = view.AddComponent<ResLoadedAssetDebugger>();
        debugger.mType = type;
        debugger.mTheObject = theObject;
        // Measured once, here, and not refreshed: 1536 bytes shows as 1.50000KB.
        debugger.mMemSize = string.Format(CultureInfo.InvariantCulture, "{0:F5}KB", AssetMemory.GetRuntimeMemorySize(theObject) / 1024f);
        return debugger;
    }

    protected override void Update()
    {
        if (!mTheObject) RemoveOnce();
    }

    protected override void OnDestroy() => RemoveOnce();

    void RemoveOnce()
    {
        if (mIsRemoveFromParent) return;
        // Set before the call, so a destroy set off by the removal finds it and stops.
        mIsRemoveFromParent = true;
        DebuggerObjectTool.RemoveFromParent(mBigType, mType, SceneObject);
    }
}
