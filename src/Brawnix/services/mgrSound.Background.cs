namespace Brawnix.services;

public sealed partial class mgrSound
{
    // Set only when this manager stopped the music, so music an ad or a switch stopped stays stopped.
    private bool pausedForBackground;

    /// <summary>Whether the music is stopped because the window is minimised or without the focus.</summary>
    public bool musicPausedForBackground => pausedForBackground;

    protected override void OnApplicationPause(bool paused) => onForegroundChanged();

    protected override void OnApplicationFocus(bool focused) => onForegroundChanged();

    private void onForegroundChanged()
    {
        if (Runtime.IsInBackground)
        {
            if (!pausedForBackground && !musicPaused)
            {
                pausedForBackground = true;
                pauseMusic();
            }

            return;
        }

        if (pausedForBackground)
        {
            pausedForBackground = false;
            if (musicPaused)
            {
                resumeMusic();
            }
        }
    }
}
