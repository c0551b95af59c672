using Engine;

/// <summary>Stand-in for the panel registry until its own subsystem comes.</summary>
public sealed class PanelManager : IMonoMgr
{
    const string UICameraName = "KGUICamera";

    Camera? mUICamera;

    public override bool Init() => StandIn.Init(this);

    /// <summary>The camera of the start scene's "KGUICamera", taken when first asked for; null when it has none.</summary>
    public Camera? GetUICamera()
    {
        if (!mUICamera) mUICamera = SceneObject.FindByName(UICameraName)?.GetComponent<Camera>();
        return mUICamera;
    }
}
