/*
 * Plays a simulated ad with chained one-shot timers: playAdv waits, reports the show, and for a
 * video waits again and reports the close. Results go out through the inherited qx_ methods, and
 * the sealed subclasses differ only in advType, which decides whether the second timer starts.
 * playAdv needs a running engine, because QXTimer throws without one.
 */
using System.Text.Json.Nodes;
using Brawnix.sdkhost;

namespace QXSDK.Modules.QXModuleDemo;

/// <summary>
/// A simulated ad unit: always ready, shows shortly after it is asked; a video closes itself once
/// "watched", other formats stay until the game closes them.
/// </summary>
public abstract class QXAdvDemoObject : QXAdvObjectBase
{
    public const float SHOW_DELAY_SECONDS = 0.05f;
    public const float VIDEO_SECONDS = 1f;

    public override string advertiser => "demo";

    public override int support_loadType => 1;

    public override void initAdv() => configSuccess = true;

    public override void playAdv(JsonNode? advData)
    {
        // The delegate at call time marks this request. Both timers compare against it, so one
        // that fires after dele has changed reports nothing.
        var held = dele;
        QXTimer.callLater(SHOW_DELAY_SECONDS, () =>
        {
            if (!ReferenceEquals(dele, held))
            {
                return;
            }

            qx_showSuccess();
            if (advType == AdvType.video)
            {
                QXTimer.callLater(VIDEO_SECONDS, () =>
                {
                    if (ReferenceEquals(dele, held))
                    {
                        qx_didClosed();
                    }
                });
            }
        });
    }

    public override void loadAdv() => qx_loadSuccess();

    public override void closeAdv()
    {
    }

    public override bool isReady() => true;
}

public sealed class QXAdvDemoVideo : QXAdvDemoObject
{
    public override AdvType advType => AdvType.video;
}

public sealed class QXAdvDemoInter : QXAdvDemoObject
{
    public override AdvType advType => AdvType.inter;
}

public sealed class QXAdvDemoBanner : QXAdvDemoObject
{
    public override AdvType advType => AdvType.banner;
}
