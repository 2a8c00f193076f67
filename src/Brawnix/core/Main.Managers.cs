/*
 * Attaches mgrSdk to the controller's own object during Awake, after SdkBridge.init, and forwards
 * the avatar loading's wait screen and failure tip to Director and mgrAlert.
 */
using Brawnix.sdk;
using Brawnix.services;
using Brawnix.ui;

namespace Brawnix.core;

public sealed partial class Main
{
    public const string AvatarLoadFailedTip = "角色加载失败，请检查游戏文件";

    private void attachSdkManager()
    {
        GameObject.AddComponent<mgrSdk>();
        mgrSdk.getBaseChannelInfo();
    }

    private static void showWait(string router) => Director.showWait(router);

    private static void hideWait(string router) => Director.hideWait(router);

    private static void toast(string text) => mgrAlert.alertText(text);
}
