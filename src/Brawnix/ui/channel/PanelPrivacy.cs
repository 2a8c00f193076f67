using Brawnix.Engine.UI;
using Brawnix.sdk;
using Brawnix.sdkhost;

namespace Brawnix.ui.channel;

/// <summary>
/// The privacy policy. Its text comes from the address in the setting "s_privacy_policy_url" (the
/// SDK's local configuration); without one the panel says the policy cannot be read offline.
/// </summary>
public sealed class PanelPrivacy : PanelBase
{
    public const string URL_KEY = "s_privacy_policy_url";
    public const string OfflineText = "当前为离线版本，无法在线查看隐私政策。\n本游戏不收集任何个人信息，游戏进度只保存在本机。";
    public const string LoadingText = "正在加载隐私政策…";
    public const string FailedText = "隐私政策加载失败，请检查网络后重试。";

    public GTextField? labelContent;
    public GButton? btnClose;

    public PanelPrivacy()
    {
        bOpenAndCloseAnim = true;
        panelLayer = PANEL_LAYER.TOP;
    }

    public override string PANEL_NAME => "隐私政策界面";

    public override string getSourceName() => "ui://channel/PanelPrivacy";

    /// <summary>The configured address of the policy, or empty.</summary>
    public static string policyUrl() => QXConfig.Inst.getStringValue(URL_KEY) ?? "";

    public override void onLoaded()
    {
        var url = context as string ?? "";
        if (!QXWebRequest.isWebUrl(url) || QXWebRequest.Inst == null)
        {
            setText(OfflineText);
            return;
        }

        setText(LoadingText);
        QXWebRequest.Inst.GetRequest(url, (ok, body) =>
        {
            if (!IsDisposed)
            {
                setText(ok && !string.IsNullOrWhiteSpace(body) ? body : FailedText);
            }
        });
    }

    public void on_click_btnClose() => close();

    private void setText(string text)
    {
        if (labelContent != null)
        {
            labelContent.Text = text;
        }
    }
}
