/*
 * Checks how the quality level is read, picked for a device, saved, applied to the engine and
 * announced to listeners and scripts. GameQuality, Preferences and QualitySettings are static, so
 * each test case builds its own world and disposes it afterwards. The first read of QualityLevel
 * settles the level, so tests that depend on a saved value write the preferences before that read.
 * Tests that look at script calls or the animation budget launch the game first.
 */
using Engine;
using Level = GameQuality.CustomQualityLevel;

namespace Client.Tests;

public sealed class GameQualityTests : IDisposable
{
    readonly ClientWorld world = new(content: ScriptContent.Sources());

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Picks the script notifications out of the log in the order they were made; the number in
    /// brackets is the level's numeric value, such as 40 for High.
    /// </summary>
    List<string> Calls() => world.Messages().Where(m => m.StartsWith("Game.OnQualityChanged(", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Returns null for a missing key, so a value that was never saved can be told apart from a
    /// saved 0.
    /// </summary>
    int? Saved(string key) => Preferences.HasKey(key) ? Preferences.GetInt(key) : null;

    void Launch() => Assert.True(ScriptContent.Launch(world));

    /// <summary>
    /// A saved level counts only if it is a defined one: 25 is rejected, and an existing manual
    /// flag then drops to 0, while a missing flag stays missing. With a valid level the flag is
    /// left as it was, and only 1 reads as manual: 7 gives false and remains 7.
    /// </summary>
    public static TheoryData<int?, int?, Level, bool, int?> FirstReads => new()
    {
        // saved level, saved manual flag -> level, manual, manual flag afterwards
        { null, null, Level.High, false, null },
        { null, 1, Level.High, false, 0 },
        { 25, 1, Level.High, false, 0 },
        { 20, 1, Level.Low, true, 1 },
        { 30, 0, Level.Medium, false, 0 },
        { 10, 7, Level.Lowest, false, 7 },
    };

    [Theory]
    [MemberData(nameof(FirstReads))]
    public void The_first_read_takes_a_valid_saved_level_else_the_device_s_and_writes_no_level(int? savedLevel, int? savedManual,
        Level level, bool manual, int? manualAfter)
    {
        if (savedLevel is { } l) Preferences.SetInt("CustomQualityLevel", l);
        if (savedManual is { } m) Preferences.SetInt("IsManualSetQuality", m);

        Assert.Equal(level, GameQuality.QualityLevel);

        // The saved level is compared with what went in, so even the rejected 25 must still be
        // stored after the read.
        Assert.Equal((manual, manualAfter, savedLevel), (GameQuality.isManualSetQuality, Saved("IsManualSetQuality"), Saved("CustomQualityLevel")));
        Assert.DoesNotContain(world.Messages(), m => m.StartsWith("CustomQualityLevel Changed To"));
    }

    [Fact]
    public void Listeners_and_the_scripts_hear_each_applied_level_once_and_the_current_value_changes_nothing_but_the_player_s_flag()
    {
        Launch();
        var heard = new List<Level>();
        // The failing listener is added first, so the second one hears a level only if the
        // exception is caught per listener.
        GameQuality.qualityChanged += l => throw new InvalidOperationException("a listener that fails");
        GameQuality.qualityChanged += heard.Add;

        // This read settles High and announces it. The next two writes repeat High, so they
        // announce nothing, and the player's one only raises the manual flag.
        _ = GameQuality.QualityLevel;
        GameQuality.QualityLevel = Level.High;
        GameQuality.SetQualityLevelByPlayer(Level.High);
        Assert.Equal([Level.High], heard);
        Assert.Equal(["Game.OnQualityChanged(40)"], Calls());
        // No level is stored yet: settling it by a read does not save it, and neither does writing
        // the current value.
        Assert.Equal((true, 1, (int?)null), (GameQuality.isManualSetQuality, Preferences.GetInt("IsManualSetQuality"), Saved("CustomQualityLevel")));

        GameQuality.SetQualityLevelByPlayer(Level.Lowest);
        // 25 is no defined level, so this call is refused with an error and the level stays
        // Lowest.
        GameQuality.SetQualityLevelByPlayer((Level)25);

        Assert.Equal([Level.High, Level.Lowest], heard);
        Assert.Equal(["Game.OnQualityChanged(40)", "Game.OnQualityChanged(10)"], Calls());
        Assert.Equal(10, Preferences.GetInt("CustomQualityLevel"));
        Assert.Contains("CustomQualityLevel Changed To: Lowest", world.Messages());
        Assert.Contains("[SetQualityLevelByPlayer]Invalid Params! level=25", world.Errors());
        // One failure for High and one for Lowest; the repeated and the refused writes never
        // reached the listeners.
        Assert.Equal(2, world.Errors().Count(e => e.Contains("a listener that fails")));
    }

    [Fact]
    public void Writing_0_sets_only_the_shader_limit_tells_everyone_0_and_the_next_read_settles_the_device_s_level_afresh()
    {
        Launch();
        GameQuality.SetQualityLevelByPlayer(Level.Low);
        var heard = new List<Level>();
        GameQuality.qualityChanged += heard.Add;
        // Neither value is one that a level applies, so afterwards 500 shows that the shader limit
        // was written and 0.01 shows that the time step was not.
        QualitySettings.GlobalMaximumShaderLOD = 100;
        QualitySettings.FixedTimeStep = 0.01f;

        GameQuality.QualityLevel = Level.Unknown;

        Assert.Equal((500, 0.01f, 0), (QualitySettings.GlobalMaximumShaderLOD, QualitySettings.FixedTimeStep, Preferences.GetInt("CustomQualityLevel")));
        Assert.Equal("Game.OnQualityChanged(0)", Calls()[^1]);
        // The stored 0 is not taken as a level, so this read falls back to the device's High
        // instead of the player's earlier Low, and announces it as well.
        Assert.Equal(Level.High, GameQuality.QualityLevel);
        Assert.Equal([Level.Unknown, Level.High], heard);
        // Low had been the player's choice; settling afresh withdraws that, both in memory and in
        // the preferences.
        Assert.Equal((false, 0), (GameQuality.isManualSetQuality, Preferences.GetInt("IsManualSetQuality")));
    }

    /// <summary>
    /// Columns after the level: shadow resolution, anisotropic filtering, skin weights, fixed time
    /// step, largest particle time step and the animation manager's tick limit.
    /// </summary>
    public static TheoryData<Level, ShadowResolution, AnisotropicFiltering, SkinWeights, float, float, int> Columns => new()
    {
        { Level.Lowest, ShadowResolution.Low, AnisotropicFiltering.Disable, SkinWeights.OneBone, 0.0666f, 0.0666f, 20 },
        { Level.Low, ShadowResolution.Low, AnisotropicFiltering.Disable, SkinWeights.OneBone, 0.05f, 0.05f, 20 },
        { Level.Medium, ShadowResolution.Medium, AnisotropicFiltering.Disable, SkinWeights.OneBone, 0.032f, 0.028f, 50 },
        { Level.High, ShadowResolution.High, AnisotropicFiltering.Enable, SkinWeights.TwoBones, 0.032f, 0.028f, 70 },
    };

    [Theory]
    [MemberData(nameof(Columns))]
    public void Each_level_s_settings_reach_the_engine_s_record_and_the_animation_budget(Level level, ShadowResolution shadowResolution,
        AnisotropicFiltering anisotropic, SkinWeights weights, float fixedStep, float particleStep, int ticks)
    {
        Launch();
        // Anti-aliasing and shadows start from values that no level uses, so the expected 0 and
        // Disable must come from applying the level.
        QualitySettings.ShadowResolution = ShadowResolution.Low;
        QualitySettings.AntiAliasing = 4;
        QualitySettings.Shadows = ShadowQuality.All;
        // This works because launching has not read QualityLevel yet; an earlier read would
        // already have settled the device's level.
        Preferences.SetInt("CustomQualityLevel", (int)level);

        Assert.Equal(level, GameQuality.QualityLevel);

        Assert.Equal((ShadowQuality.Disable, shadowResolution, anisotropic, 0, weights),
            (QualitySettings.Shadows, QualitySettings.ShadowResolution, QualitySettings.AnisotropicFiltering, QualitySettings.AntiAliasing, QualitySettings.SkinWeights));
        Assert.Equal((fixedStep, particleStep, 500, 2, 8),
            (Time.FixedDeltaTime, Time.MaximumParticleDeltaTime, QualitySettings.GlobalMaximumShaderLOD, QualitySettings.AsyncUploadTimeSlice, QualitySettings.AsyncUploadBufferSize));
        Assert.Equal(ticks, Core.Instance.AnimMgr!.maxTickCount);
    }

    /// <summary>
    /// Neighbouring Android rows differ in one fact to pin down a limit. At 1800 MHz, going from
    /// 4000 to 3900 MB turns High into Medium. At 1500 MB and 1200 MHz, going from 8 to 7
    /// processors turns Medium into Low, and 1300 MHz brings Medium back. The Linux and iOS rows
    /// give High even with tiny figures.
    /// </summary>
    public static TheoryData<RuntimePlatform, int, int, int, Level> Devices => new()
    {
        // platform, processors, MHz, MB -> automatic level
        { RuntimePlatform.Linux, 1, 1, 1, Level.High },
        { RuntimePlatform.IOS, 2, 1000, 1000, Level.High },
        { RuntimePlatform.Android, 8, 0, 4000, Level.Medium },
        { RuntimePlatform.Android, 8, 1800, 4000, Level.High },
        { RuntimePlatform.Android, 8, 1800, 3900, Level.Medium },
        { RuntimePlatform.Android, 8, 1200, 1500, Level.Medium },
        { RuntimePlatform.Android, 7, 1200, 1500, Level.Low },
        { RuntimePlatform.Android, 7, 1300, 1500, Level.Medium },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_automatic_level_follows_the_device_and_is_never_the_lowest(RuntimePlatform platform, int processors, int mhz, int mb, Level level)
    {
        using var device = new DeviceFacts(platform, processors, mhz, mb);
        Assert.Equal(level, GameQuality.GetAutoLevel());
    }

    /// <summary>
    /// The rows sit on the edges: 28 gives High, 25 Medium, 24 and 18 Low, 17 Lowest. A desktop's
    /// rate is divided by three first, so 84 counts as 28, and 52 counts as 17 with the remainder
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 28, 28, Level.High)]
    [InlineData(RuntimePlatform.Android, 25, 25, Level.Medium)]
    [InlineData(RuntimePlatform.Android, 24, 24, Level.Low)]
    [InlineData(RuntimePlatform.Android, 18, 18, Level.Low)]
    [InlineData(RuntimePlatform.Android, 17, 17, Level.Lowest)]
    [InlineData(RuntimePlatform.Linux, 84, 28, Level.High)]
    [InlineData(RuntimePlatform.Linux, 52, 17, Level.Lowest)]
    public void A_measured_frame_rate_picks_the_level_a_desktop_s_counting_a_third(RuntimePlatform platform, int fps, int counted, Level level)
    {
        using var device = new DeviceFacts(platform);
        // Starts from a player's choice, so the manual flag is already set and the check below
        // shows that the measurement leaves it on.
        GameQuality.SetQualityLevelByPlayer(Level.Medium);

        GameQuality.OnFPSOver(fps);

        Assert.Equal((level, counted, true), (GameQuality.QualityLevel, GameQuality.mainSceneFPS, GameQuality.isManualSetQuality));
        Assert.Contains($"[OnFPSOver]fps={counted}", world.Messages());
    }

    [Fact]
    public void Scripts_read_and_set_the_level_convert_numbers_and_listen_to_changes()
    {
        Launch();
        var lua = Core.Instance.LuaMgr!.luaState!;
        // The listener is removed before the second change, so it hears 30 but not 20. The heard
        // table is global so that the next chunk can still read it.
        lua.DoString("""
            heard = {}
            function onQuality(level) heard[#heard + 1] = level end
            GameQuality.qualityChanged:Add(onQuality)
            GameQuality.SetQualityLevelByPlayer(GameQuality.CustomQualityLevel.IntToEnum(30))
            GameQuality.BigMapMarchModelMaxNum = 120
            GameQuality.qualityChanged:Remove(onQuality)
            GameQuality.SetQualityLevelByPlayer(GameQuality.CustomQualityLevel.Low)
            """);

        var result = lua.DoString("return #heard, heard[1], GameQuality.QualityLevel, GameQuality.isManualSetQuality, GameQuality.GameFrameRate");
        // Lua hands numbers back as doubles, levels included, hence 20.0 for Low.
        Assert.Equal([1.0, 30.0, 20.0, true, 30.0], result);
        Assert.Equal(120, GameQuality.BigMapMarchModelMaxNum);
    }

    [Fact]
    public void The_frame_rate_is_saved_and_applied_and_scene_loads_widen_the_upload_slice()
    {
        // Nothing has been saved in this fresh world, so 30 is the default.
        Assert.Equal(30, GameQuality.GameFrameRate);
        GameQuality.GameFrameRate = 45;
        GameQuality.LoadingSpeedUp(true);
        Assert.Equal((45, 45, 100), (Preferences.GetInt("GameFrameRate"), Application.TargetFrameRate, QualitySettings.AsyncUploadTimeSlice));
        GameQuality.LoadingSpeedUp(false);
        // Ending the speed-up returns the slice to 2, the same value that applying a level sets.
        Assert.Equal(2, QualitySettings.AsyncUploadTimeSlice);
    }
}
