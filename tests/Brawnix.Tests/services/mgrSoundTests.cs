/*
 * Runs mgrSound in a headless game and checks its switches, effects, music, muting and saved
 * settings. Start sets things up in a fixed order: host, save, backend, tables, record and last
 * the component that depends on them. The manager is reached through static members, and results
 * are read from those and from the audio and game fields, which Start and Restart replace. The
 * data folder stays the same across a restart, which is how a stored switch can be read back.
 */
using Brawnix.data;
using Brawnix.Engine.Audio;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;
using Brawnix.services;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.services;

/// <summary>The sound manager on the game's real clips, with a silent backend that records what played.</summary>
public sealed class mgrSoundTests : IDisposable
{
    /// <summary>
    /// Row 10009 names a clip that doesn't exist, so that a failed load can be reached through the
    /// table.
    /// </summary>
    private const string Tables = """
        {"sound_db": {
          "1": {"id": "1", "type": 1, "fileName": "bgm_main.wav"},
          "10001": {"id": "10001", "type": 2, "fileName": "click.wav"},
          "10009": {"id": "10009", "type": 2, "fileName": "not_there.wav"}
        }}
        """;

    /// <summary>
    /// xUnit creates the class anew for each test, so the random name keeps one test's save out of
    /// another's.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "brawnix-sound-" + Guid.NewGuid().ToString("N"));
    private GameHost game;
    private SilentAudioBackend audio = new();

    public mgrSoundTests() => game = Start();

    /// <summary>
    /// The host is disposed first, so that it is finished with the folder before the folder is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(dataDir, true);
    }

    private GameHost Start(params (string Key, string Value)[] saved) => Start(null, saved);

    /// <summary>
    /// The beforeManager action runs once the tables and record are loaded but before mgrSound
    /// exists, for state the component has to find at its start. With no saved pairs the folder's
    /// present save is left alone, which a plain Restart relies on.
    /// </summary>
    private GameHost Start(Action? beforeManager, params (string Key, string Value)[] saved)
    {
        var host = new GameHost(new HeadlessHostOptions { DataDirectory = dataDir });
        if (saved.Length > 0)
        {
            // The save has to be in place before FileRecord.init reads it.
            Brawnix.Tests.game.EconomyHost.WriteSave(saved);
        }

        audio = new SilentAudioBackend();
        host.Runtime.Services.Set<IAudioBackend>(audio);
        Assert.True(CfgLoader.loadFromJsonText(Tables));
        FileRecord.init(null);
        beforeManager?.Invoke();
        new GameObject("Main").AddComponent<mgrSound>();
        // One frame lets the new component start up before a test uses its audio sources.
        host.Step();
        return host;
    }

    /// <summary>
    /// Disposes the old host before building another on the same folder, as quitting and launching
    /// again would. The backend is new as well, so its record of played clips starts empty.
    /// </summary>
    private void Restart(params (string Key, string Value)[] saved)
    {
        game.Dispose();
        game = Start(saved);
    }

    private bool MusicPlaying => mgrSound.musicAudioSource!.IsPlaying;

    public static TheoryData<string?, bool> StoredSwitches => new()
    {
        { null, true },
        { "", true },
        { "1", true },
        { "0", false },
        { "yes", false },
    };

    [Theory]
    [MemberData(nameof(StoredSwitches))]
    public void a_stored_switch_reads_as_on_only_when_absent_empty_or_1(string? stored, bool on)
    {
        // For null neither key is written, while an empty string is stored under both keys.
        Restart(stored == null ? [] : [("music", stored), ("sound", stored)]);
        Assert.Equal(on, mgrSound.musicEnabled);
        Assert.Equal(on, mgrSound.soundEnabled);
        Assert.Equal(on ? 1f : 0f, mgrSound.soundVolume);
    }

    [Fact]
    public void switches_survive_a_restart()
    {
        mgrSound.musicEnabled = false;
        mgrSound.soundEnabled = false;
        // Leaves time for the changed switches to be written before the host goes away.
        game.RunFor(0.6);
        Restart();
        Assert.False(mgrSound.musicEnabled);
        Assert.False(mgrSound.soundEnabled);

        // Turns one switch back on and leaves the other off, which shows that the two are stored
        // apart.
        mgrSound.soundEnabled = true;
        game.RunFor(0.6);
        Restart();
        Assert.False(mgrSound.musicEnabled);
        Assert.True(mgrSound.soundEnabled);
        Assert.Equal("0", FileRecord.getData(mgrSound.RECORD_KEY_MUSIC));
        Assert.Equal("1", FileRecord.getData(mgrSound.RECORD_KEY_SOUND));
    }

    [Fact]
    public void an_effect_by_id_loads_once_and_then_plays_from_the_cache()
    {
        mgrSound.playSoundById("10001");
        // The clip isn't loaded yet, so the call starts a load and the sound comes with the next
        // frame.
        Assert.Empty(audio.Played);
        game.Step();
        Assert.Equal(["click"], audio.Played);

        mgrSound.playSoundById("10001");
        // An id without a row in the table is passed over: the list below gains one entry, and
        // that is from 10001.
        mgrSound.playSoundById("424242");
        Assert.Equal(["click", "click"], audio.Played);
        Assert.NotNull(mgrSound.clipCache["click.wav"]);
    }

    [Fact]
    public void a_missing_clip_is_remembered_as_missing()
    {
        mgrSound.playSoundById("10009");
        game.Step();
        // A key with a null clip means the load was tried and failed. An absent key would mean
        // that it hasn't been tried.
        Assert.True(mgrSound.clipCache.TryGetValue("not_there.wav", out var clip));
        Assert.Null(clip);

        // Even once the loader has forgotten it, the manager does not look again.
        ResLoader.OBJECT_CACHE.Clear();
        mgrSound.playSound("not_there.wav");
        Assert.Empty(ResLoader.loadingRequestCallbackList);
        game.Step();
        Assert.Empty(audio.Played);
    }

    [Fact]
    public void effects_switched_off_load_nothing_and_switching_on_restores_full_volume()
    {
        mgrSound.soundEnabled = false;
        mgrSound.playSound("click.wav");
        // The switch is checked before the loader is asked, so no request is pending here and
        // clipCache is still empty after a frame.
        Assert.Empty(ResLoader.loadingRequestCallbackList);
        game.Step();
        Assert.Empty(audio.Played);
        Assert.Empty(mgrSound.clipCache);

        mgrSound.soundEnabled = true;
        Assert.Equal(1f, mgrSound.soundVolume);
        mgrSound.playSound("click.wav");
        game.Step();
        Assert.Equal(["click"], audio.Played);
    }

    [Fact]
    public void play_if_timeout_called_every_frame_sounds_once_a_second_of_engine_time()
    {
        var played = new List<double>();
        // 180 frames are three seconds at 60 a second, so with a spacing of 1 s the clip sounds
        // near the start, after one second and after two.
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            // The count is taken before the call and compared after the step, because the first
            // play waits for the clip to load while later ones can sound within the call.
            var before = audio.OneShotsPlayed;
            mgrSound.playSoundIfTimeout("click.wav", 1f);
            game.Step();
            if (audio.OneShotsPlayed > before)
            {
                played.Add(game.Runtime.Time.TotalSeconds);
            }
        }

        Assert.Equal(3, played.Count);
        // A frame lasts about 0.017 s, so the range admits a gap of 60 or 61 frames, 1.0 or 1.017
        // s.
        Assert.All(played.Zip(played.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.99, 1.02));

        // Off: not even the spacing is recorded.
        mgrSound.soundEnabled = false;
        // The loop above has left an entry for click.wav, which would hide whether the next call
        // adds one.
        mgrSound.soundPlayTime.Clear();
        mgrSound.playSoundIfTimeout("click.wav", 1f);
        Assert.Empty(mgrSound.soundPlayTime);
    }

    [Fact]
    public void music_asked_for_while_off_starts_looping_when_switched_on()
    {
        mgrSound.musicEnabled = false;
        mgrSound.playMusicById("1", false);
        game.StepFrames(3);
        Assert.Empty(audio.Played);
        // While music is off the request is kept by name alone, and the source's object still
        // carries NO_MUSIC_NAME.
        Assert.Equal("bgm_main.wav", mgrSound.lastMusicName);
        Assert.Equal(mgrSound.NO_MUSIC_NAME, mgrSound.musicAudioSource!.GameObject.Name);

        mgrSound.musicEnabled = true;
        game.Step();
        Assert.True(MusicPlaying);
        Assert.True(mgrSound.musicAudioSource.Loop);
        Assert.Equal("bgm_main.wav", mgrSound.musicAudioSource.GameObject.Name);
        Assert.Equal(["bgm_main"], audio.Played);

        // Off and on again replays the held clip without a new load.
        mgrSound.musicEnabled = false;
        // No frame is stepped from here to the end, so both stopping and replaying have to happen
        // inside the setter.
        Assert.False(MusicPlaying);
        mgrSound.musicEnabled = true;
        Assert.True(MusicPlaying);
    }

    [Fact]
    public void resuming_after_an_ad_keeps_music_that_the_player_switched_off_silent()
    {
        mgrSound.playMusicById("1", true);
        game.Step();
        mgrSound.musicEnabled = false;

        // The pair of calls made around an ad. Resuming has to respect the switch and not merely
        // undo the pause.
        mgrSound.pauseMusic();
        mgrSound.resumeMusic();
        game.Step();
        Assert.False(MusicPlaying);

        mgrSound.musicEnabled = true;
        Assert.True(MusicPlaying);
    }

    [Fact]
    public void music_switched_off_while_its_clip_loads_still_comes_back_when_switched_on()
    {
        mgrSound.playMusic("bgm_main.wav", true);
        // The clip is still loading at this point, so it arrives when it may no longer be played.
        mgrSound.musicEnabled = false;
        game.Step();
        Assert.False(MusicPlaying);

        mgrSound.musicEnabled = true;
        game.Step();
        Assert.True(MusicPlaying);
        Assert.Equal("bgm_main.wav", mgrSound.lastMusicName);
    }

    [Fact]
    public void a_missing_music_clip_warns_and_leaves_the_playing_track_alone()
    {
        mgrSound.playMusic("bgm_main.wav", true);
        game.Step();
        mgrSound.playMusic("nope.wav", true);
        game.Step();
        Assert.Contains(game.Log.Entries, e => e.Message == "load sound error:nope.wav");
        Assert.True(MusicPlaying);
        // The name that failed to load doesn't replace lastMusicName, which goes on naming the
        // track that plays.
        Assert.Equal("bgm_main.wav", mgrSound.lastMusicName);
    }

    [Fact]
    public void mute_silences_music_and_effects_without_touching_the_switches()
    {
        mgrSound.playMusic("bgm_main.wav", true);
        game.Step();
        var music = mgrSound.musicAudioSource!;

        mgrSound.toggleMute();
        Assert.True(mgrSound.muted);
        // Muting sets the stream's volume to 0 and is kept apart from the two switches, which are
        // still on below.
        Assert.Equal(0f, audio.StreamVolumes[music]);
        mgrSound.playSound("click.wav");
        game.Step();
        Assert.Equal(0, audio.OneShotsPlayed);
        Assert.True(mgrSound.musicEnabled && mgrSound.soundEnabled);

        mgrSound.toggleMute();
        Assert.Equal(1f, audio.StreamVolumes[music]);
        // This sounds without a frame being stepped, so the muted request above did load its clip.
        // An effect that is switched off loads nothing.
        mgrSound.playSound("click.wav");
        Assert.Equal(1, audio.OneShotsPlayed);
    }

    [Fact]
    public void a_mute_set_before_the_manager_exists_applies_to_its_sources()
    {
        game.Dispose();
        // The game built by the constructor already has a manager, so a new one is needed to set
        // the mute beforehand.
        game = Start(() => mgrSound.muted = true);
        Assert.True(mgrSound.soundAudioSource!.Mute);
        Assert.True(mgrSound.musicAudioSource!.Mute);
    }
}
