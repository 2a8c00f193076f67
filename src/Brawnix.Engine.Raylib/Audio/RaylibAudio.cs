/*
 * Plays one-shot sounds and streamed music for the engine through raylib. Install opens the audio
 * device, registers the backend and hooks in both the per-frame Step and the shutdown. A loaded
 * clip carries a private record with its decoded sound and voices, which PlayOneShot picks from,
 * while PlayStream opens a separate decoder from the clip's path or bytes. Music is kept in a map
 * keyed by source, and Step has to run each frame to keep it fed. Without a device, clips still
 * load but hold no decoded sound, and the play calls start nothing.
 */
using System.Runtime.InteropServices;
using Brawnix.Engine.Audio;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brawnix.Engine.Raylib.Audio;

/// <summary>
/// Sound through the audio device: one-shots from a few voices per clip (so they overlap) and one
/// music stream per source, fed every frame. Without a device everything is silent after one warning.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IFrameSystem, IDisposable
{
    /// <summary>
    /// Counts the clip's own sound too, so a clip has at most five aliases besides it.
    /// </summary>
    private const int VoicesPerClip = 6;

    /// <summary>
    /// Holds streams that opened successfully. One that reaches its end stays here, with Playing
    /// false, until it is stopped or replaced.
    /// </summary>
    private readonly Dictionary<AudioSource, Stream> streams = [];
    /// <summary>
    /// Every clip that loaded stays here until Dispose, which frees its sounds; StopOneShots
    /// searches it by owner.
    /// </summary>
    private readonly List<Clip> clips = [];
    private bool disposed;

    private RaylibAudio(bool available) => IsAvailable = available;

    public bool IsAvailable { get; }

    /// <summary>Opens the device and registers with the engine (backend service, and stream feeding in the late phase).</summary>
    public static RaylibAudio Install(EngineRuntime runtime)
    {
        RL.InitAudioDevice();
        var ok = RL.IsAudioDeviceReady();
        if (!ok)
        {
            Log.Warning("no sound device could be opened: the game runs silently");
        }

        var audio = new RaylibAudio(ok);
        runtime.Services.Set<IAudioBackend>(audio);
        AudioAssets.Register(runtime);
        runtime.AddSystem(FramePhase.Late, audio);
        runtime.AddShutdownHook(audio.Dispose);
        return audio;
    }

    public AudioClip? LoadClip(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var clip = new Clip(path);
        // Without a device the clip is still registered and returned, with length 0, so callers
        // get null only for a missing or undecodable file.
        if (IsAvailable)
        {
            clip.Sound = RL.LoadSound(path);
            if (!RL.IsSoundValid(clip.Sound))
            {
                Log.Warning($"sound could not be decoded: {path}");
                return null;
            }

            // The original sound is voice 0. PlayOneShot and Dispose both rely on that position.
            clip.Voices.Add(clip.Sound);
        }

        clips.Add(clip);
        // Sample frames divided by the rate give seconds: 88200 frames at 44100 Hz last 2 s. Both
        // are zero when nothing was decoded.
        var length = clip.Sound.FrameCount > 0 && clip.Sound.Stream.SampleRate > 0 ? clip.Sound.FrameCount / (float)clip.Sound.Stream.SampleRate : 0f;
        return new AudioClip(Path.GetFileNameWithoutExtension(path), clip, length);
    }

    public AudioClip? LoadClip(string name, byte[] data, string extension)
    {
        if (data.Length == 0)
        {
            return null;
        }

        // The encoded bytes are kept because PlayStream decodes them again when the clip is played
        // as music.
        var clip = new Clip(null) { Data = data, Extension = extension };
        if (IsAvailable)
        {
            var wave = RL.LoadWaveFromMemory(extension, data);
            if (!RL.IsWaveValid(wave))
            {
                Log.Warning($"sound could not be decoded: {name}{extension}");
                return null;
            }

            clip.Sound = RL.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples, so the wave can go right away.
            RL.UnloadWave(wave);
            clip.Voices.Add(clip.Sound);
        }

        clips.Add(clip);
        var length = clip.Sound.FrameCount > 0 && clip.Sound.Stream.SampleRate > 0 ? clip.Sound.FrameCount / (float)clip.Sound.Stream.SampleRate : 0f;
        return new AudioClip(name, clip, length);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (!IsAvailable || clip.Handle is not Clip c || !RL.IsSoundValid(c.Sound))
        {
            return;
        }

        // A free voice, or a new alias of the clip while there are fewer than the limit, else the first one restarts.
        Sound voice = default;
        var found = false;
        foreach (var v in c.Voices)
        {
            if (!RL.IsSoundPlaying(v))
            {
                voice = v;
                found = true;
                break;
            }
        }

        if (!found)
        {
            if (c.Voices.Count < VoicesPerClip)
            {
                // An alias shares the samples of the clip's sound but plays independently, so the
                // sound must outlive it.
                voice = RL.LoadSoundAlias(c.Sound);
                c.Voices.Add(voice);
            }
            else
            {
                // With six voices busy, a seventh play cuts voice 0 short and starts it again.
                voice = c.Voices[0];
            }
        }

        RL.SetSoundVolume(voice, volume);
        RL.PlaySound(voice);
        c.Owner = source;
    }

    public void StopOneShots(AudioSource source)
    {
        if (!IsAvailable)
        {
            return;
        }

        foreach (var c in clips)
        {
            if (c.Owner == source)
            {
                foreach (var v in c.Voices)
                {
                    RL.StopSound(v);
                }
            }
        }
    }

    public void PlayStream(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        // Comes before the checks, so the source's old music ends even if the new clip cannot be
        // played.
        StopStream(source);
        if (!IsAvailable || clip.Handle is not Clip c)
        {
            return;
        }

        var stream = new Stream();
        if (c.Path != null)
        {
            stream.Music = RL.LoadMusicStream(c.Path);
        }
        else if (c.Data != null)
        {
            // The decoder reads the file bytes while the music plays: keep them pinned until it is unloaded.
            stream.Pin = GCHandle.Alloc(c.Data, GCHandleType.Pinned);
            unsafe
            {
                // The native loader expects a C string, hence the added zero byte.
                var ext = System.Text.Encoding.ASCII.GetBytes(c.Extension + "\0");
                fixed (byte* e = ext)
                {
                    stream.Music = RL.LoadMusicStreamFromMemory((sbyte*)e, (byte*)stream.Pin.AddrOfPinnedObject(), c.Data.Length);
                }
            }
        }

        if (!RL.IsMusicValid(stream.Music))
        {
            Log.Warning($"music could not be decoded: {clip.Name}");
            // Nothing will own this stream, so a pin taken above has to be freed here.
            stream.Release();
            return;
        }

        stream.Music.Looping = loop;
        RL.SetMusicVolume(stream.Music, volume);
        RL.PlayMusicStream(stream.Music);
        stream.Playing = true;
        streams[source] = stream;
    }

    public void StopStream(AudioSource source)
    {
        if (streams.Remove(source, out var s))
        {
            RL.StopMusicStream(s.Music);
            // Unload first, release second: the decoder may use the pinned bytes until it is
            // unloaded.
            RL.UnloadMusicStream(s.Music);
            s.Release();
        }
    }

    public void PauseStream(AudioSource source, bool paused)
    {
        if (streams.TryGetValue(source, out var s))
        {
            if (paused)
            {
                RL.PauseMusicStream(s.Music);
            }
            else
            {
                RL.ResumeMusicStream(s.Music);
            }

            // Makes Step skip a paused stream, and IsStreamPlaying report false for it.
            s.Playing = !paused;
        }
    }

    public void SetStreamVolume(AudioSource source, float volume)
    {
        if (streams.TryGetValue(source, out var s))
        {
            RL.SetMusicVolume(s.Music, volume);
        }
    }

    public bool IsStreamPlaying(AudioSource source) => streams.TryGetValue(source, out var s) && s.Playing;

    /// <summary>Feeds the music streams.</summary>
    public void Step(EngineRuntime runtime, double delta)
    {
        foreach (var s in streams.Values)
        {
            if (s.Playing)
            {
                RL.UpdateMusicStream(s.Music);
                // A looping stream is not checked for its end. For the others this is where
                // IsStreamPlaying turns false after the last samples.
                if (!s.Music.Looping && !RL.IsMusicStreamPlaying(s.Music))
                {
                    s.Playing = false;
                }
            }
        }
    }

    public void Dispose()
    {
        // Dispose is public and also a shutdown hook, so a second call must not unload anything
        // twice.
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var s in streams.Values)
        {
            RL.UnloadMusicStream(s.Music);
            s.Release();
        }

        streams.Clear();
        foreach (var c in clips)
        {
            // Starts at 1 because voice 0 is the clip's own sound, unloaded below once the aliases
            // sharing its samples are gone.
            for (var i = 1; i < c.Voices.Count; i++)
            {
                RL.UnloadSoundAlias(c.Voices[i]);
            }

            if (IsAvailable && RL.IsSoundValid(c.Sound))
            {
                RL.UnloadSound(c.Sound);
            }
        }

        clips.Clear();
        if (IsAvailable)
        {
            // Closed last, since the streams and sounds above belong to the open device.
            RL.CloseAudioDevice();
        }
    }

    private sealed class Clip(string? path)
    {
        /// <summary>
        /// Null for a clip loaded from memory, which has Data and Extension instead.
        /// </summary>
        public string? Path { get; } = path;

        public byte[]? Data { get; init; }

        public string Extension { get; init; } = "";

        public Sound Sound;

        public List<Sound> Voices { get; } = [];

        /// <summary>
        /// The source that last played this clip as a one-shot; null until then.
        /// </summary>
        public AudioSource? Owner { get; set; }
    }

    private sealed class Stream
    {
        /// <summary>
        /// A field rather than a property, because Music is a struct and PlayStream sets Looping on
        /// it in place.
        /// </summary>
        public Music Music;

        public GCHandle Pin;

        public bool Playing { get; set; }

        public void Release()
        {
            // Streams opened from a path have no pin. Freeing clears the handle, so calling this
            // again does nothing.
            if (Pin.IsAllocated)
            {
                Pin.Free();
            }
        }
    }
}
