using Brawnix.Engine.Audio;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.core;
using Brawnix.data;

namespace Brawnix.services;

/// <summary>
/// One looping music track and any number of overlapping effects, each switchable by the player
/// (switches kept in the save record). Clips load on demand from "Assets/Game/sound/"; effect clips
/// are cached by name, failed loads included, so a missing file is looked for only once.
/// </summary>
public sealed partial class mgrSound : Behaviour
{
    public const string RECORD_KEY_SOUND = "sound";
    public const string RECORD_KEY_MUSIC = "music";
    public const string SOUND_PATH = "Assets/Game/sound/";
    public const string NO_MUSIC_NAME = "__none";

    public static AudioSource? soundAudioSource;
    public static AudioSource? musicAudioSource;
    public static Dictionary<string, AudioClip?> clipCache = new(StringComparer.Ordinal);
    public static string? lastMusicName;
    public static Dictionary<string, float> soundPlayTime = new(StringComparer.Ordinal);

    /// <summary>Whether the music is stopped for an ad or a switch.</summary>
    public static bool musicPaused;

    private static bool isMuted;

    static mgrSound() => GameStatics.Register(() =>
    {
        soundAudioSource = null;
        musicAudioSource = null;
        clipCache = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        lastMusicName = null;
        soundPlayTime = new Dictionary<string, float>(StringComparer.Ordinal);
        musicPaused = false;
        isMuted = false;
    });

    public static bool musicEnabled
    {
        get => readSwitch(RECORD_KEY_MUSIC);
        set
        {
            FileRecord.setData(RECORD_KEY_MUSIC, value ? "1" : "0");
            if (value)
            {
                resumeMusic();
            }
            else
            {
                pauseMusic();
            }
        }
    }

    public static bool soundEnabled
    {
        get => readSwitch(RECORD_KEY_SOUND);
        set
        {
            FileRecord.setData(RECORD_KEY_SOUND, value ? "1" : "0");
            if (value)
            {
                resumeSound();
            }
            else
            {
                pauseSound();
            }
        }
    }

    /// <summary>The effect source's volume; 1 while there is no source.</summary>
    public static float soundVolume
    {
        get => soundAudioSource?.Volume ?? 1f;
        set
        {
            if (soundAudioSource != null)
            {
                soundAudioSource.Volume = value;
            }
        }
    }

    /// <summary>
    /// The desktop's quick mute (M): silences music and effects without touching the player's two
    /// switches, so unmuting brings back exactly what was on.
    /// </summary>
    public static bool muted
    {
        get => isMuted;
        set
        {
            isMuted = value;
            applyMute();
        }
    }

    public static void toggleMute() => muted = !muted;

    public static void playSoundById(string id)
    {
        if (db.get_sound_db(id) is { } row)
        {
            playSound(row.fileName);
        }
    }

    public static void playSound(string? soundName)
    {
        if (string.IsNullOrEmpty(soundName) || !soundEnabled)
        {
            return;
        }

        if (clipCache.TryGetValue(soundName, out var cached))
        {
            playSound(cached);
            return;
        }

        loadAndPlay(soundName);
    }

    public static void playSound(AudioClip? soundClip)
    {
        if (!soundEnabled || soundClip == null || soundAudioSource == null || soundAudioSource.Volume <= 0f)
        {
            return;
        }

        soundAudioSource.PlayOneShot(soundClip, 1f);
    }

    /// <summary>Plays the effect unless it sounded less than <paramref name="deltaTime"/> seconds of engine time ago.</summary>
    public static void playSoundIfTimeout(string soundName, float deltaTime)
    {
        if (!soundEnabled)
        {
            return;
        }

        var now = engineTime();
        if (soundPlayTime.TryGetValue(soundName ?? "", out var until) && now < until)
        {
            return;
        }

        soundPlayTime[soundName ?? ""] = now + deltaTime;
        playSound(soundName);
    }

    /// <summary>Music started by id always loops.</summary>
    public static void playMusicById(string id, bool loop)
    {
        if (db.get_sound_db(id) is { } row)
        {
            playMusic(row.fileName, true);
        }
    }

    public static void playMusic(string? soundName, bool loop)
    {
        if (string.IsNullOrEmpty(soundName))
        {
            return;
        }

        if (!musicEnabled)
        {
            lastMusicName = soundName;
            return;
        }

        ResLoader.loadRes<AudioClip>(SOUND_PATH + soundName, clip =>
        {
            if (!musicEnabled)
            {
                // Switched off while loading: switching on again must still bring this track.
                lastMusicName = soundName;
                return;
            }

            if (clip == null)
            {
                Log.Warning("load sound error:" + soundName);
                return;
            }

            if (musicAudioSource == null)
            {
                return;
            }

            musicAudioSource.Loop = loop;
            musicAudioSource.Clip = clip;
            musicAudioSource.Play();
            lastMusicName = soundName;
            musicAudioSource.GameObject.Name = soundName;
        });
    }

    public static void pauseSound()
    {
        if (soundAudioSource != null)
        {
            soundAudioSource.Volume = 0f;
            soundAudioSource.Stop();
        }
    }

    public static void resumeSound() => soundVolume = 1f;

    /// <summary>Stops the music; the clip stays on the source for <see cref="resumeMusic"/>.</summary>
    public static void pauseMusic()
    {
        musicPaused = true;
        musicAudioSource?.Stop();
    }

    /// <summary>Brings the music back (after an ad, or when switched on); music the player switched off stays off.</summary>
    public static void resumeMusic()
    {
        musicPaused = false;
        if (string.IsNullOrEmpty(lastMusicName) || !musicEnabled)
        {
            return;
        }

        if (musicAudioSource != null && musicAudioSource.GameObject.Name == lastMusicName)
        {
            musicAudioSource.Play();
            return;
        }

        playMusic(lastMusicName, true);
    }

    protected override void Awake()
    {
        soundAudioSource = createAudio();
        musicAudioSource = createAudio();
        musicAudioSource.GameObject.Name = NO_MUSIC_NAME;
        soundAudioSource.Volume = soundEnabled ? 1f : 0f;
        applyMute();
    }

    protected override void OnDestroy()
    {
        soundAudioSource = null;
        musicAudioSource = null;
    }

    private AudioSource createAudio()
    {
        var go = new GameObject("audio");
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.BypassEffects = true;
        return source;
    }

    // Apart from playSound so that the cached path (every tap) does not allocate the callback's closure.
    private static void loadAndPlay(string soundName) => ResLoader.loadRes<AudioClip>(SOUND_PATH + soundName, clip =>
    {
        clipCache[soundName] = clip;
        if (clip != null)
        {
            playSound(clip);
        }
    });

    private static void applyMute()
    {
        foreach (var source in new[] { soundAudioSource, musicAudioSource })
        {
            if (source != null)
            {
                source.Mute = isMuted;
            }
        }
    }

    private static bool readSwitch(string key)
    {
        var value = FileRecord.getData(key);
        return string.IsNullOrEmpty(value) || value == "1";
    }

    private static float engineTime() => EngineRuntime.Current?.Time.Time ?? 0f;
}
