namespace Brawnix.sdk;

/// <summary>
/// The game's own native-ad panels as the ad manager drives them. The UI registers the real one;
/// without it (a headless run) native content has nowhere to go and is dropped.
/// </summary>
public interface ILocalAdPanels
{
    /// <summary>Whether a banner panel exists (open or hidden).</summary>
    bool hasBanner();

    /// <summary>Makes the banner panel visible, or opens it.</summary>
    void showBanner();

    /// <summary>Runs <paramref name="action"/> once the banner panel has loaded (now if it has).</summary>
    void whenBannerLoaded(Action action);

    /// <summary>Hides the banner panel and, once loaded, clears its content.</summary>
    void hideBanner();

    /// <summary>Opens the interstitial panel (one at a time) with the content.</summary>
    void openInterstitial(NativeAdvLoadedData data);
}
