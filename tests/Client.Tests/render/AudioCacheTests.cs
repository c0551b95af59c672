/*
 * Checks how the audio manager loads, shares, plays and gives back clips. The fake facade records
 * the loads it is asked for and ends one only on Finish, so a test can act while a clip is still
 * loading. The usual path is a play request, Finish, then two frames, after which the clip sounds.
 * The tests then look at the two audio sources, at the manager's map of entries and at the
 * facade's reference counts, which must agree about what is still held.
 */
using Client.Tests.Resources;
using Engine;

namespace Client.Tests.Render;

/// <summary>The audio manager's clip cache on a stepped clock and a facade whose loads end when the test says.</summary>
public sealed class AudioCacheTests : IDisposable
{
    readonly ClientWorld world = new();
    readonly FakeFacade facade = new();
    readonly AudioManager audio;

    public AudioCacheTests()
    {
        // The facade is replaced before the first frame runs, so the manager's loads go to the
        // fake one.
        audio = new SceneObject("GameMain").AddComponent<AudioManager>();
        audio.Facade = facade;
        world.Frame();
    }

    public void Dispose() => world.Dispose();

    AudioSource Sounds => audio.SoundSource!;
    AudioSource Music => audio.MusicSource!;

    /// <summary>Runs frames of a quarter second until that much game time has passed.</summary>
    void RunFor(double seconds)
    {
        // A length that is no multiple of a quarter is rounded up to whole frames: 0.3 runs two
        // frames, half a second.
        for (var t = 0.0; t < seconds - 1e-9; t += 0.25) world.Frame(0.25);
    }

    /// <summary>Asks for the clip, lets its load end, and runs the frame its data takes to load.</summary>
    void Loaded(string name, bool music)
    {
        if (music) audio.PlayMusic(name); else audio.PlaySound(name);
        facade.Finish(name);
        world.Frame();
        world.Frame();
    }

    [Fact]
    public void A_name_plays_once_per_frame_its_sounds_overlap_and_each_plays_at_its_volume()
    {
        Loaded("click.wav", music: false);
        // The request that started the load is also the one that plays once the clip is ready; no
        // second call is needed.
        Assert.Equal(1, Sounds.OneShotCount);
        RunFor(1);
        Assert.Equal(0, Sounds.OneShotCount);

        audio.PlaySound("click.wav");
        // The second request for the same name in one frame is ignored, so the count stays at one.
        // After the next frame the name may play again and overlaps the sound still running.
        audio.PlaySound("click.wav", 0.5f);
        Assert.Equal(1, Sounds.OneShotCount);
        world.Frame();
        audio.PlaySound("click.wav", 0.5f);
        Assert.Equal(2, Sounds.OneShotCount);
        Assert.Single(facade.Starts);
    }

    [Fact]
    public void A_sound_asked_while_loading_is_dropped_and_a_failed_load_is_not_asked_again_until_unloaded()
    {
        audio.PlaySound("boom.wav");
        world.Frame();
        // The entry is still loading, so this request neither starts another load nor queues a
        // play; only the first one sounds.
        audio.PlaySound("boom.wav");
        facade.Finish("boom.wav");
        world.Frame();
        world.Frame();
        Assert.Equal(1, Sounds.OneShotCount);

        facade.Missing.Add("gone.wav");
        audio.PlaySound("gone.wav");
        facade.Finish("gone.wav");
        world.Frame();
        audio.PlaySound("gone.wav");
        world.Frame();
        Assert.Equal(1, Sounds.OneShotCount);
        // A failed load leaves its entry marked as loading. That mark is what keeps later requests
        // from asking the facade again, and unloading clears it.
        Assert.True(audio.audioMap["gone.wav"].isLoading);
        Assert.Equal(["boom.wav", "gone.wav"], facade.StartedNames);

        audio.UnloadAllAudioData();
        audio.PlaySound("gone.wav");
        Assert.Equal(["boom.wav", "gone.wav", "gone.wav"], facade.StartedNames);
    }

    [Fact]
    public void The_sweep_unloads_sounds_idle_past_thirty_seconds_or_their_length_and_never_music()
    {
        facade.SoundSeconds["short.wav"] = 2;
        facade.SoundSeconds["long.wav"] = 40;
        facade.SoundSeconds["theme.ogg"] = 2;
        Loaded("short.wav", music: false);
        Loaded("long.wav", music: false);
        Loaded("theme.ogg", music: true);

        RunFor(29);
        Assert.All(audio.audioMap.Values, info => Assert.NotNull(info.clip));
        // By now 36 s have passed. The idle limit is the larger of 30 s and the clip's length, so
        // the 2 s clip is past its 30 s while the 40 s clip is still within its own limit.
        RunFor(7);
        var shortOne = audio.audioMap["short.wav"];
        // The sweep empties an entry but leaves it in the map, with -1 as the resource id that
        // means none is held.
        Assert.Equal((null, -1, false), (shortOne.clip, shortOne.resGUID, shortOne.isLoading));
        Assert.Equal(0, facade.Refs("short.wav"));
        Assert.NotNull(audio.audioMap["long.wav"].clip);
        Assert.Equal(1, facade.Refs("long.wav"));

        RunFor(60);
        Assert.Null(audio.audioMap["long.wav"].clip);
        Assert.NotNull(audio.audioMap["theme.ogg"].clip);
        // The theme is only 2 s long yet still plays after more than a minute and a half, so music
        // loops.
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void Music_of_a_name_holding_the_clip_s_name_restarts_without_unloading_and_other_music_unloads_it_first()
    {
        Loaded("theme.ogg", music: true);
        var theme = Music.Clip!;
        RunFor(0.5);
        audio.PlayMusic("theme.ogg", 0.8f);
        Assert.Equal((0f, 0.8f, true), (Music.Time, Music.Volume, Music.IsPlaying));

        // The playing clip is named "theme", without its extension. The requested name contains it
        // when case is ignored, so this counts as the same music and the clip stays loaded.
        audio.PlayMusic("Sounds/THEME_night.ogg");
        Assert.Same(theme, audio.audioMap["theme.ogg"].clip);
        Assert.Equal(AudioDataLoadState.Loaded, theme.LoadState);

        audio.PlayMusic("battle.ogg");
        // "battle.ogg" does not contain "theme", so the old clip is unloaded at the request
        // itself, before the new one has finished loading.
        Assert.Null(audio.audioMap["theme.ogg"].clip);
        Assert.Equal(AudioDataLoadState.Unloaded, theme.LoadState);
        Assert.Equal(0, facade.Refs("theme.ogg"));
        facade.Finish("battle.ogg");
        world.Frame();
        world.Frame();
        Assert.Equal("battle", Music.Clip!.Name);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void Resumed_music_goes_on_where_it_paused_starts_again_when_stopped_and_other_names_play_anew()
    {
        Loaded("theme.ogg", music: true);
        RunFor(0.5);
        audio.PauseMusic();
        RunFor(0.25);
        audio.ResumeMusic("bgm/theme.ogg", 1f);
        Assert.True(Music.IsPlaying);
        // The pause came at about 0.5 s. Had the clip run on through the paused quarter second it
        // would stand at 0.75 s, and a restart would show zero.
        Assert.InRange(Music.Time, 0.45f, 0.55f);

        audio.StopMusic();
        // Stopping rewinds, so the same call that went on from a pause now starts at zero without
        // a new load.
        audio.ResumeMusic("theme.ogg", 1f);
        Assert.Equal((0f, true), (Music.Time, Music.IsPlaying));

        audio.ResumeMusic("battle.ogg", 1f);
        Assert.Equal(["theme.ogg", "battle.ogg"], facade.StartedNames);
    }

    [Fact]
    public void Unloading_all_audio_gives_every_resource_id_back_and_keeps_the_entries()
    {
        Loaded("click.wav", music: false);
        Loaded("theme.ogg", music: true);
        // This load is left unfinished so that unloading also meets an entry that has a request
        // out but no clip.
        audio.PlaySound("slow.wav");

        audio.UnloadAllAudioData();

        Assert.Equal(["click.wav", "theme.ogg", "slow.wav"], audio.audioMap.Keys);
        Assert.All(audio.audioMap.Values, info => Assert.Equal((null, -1, false), (info.clip, info.resGUID, info.isLoading)));
        Assert.All(facade.References.Values, refs => Assert.Equal(0, refs));
        Assert.Equal(1f, audio.MusicVolume);
        Assert.Empty(world.Errors());
    }
}
