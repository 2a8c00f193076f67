using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Audio;

/// <summary>A loaded sound; the backend keeps its own data in <see cref="Handle"/>.</summary>
public sealed class AudioClip(string name, object? handle, float length)
{
    public string Name { get; } = name;

    public object? Handle { get; } = handle;

    /// <summary>Seconds (0 when unknown).</summary>
    public float Length { get; } = length;

    public override string ToString() => $"AudioClip '{Name}'";
}

/// <summary>What a sound backend offers: clips from files, overlapping one-shots, one music stream per source.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened (everything then plays silently).</summary>
    bool IsAvailable { get; }

    /// <summary>A clip from a file, or none when the file is missing or unreadable.</summary>
    AudioClip? LoadClip(string path);

    /// <summary>A clip from the bytes of a sound file (".wav", ".ogg", ".mp3"), or none when they do not decode.</summary>
    AudioClip? LoadClip(string name, byte[] data, string extension);

    /// <summary>Plays a clip once; several may overlap.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Starts a clip as the long-running sound of a source (music), replacing what it played.</summary>
    void PlayStream(AudioSource source, AudioClip clip, bool loop, float volume);

    void StopStream(AudioSource source);

    void PauseStream(AudioSource source, bool paused);

    void SetStreamVolume(AudioSource source, float volume);

    bool IsStreamPlaying(AudioSource source);

    /// <summary>Stops the one-shots of a source that are still sounding.</summary>
    void StopOneShots(AudioSource source);
}

/// <summary>No device: remembers what would play, so headless runs and tests behave like the real thing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, bool> playing = [];

    public bool IsAvailable => false;

    public int OneShotsPlayed { get; private set; }

    /// <summary>What was started, oldest first: the last <see cref="PlayedKept"/> at most, in room taken once, so a long headless run does not grow it.</summary>
    public List<string> Played { get; } = new(PlayedKept);

    public const int PlayedKept = 256;

    public AudioClip? LoadClip(string path) => File.Exists(path) ? new AudioClip(Path.GetFileNameWithoutExtension(path), null, 0f) : null;

    public AudioClip? LoadClip(string name, byte[] data, string extension) => data.Length > 0 ? new AudioClip(name, null, 0f) : null;

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        OneShotsPlayed++;
        remember(clip.Name);
    }

    public void PlayStream(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        playing[source] = true;
        StreamVolumes[source] = volume;
        remember(clip.Name);
    }

    private void remember(string name)
    {
        if (Played.Count >= PlayedKept)
        {
            Played.RemoveRange(0, PlayedKept / 2);
        }

        Played.Add(name);
    }

    public void StopStream(AudioSource source) => playing.Remove(source);

    public void PauseStream(AudioSource source, bool paused)
    {
        if (playing.ContainsKey(source))
        {
            playing[source] = !paused;
        }
    }

    public void SetStreamVolume(AudioSource source, float volume) => StreamVolumes[source] = volume;

    /// <summary>The volume each source's stream was last given.</summary>
    public Dictionary<AudioSource, float> StreamVolumes { get; } = [];

    public bool IsStreamPlaying(AudioSource source) => playing.TryGetValue(source, out var p) && p;

    public void StopOneShots(AudioSource source)
    {
    }
}

/// <summary>
/// A sound player on a scene object: one-shot effects that overlap, and one clip (music) with
/// loop, volume, pause and resume. Uses the engine's <see cref="IAudioBackend"/>, silent when none is registered.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private bool mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Sources that bypass effects (kept for the game's settings; there are no effects here).</summary>
    public bool BypassEffects { get; set; }

    /// <summary>Silences the source; a playing music stream goes quiet at once and keeps its place.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Backend.SetStreamVolume(this, mute ? 0f : volume);
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Backend.SetStreamVolume(this, Mute ? 0f : volume);
        }
    }

    public bool IsPlaying => Backend.IsStreamPlaying(this);

    public bool IsPaused { get; private set; }

    private static IAudioBackend Backend => EngineRuntime.Current?.Services.Get<IAudioBackend>() ?? Fallback;

    private static readonly SilentAudioBackend Fallback = new();

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip != null && !Mute && volume * volumeScale > 0f)
        {
            Backend.PlayOneShot(this, clip, Math.Clamp(volume * volumeScale, 0f, 1f));
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        IsPaused = false;
        Backend.PlayStream(this, Clip, Loop, Mute ? 0f : volume);
    }

    public void Stop()
    {
        IsPaused = false;
        Backend.StopStream(this);
        Backend.StopOneShots(this);
    }

    public void Pause()
    {
        IsPaused = true;
        Backend.PauseStream(this, true);
    }

    public void UnPause()
    {
        IsPaused = false;
        Backend.PauseStream(this, false);
    }

    protected internal override void OnDestroy() => Backend.StopStream(this);
}

/// <summary>Sound files of the content folder load as <see cref="AudioClip"/> through the asset-bundle manager.</summary>
public static class AudioAssets
{
    public static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    public static void Register(EngineRuntime runtime)
    {
        var assets = Assets.AssetBundleManager.Of(runtime);
        foreach (var ext in Extensions)
        {
            var e = ext;
            assets.RegisterLoader(e, (name, bytes) =>
                (runtime.Services.Get<IAudioBackend>() ?? new SilentAudioBackend()).LoadClip(name, bytes, e));
        }
    }
}
