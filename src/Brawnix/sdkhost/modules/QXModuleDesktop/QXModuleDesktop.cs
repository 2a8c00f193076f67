using Brawnix.sdkhost;

namespace QXSDK.Modules.QXModuleDesktop;

/// <summary>
/// The desktop channel: its ad units live in the game window. It takes no ad command over, so every
/// request runs the SDK's own chain (slot, scheme, template, ad object, rules, cool-downs,
/// counters, statistics) down to these units.
/// </summary>
public sealed class QXModuleDesktop : QXSdkModule
{
    /// <summary>Setting: seconds of the video countdown.</summary>
    public const string VIDEO_SECONDS_KEY = "i_sdk_desktop_video_seconds";
    public const int DEFAULT_VIDEO_SECONDS = 10;

    /// <summary>The window's video card; none in a run without UI.</summary>
    public static IDesktopVideoPresenter? videoPresenter;

    static QXModuleDesktop() => Brawnix.core.GameStatics.Register(() => videoPresenter = null);

    public static float videoSeconds()
    {
        var s = QXConfig.Inst.getIntValue(VIDEO_SECONDS_KEY, DEFAULT_VIDEO_SECONDS);
        return s > 0 ? s : DEFAULT_VIDEO_SECONDS;
    }

    public override void OnInitModule()
    {
        var info = QXChannelInfo.getTypeInfo(QXChannelInfo.Type.channel);
        info.appName = "desktop";
        info.channelName = "desktop";
    }

    public override Type? getAdvMainType() => typeof(QXAdvDesktopBase);
}

/// <summary>The desktop ad platform: ready at once, with a video, an interstitial and a banner unit.</summary>
public sealed class QXAdvDesktopBase : QXAdvBase
{
    public override void InitModule() => configSuccess = true;

    public override List<Type> getTypesFromAdvObject() => [typeof(QXAdvDesktopVideo), typeof(QXAdvDesktopInter), typeof(QXAdvDesktopBanner)];
}
