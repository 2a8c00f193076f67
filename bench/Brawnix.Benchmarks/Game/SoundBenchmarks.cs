/*
 * Measures time and allocation of two static mgrSound calls against a backend that plays nothing,
 * so no audio device work enters the figures. Setup makes both calls once, which leaves the clip
 * cache filled and the throttle running before either benchmark starts.
 */
using BenchmarkDotNet.Attributes;
using Brawnix.Benchmarks.Economy;
using Brawnix.Engine.Audio;
using Brawnix.Engine.Scene;
using Brawnix.services;

namespace Brawnix.Benchmarks.Game;

/// <summary>
/// The sound calls every tap makes: the lift effect by table id (clip cached) and a throttled
/// effect inside its spacing. Goal: no allocation.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private EconomyState state = null!;

    [GlobalSetup]
    public void Setup()
    {
        state = new EconomyState();
        // Set before the component is created and the host first steps, so that neither can run
        // against another backend.
        state.Host.Runtime.Services.Set<IAudioBackend>(new NullBackend());
        new GameObject("Sound").AddComponent<mgrSound>();
        state.Host.Step();
        mgrSound.playSoundById("10002");
        // This first call starts the spacing; the benchmark repeats the same name and interval to
        // land inside it.
        mgrSound.playSoundIfTimeout("click.wav", 1000f);
        state.Host.Step();
        // A missing key and a cached null both stop here, since the benchmark would otherwise time
        // a failed lookup.
        if (mgrSound.clipCache.GetValueOrDefault("carry.wav") == null)
        {
            throw new InvalidOperationException("the lift clip did not load");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => state.Dispose();

    [Benchmark]
    public void PlaySoundById_Cached() => mgrSound.playSoundById("10002");

    [Benchmark]
    public void PlaySoundIfTimeout_Throttled() => mgrSound.playSoundIfTimeout("click.wav", 1000f);

    private sealed class NullBackend : IAudioBackend
    {
        public bool IsAvailable => false;

        public AudioClip? LoadClip(string path) => null;

        /// <summary>
        /// Returns a non-null clip without decoding the data, which lets the cache check in Setup
        /// pass.
        /// </summary>
        public AudioClip? LoadClip(string name, byte[] data, string extension) => new(name, null, 0f);

        public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
        {
        }

        public void PlayStream(AudioSource source, AudioClip clip, bool loop, float volume)
        {
        }

        public void StopStream(AudioSource source)
        {
        }

        public void PauseStream(AudioSource source, bool paused)
        {
        }

        public void SetStreamVolume(AudioSource source, float volume)
        {
        }

        public bool IsStreamPlaying(AudioSource source) => false;

        public void StopOneShots(AudioSource source)
        {
        }
    }
}
