using Engine;

namespace ScriptFramework;

public sealed partial class PanelManager
{
    /// <summary>What the manager knows of one panel, by name.</summary>
    public sealed class UIItem
    {
        /// <summary>Arguments of the panel's next "OnShow".</summary>
        public object?[]? uiShowParams;

        public UIItem() => Reset();

        public SceneObject? BgObj { get; set; }
        public UIShowState ShowState { get; set; }
        public string key { get; set; } = "";
        public string resName { get; set; } = "";
        /// <summary>The panel instance; none until loaded.</summary>
        public SceneObject? obj { get; set; }
        public int mutex { get; set; }
        public UIItemState state { get; set; }
        public UIHideMode HideMode { get; set; }
        /// <summary>Seconds a closed panel stays cached: below 0 for ever, 0 until the next cache check.</summary>
        public int DestroyTime { get; set; }
        /// <summary>Unscaled time of closing; the largest float while the panel is in use.</summary>
        public float StartDelTime { get; set; }
        public UIlogicLayer LogicLayer { get; set; }
        public bool IsFullScreen { get; set; }
        public string BgName { get; set; } = "";
        public bool IsAutoAdapt { get; set; }
        public bool IsAsyncLoad { get; set; }

        public void Reset()
        {
            key = "";
            obj = null;
            mutex = 0;
            state = UIItemState.eLoadingUnLoad;
        }
    }
}
