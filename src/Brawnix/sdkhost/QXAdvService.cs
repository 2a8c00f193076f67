using System.Text.Json.Nodes;

namespace Brawnix.sdkhost;

/// <summary>The host's ad commands served by <see cref="QXAdvManager"/>.</summary>
public sealed class QXAdvService : IQXAdvService
{
    /// <summary>Plugs the ad scheduler into the host unless a test or a channel already plugged in another service.</summary>
    public static void install()
    {
        QXSdkServices.adv ??= new QXAdvService();
        QXSdkServices.advBaseClass ??= typeof(QXAdvBase);
    }

    public void startWork() => QXAdvManager.startWork();

    public void openAdv(string advId, JsonNode? advData, Action<QXAdvOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        QXAdvManager.openAdv(advId, advData, item =>
            done(new QXAdvOutcome(item.state == ItemState.success, item.advId, item.tag, item.advData)));
    }

    public void closeAdv(string advId, bool isUserClose) => QXAdvManager.closeAdv(advId, isUserClose);

    public void clickAdv(string advId) => QXAdvManager.clickAdv(advId);
}
