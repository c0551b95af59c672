namespace ScriptFramework;

public sealed partial class PanelManager
{
    /// <summary>A full-screen panel and the panels it hid when it was shown.</summary>
    public sealed class UIRecoverInfo
    {
        public string mName = "";
        public List<UIItem> mRecoverList = new();
    }
}
