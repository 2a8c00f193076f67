using Brawnix.Engine.UI;
using Brawnix.sdk;
using QXSDK.Modules.QXModuleDesktop;

namespace Brawnix.ui.channel;

/// <summary>The native-ad panels as the ad manager drives them, through the Director.</summary>
public sealed class LocalAdPanels : ILocalAdPanels
{
    public bool hasBanner() => banner() != null;

    public void showBanner()
    {
        if (banner() is { } panel)
        {
            panel.Visible = true;
        }
        else
        {
            Director.openPanel<PanelLocalBanner>(null, null);
        }
    }

    public void whenBannerLoaded(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        banner()?.callIfLoaded(action);
    }

    public void hideBanner()
    {
        if (banner() is { } panel)
        {
            panel.Visible = false;
            panel.callIfLoaded(panel.empty);
        }
    }

    public void openInterstitial(NativeAdvLoadedData data) => Director.openPanelWithSingleton<PanelLocalInterstitial>(data);

    private static PanelLocalBanner? banner() => Director.findPanel<PanelLocalBanner>() is { IsDisposed: false } p ? p : null;
}

/// <summary>Shows the desktop channel's videos as the full-window card.</summary>
public sealed class LocalVideoPresenter : IDesktopVideoPresenter
{
    public void present(DesktopVideoShow show) => Director.openPanelWithSingleton<PanelLocalVideo>(show);
}

/// <summary>Connects the channel package's screens to the ad manager, the desktop channel and the panel base.</summary>
public static class ChannelUi
{
    public static void install()
    {
        mgrAdv.localPanels = new LocalAdPanels();
        QXModuleDesktop.videoPresenter = new LocalVideoPresenter();
        PanelBase.jumpGameViewFactory = ViewJumpGameSingle.create;
        UIObjectFactory.SetLoaderExtension<QXGLoader>();
    }
}
