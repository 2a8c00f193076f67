using System.Text.Json.Nodes;
using Brawnix.core;

namespace Brawnix.sdkhost;

/// <summary>The statistics service as the host and the remote parameters reach it.</summary>
public interface IQXStatisService
{
    void startWork();

    void reportCopResultWithFailMsg(string? copString, string? failMsg);

    bool postStatisTypeNameData(List<string> data);
}

/// <summary>The ad service as the host's ad commands reach it.</summary>
public interface IQXAdvService
{
    void startWork();

    /// <summary>One request; <paramref name="done"/> gets the finished outcome once.</summary>
    void openAdv(string advId, JsonNode? advData, Action<QXAdvOutcome> done);

    void closeAdv(string advId, bool isUserClose);

    void clickAdv(string advId);
}

/// <summary>What the "/c/openAdvResult" answer is built from.</summary>
public sealed record QXAdvOutcome(bool success, string advId, string tag, JsonNode? advData);

/// <summary>
/// Where the statistics and ad services plug into the host (statistics: the SDK's own manager unless
/// replaced). While one is missing, its start is skipped, remote-parameter reports are not recorded
/// and the host's ad handlers drop their commands.
/// </summary>
public static class QXSdkServices
{
    public static IQXStatisService? statis = QXStatisManager.service;
    public static IQXAdvService? adv;

    /// <summary>The ad-base class that module ad bases must derive from (set by the ad service).</summary>
    public static Type? advBaseClass;

    static QXSdkServices() => GameStatics.Register(() =>
    {
        statis = QXStatisManager.service;
        adv = null;
        advBaseClass = null;
    });
}
