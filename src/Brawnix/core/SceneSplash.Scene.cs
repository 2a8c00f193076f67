/*
 * Carries the splash scene's entry step and the helpers that attach managers and open the privacy
 * panel. Entering sets the default click sound, starts the downloads and subscribes to the event
 * that later switches to SceneMain.
 */
using Brawnix.data;
using Brawnix.Engine.Scene;
using Brawnix.game;
using Brawnix.sdk;
using Brawnix.services;
using Brawnix.ui;
using Brawnix.ui.channel;
using Brawnix.ui.load;

namespace Brawnix.core;

public sealed partial class SceneSplash
{
    /// <summary>Save-record key of the player's privacy consent ("1" once agreed).</summary>
    public const string PRIVACY_AGREE_KEY = "bAgree";

    public const string CLICK_SOUND_ID = "10001";

    /// <summary>
    /// Guards the subscription in onEnter: entering the splash again would otherwise add a second
    /// handler, and one event would run SceneMain twice.
    /// </summary>
    private static bool loadingCloseRegistered;

    static SceneSplash() => GameStatics.Register(() =>
    {
        failedMessage = null;
        // GameStatics.ResetAll also replaces the dispatcher, so the flag must drop with it or the
        // next onEnter would leave the new bus without this handler.
        loadingCloseRegistered = false;
    });

    public override void onEnter(object? param)
    {
        // Without a row for this id, the default click sound is left as it was.
        if (db.get_sound_db(CLICK_SOUND_ID) is { } click)
        {
            ExportViewTool.setDefaultClickSound(click.fileName ?? "");
        }

        ui.@base.ViewTipItem.init();
        mgrDownload.startDownload();
        if (!loadingCloseRegistered)
        {
            loadingCloseRegistered = true;
            QXEventDispatcher.RegisterCommonEvent(EventName.WAIT_LOADING_CLOSE, _ =>
            {
                Director.runScene<SceneMain, PanelWait>(null);
                mgrSdk.startAllLaterMsg();
            });
        }
    }

    public override void onExit()
    {
    }

    private static void attachManagers(GameObject host)
    {
        host.AddComponent<mgrSound>();
        host.AddComponent<mgrVideoRecorder>();
        host.AddComponent<mgrGuide>();
        host.AddComponent<mgrGame>();
        host.AddComponent<mgrDownload>();
    }

    private static void openPrivacyTip(SuccessCallback resolve) => Director.openPanel<PanelPrivacyTip>(null, resolve);
}
