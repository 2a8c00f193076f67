namespace Brawnix.services;

/// <summary>Sound. Only playing an effect by its sound table id exists so far; it plays nothing until the sound service is built.</summary>
public sealed class mgrSound : Brawnix.Engine.Scene.Behaviour
{
    public static void playSoundById(string id)
    {
    }

    /// <summary>Plays an effect clip by its file name under the sound folder.</summary>
    public static void playSound(string soundName)
    {
    }
}
