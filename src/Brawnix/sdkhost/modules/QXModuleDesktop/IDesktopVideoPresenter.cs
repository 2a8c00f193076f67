namespace QXSDK.Modules.QXModuleDesktop;

/// <summary>Shows a simulated rewarded video in the game window; the game's UI registers one.</summary>
public interface IDesktopVideoPresenter
{
    void present(DesktopVideoShow show);
}

/// <summary>
/// One video on screen. The presenter calls <see cref="shown"/> once the card is up, then exactly
/// one of <see cref="finish"/> (closed after the countdown: rewarded) or <see cref="skip"/>
/// (closed early: no reward).
/// </summary>
public sealed class DesktopVideoShow
{
    private readonly Action onShown;
    private readonly Action onFinished;
    private readonly Action onSkipped;
    private bool ended;
    private bool wasShown;

    public DesktopVideoShow(DesktopAdCreative creative, float seconds, Action onShown, Action onFinished, Action onSkipped, string advId = "", string userData = "")
    {
        this.creative = creative;
        this.advId = advId;
        this.userData = userData;
        this.seconds = seconds;
        this.onShown = onShown;
        this.onFinished = onFinished;
        this.onSkipped = onSkipped;
    }

    public DesktopAdCreative creative { get; }

    /// <summary>The ad id of the request, and the game's own text it sent along (it names what the video pays for).</summary>
    public string advId { get; }

    public string userData { get; }

    /// <summary>Length of the countdown before the video counts as watched.</summary>
    public float seconds { get; }

    public bool isEnded => ended;

    public void shown()
    {
        if (!wasShown && !ended)
        {
            wasShown = true;
            onShown();
        }
    }

    /// <summary>The game took the video down before it ended; the presenter removes its card.</summary>
    public event Action? cancelled;

    public void finish() => end(onFinished);

    public void skip() => end(onSkipped);

    public void cancel() => end(() => cancelled?.Invoke());

    private void end(Action action)
    {
        if (ended)
        {
            return;
        }

        ended = true;
        action();
    }
}
