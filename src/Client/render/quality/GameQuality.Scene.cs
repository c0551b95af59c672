using Engine;
using Lua;

public static partial class GameQuality
{
    const string FrameRateKey = "GameFrameRate";

    /// <summary>Layers the scene camera leaves to the UI cameras.</summary>
    static readonly string[] UILayers = ["Hide", "UI", "UIEffect", "UI3D", "UIModel"];

    /// <summary>The saved target frame rate, 30 when none was saved; writing applies and saves it.</summary>
    [ScriptVisible]
    public static int GameFrameRate
    {
        get => Preferences.GetInt(FrameRateKey, 30);
        set
        {
            Application.TargetFrameRate = value;
            Preferences.SetInt(FrameRateKey, value);
        }
    }

    /// <summary>Uploads of loaded content may take 100 ms a frame while a scene loads, 2 ms otherwise.</summary>
    [ScriptVisible]
    public static void LoadingSpeedUp(bool speedUp) => QualitySettings.AsyncUploadTimeSlice = speedUp ? 100 : 2;

    /// <summary>
    /// Prepares the main camera of a newly active scene: the UI layers out of its view, no pointer events, HDR and
    /// multisampling off at a valid level, and down-scaled rendering on its object. Nothing without a main camera.
    /// </summary>
    [ScriptVisible]
    public static void InitSceneSettings(Scene? scene)
    {
        var camera = Util.GetMainCamera();
        if (camera == null) return;
        var mask = camera.CullingMask;
        foreach (var name in UILayers)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0) mask &= ~(1 << layer);
        }
        camera.CullingMask = mask;
        camera.EventMask = 0;
        if (IsValid(QualityLevel))
        {
            camera.AllowHDR = false;
            camera.AllowMSAA = false;
        }
        if (camera.GetComponent<RenderResolution>() == null) camera.SceneObject.AddComponent<RenderResolution>();
    }

    /// <summary>
    /// Picks the level from a measured frame rate: 28 and up high, 25 medium, 18 low, below that the lowest. A desktop
    /// runs about three times a phone's rate, so its figure is divided by three first. The player's flag stays.
    /// </summary>
    public static void OnFPSOver(int fps)
    {
        if (!Application.IsMobilePlatform) fps = (int)Math.Floor(fps / 3.0 + 0.5);
        EngineLog.Log("[OnFPSOver]fps=" + Invariant(fps));
        mainSceneFPS = fps;
        QualityLevel = fps >= 28 ? CustomQualityLevel.High
            : fps >= 25 ? CustomQualityLevel.Medium
            : fps < 18 ? CustomQualityLevel.Lowest
            : CustomQualityLevel.Low;
    }
}
