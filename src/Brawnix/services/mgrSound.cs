using Brawnix.data;

namespace Brawnix.services;

/// <summary>Sound. Effects and the music track arrive with the sound service; the switches and the ad pause exist already.</summary>
public sealed class mgrSound : Brawnix.Engine.Scene.Behaviour
{
    public const string RECORD_KEY_MUSIC = "music";

    /// <summary>Whether the music is stopped for an ad or a switch; the music service reads it.</summary>
    public static bool musicPaused;

    static mgrSound() => Brawnix.core.GameStatics.Register(() => musicPaused = false);

    /// <summary>The player's music switch ("music" in the save record; absent = on).</summary>
    public static bool musicEnabled
    {
        get
        {
            var v = FileRecord.getData(RECORD_KEY_MUSIC);
            return string.IsNullOrEmpty(v) || v == "1";
        }
    }

    public static void playSoundById(string id)
    {
    }

    /// <summary>Plays an effect clip by its file name under the sound folder.</summary>
    public static void playSound(string soundName)
    {
    }

    public static void pauseMusic() => musicPaused = true;

    public static void resumeMusic() => musicPaused = false;
}
