using System.Globalization;
using Engine;
using Lua;

/// <summary>
/// The run's quality level: settled on its first read from the player's saved choice or this device, applied to the
/// engine's settings and the animation budget, saved when it changes, and told to listeners and to the scripts'
/// "Game.OnQualityChanged". It also keeps the target frame rate and prepares the main camera of each new scene.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public static partial class GameQuality
{
    [ScriptVisible]
    public enum CustomQualityLevel
    {
        Unknown = 0,
        Lowest = 10,
        Low = 20,
        Medium = 30,
        High = 40,
    }

    public const int DefaultMaxShaderLOD = 500;
    public const int CharacterShaderLOD_Unlit = 100;
    public const int CharacterShaderLOD_UIShow = 700;

    const string LevelKey = "CustomQualityLevel";
    const string ManualKey = "IsManualSetQuality";

    /// <summary>What a level sets beyond the shadows, which stay off: null shadow resolution leaves it as it is.</summary>
    readonly record struct LevelSettings(ShadowResolution? ShadowResolution, AnisotropicFiltering Anisotropic, SkinWeights Weights,
        float FixedStep, float ParticleStep, int TickBudget);

    static CustomQualityLevel level;

    /// <summary>Whether the player chose the level.</summary>
    [ScriptVisible] public static bool isManualSetQuality;

    /// <summary>The last frame rate the probe reported.</summary>
    [ScriptVisible] public static int mainSceneFPS;

    /// <summary>How many march models the world map keeps at most.</summary>
    [ScriptVisible] public static int BigMapMarchModelMaxNum = 300;

    /// <summary>Heard with the new level every time a level is applied.</summary>
    [ScriptVisible] public static event Action<CustomQualityLevel>? qualityChanged;

    /// <summary>The current level; the first read settles it.</summary>
    [ScriptVisible]
    public static CustomQualityLevel QualityLevel
    {
        get
        {
            if (level == CustomQualityLevel.Unknown) Settle();
            return level;
        }
        set
        {
            if (value == level) return;
            level = value;
            Preferences.SetInt(LevelKey, (int)value);
            ApplyQuality();
            EngineLog.Log("CustomQualityLevel Changed To: " + value);
        }
    }

    /// <summary>The player's choice: applied and marked as the player's, also when it is the current level.</summary>
    [ScriptVisible]
    public static void SetQualityLevelByPlayer(CustomQualityLevel newLevel)
    {
        if (!IsValid(newLevel))
        {
            EngineLog.Error("[SetQualityLevelByPlayer]Invalid Params! level=" + newLevel);
            return;
        }
        QualityLevel = newLevel;
        Preferences.SetInt(ManualKey, 1);
        isManualSetQuality = true;
    }

    static bool IsValid(CustomQualityLevel l) => l is CustomQualityLevel.Lowest or CustomQualityLevel.Low or CustomQualityLevel.Medium or CustomQualityLevel.High;

    /// <summary>The saved level when it is a valid one, else this device's; the level read is not written back.</summary>
    static void Settle()
    {
        var saved = (CustomQualityLevel)Preferences.GetInt(LevelKey, 0);
        if (IsValid(saved))
        {
            level = saved;
            isManualSetQuality = Preferences.GetInt(ManualKey, 0) == 1;
        }
        else
        {
            level = GetAutoLevel();
            isManualSetQuality = false;
            if (Preferences.GetInt(ManualKey, 0) != 0) Preferences.SetInt(ManualKey, 0);
        }
        ApplyQuality();
    }

    /// <summary>The level this device gets when the player has not chosen: desktops and iOS high, phones by memory and processors, never the lowest.</summary>
    [ScriptVisible]
    public static CustomQualityLevel GetAutoLevel()
    {
        if (!Application.IsMobilePlatform || Application.Platform == RuntimePlatform.IOS) return CustomQualityLevel.High;
        int memory = DeviceInfo.SystemMemoryMB, frequency = DeviceInfo.ProcessorFrequencyMHz, processors = DeviceInfo.ProcessorCount;
        if (Application.Platform != RuntimePlatform.Android || memory < 1 || frequency < 1 || processors < 1) return CustomQualityLevel.Medium;
        if (memory > 3900 && frequency >= 1800 && processors > 7) return CustomQualityLevel.High;
        if (processors <= 7 && frequency < 1300 && memory < 2000) return CustomQualityLevel.Low;
        return CustomQualityLevel.Medium;
    }

    static LevelSettings SettingsOf(CustomQualityLevel l) => l switch
    {
        CustomQualityLevel.Lowest => new(null, AnisotropicFiltering.Disable, SkinWeights.OneBone, 0.0666f, 0.0666f, 20),
        CustomQualityLevel.Low => new(null, AnisotropicFiltering.Disable, SkinWeights.OneBone, 0.05f, 0.05f, 20),
        CustomQualityLevel.Medium => new(ShadowResolution.Medium, AnisotropicFiltering.Disable, SkinWeights.OneBone, 0.032f, 0.028f, 50),
        _ => new(ShadowResolution.High, AnisotropicFiltering.Enable, SkinWeights.TwoBones, 0.032f, 0.028f, 70),
    };

    /// <summary>The level's engine settings and animation budget (a level outside the four sets only the shader limit), then the listeners and the scripts.</summary>
    static void ApplyQuality()
    {
        QualitySettings.GlobalMaximumShaderLOD = DefaultMaxShaderLOD;
        if (IsValid(level))
        {
            var s = SettingsOf(level);
            QualitySettings.Shadows = ShadowQuality.Disable;
            if (s.ShadowResolution is { } resolution) QualitySettings.ShadowResolution = resolution;
            QualitySettings.AnisotropicFiltering = s.Anisotropic;
            QualitySettings.AntiAliasing = 0;
            QualitySettings.SkinWeights = s.Weights;
            QualitySettings.FixedTimeStep = s.FixedStep;
            QualitySettings.MaximumParticleTimeStep = s.ParticleStep;
            QualitySettings.AsyncUploadTimeSlice = 2;
            QualitySettings.AsyncUploadBufferSize = 8;
            Core.Instance.AnimMgr?.SetMaxTickCount(s.TickBudget);
        }
        if (qualityChanged is { } listeners)
            foreach (var listener in listeners.GetInvocationList())
            {
                // One failing listener must not keep the others from the change.
                try { ((Action<CustomQualityLevel>)listener)(level); }
                catch (Exception e) { EngineLog.Error($"[GameQuality.ApplyQuality] a qualityChanged listener failed: {e}"); }
            }
        ScriptInterface.Call("Game.OnQualityChanged", (int)level);
    }

    /// <summary>A fresh run in the same process.</summary>
    internal static void Reset()
    {
        level = CustomQualityLevel.Unknown;
        isManualSetQuality = false;
        mainSceneFPS = 0;
        BigMapMarchModelMaxNum = 300;
        qualityChanged = null;
    }

    static string Invariant(int v) => v.ToString(CultureInfo.InvariantCulture);
}
