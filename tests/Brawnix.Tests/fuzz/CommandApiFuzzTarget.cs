using System.Text.Json.Nodes;
using Brawnix.Engine.Json;
using Brawnix.sdkhost;
using Brawnix.Tests.sdkhost;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Request texts through the in-process SDK's <see cref="QXSdkManager.JsonAPI"/> after the version
/// handshake. Every answer the SDK sends back is a message the game's bridge can read, and the SDK
/// still answers a good request afterwards.
/// </summary>
internal sealed class CommandApiFuzzTarget : IFuzzTarget
{
    private static readonly System.Text.Json.JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private readonly SdkHostFixture sdk = new();
    private int runs;

    public CommandApiFuzzTarget()
    {
        sdk.Start();
        sdk.Send("/c/setVersion", "{}");
        sdk.Game.RunFor(0.5);
    }

    public static readonly string[] Commands =
    [
        "/c/getBaseChannelInfo", "/c/setVersion", "/c/exitGame", "/c/useCdkey", "/c/openAdv", "/c/closeAdv", "/c/closeNativeAdv",
        "/c/clickNativeAdv", "/c/openPay", "/c/postZentally", "/c/getAdvState", "/c/recorderGameVideo", "/c/openShare",
        "/c/shareGameVideo", "/c/userLogin", "/c/userIsLogin", "/c/phoneVibrate", "/c/followOfficialAccount",
        "/c/getFollowOfficialAccountState", "/c/getShortcutState", "/c/installShortcut", "/sdk/onGameStart", "/sdk/onGamePause",
        "/sdk/onGameResume", "/sdk/cop_will_change", "/sdk/cop_did_change", "/c/nothing",
    ];

    public static FuzzDictionary Dictionary { get; } = new()
    {
        Keys = ["cmd", "data", "advId", "userData", "tag", "type", "rewardType", "closeType", "action", "payId", "durationTime", "videoTag", "title", "intensity"],
        Texts = [.. Commands, "upgrade_lifting_speed", "banner_main", "inter_battle_result", "start", "stop", "pause", "resume", "video"],
        Whole = m =>
        {
            var message = new JsonObject();
            if (m.Chance(95))
            {
                message["cmd"] = m.Chance(90) ? m.Pick(Commands) : m.Value(1);
            }

            if (m.Chance(95))
            {
                var data = m.Value(2);
                if (m.Chance(60))
                {
                    data = new JsonObject
                    {
                        ["advId"] = m.Chance(70) ? m.Pick(Dictionary!.Texts) : m.Value(1),
                        ["userData"] = m.Chance(70) ? m.Text() : m.Value(1),
                        [m.Key()] = m.Value(1),
                    };
                }

                message["data"] = data;
            }

            return message.ToJsonString();
        },
        Part = m => m.Chance(40) ? JsonValue.Create(m.Pick(Commands)) : m.Value(2),
    };

    public void Run(string input)
    {
        sdk.Answers.Clear();
        sdk.Game.Log.Clear();
        QXSdkManager.JsonAPI(input);

        // A request without "cmd" or "data" (or no JSON object at all) is refused with its error and no answer.
        var refused = sdk.Game.Log.Contains(Brawnix.Engine.Logging.LogLevel.Error, "QXSDK/Base/QXSdkManager: 请求数据不合法: ");
        // Read as the SDK reads it: trailing commas and comments pass, a repeated key does not.
        var wellFormed = JsonMapper.TryParse(input, out var request, out _) && request is JsonObject r && r["cmd"] != null && r.ContainsKey("data");
        if (refused == wellFormed)
        {
            throw new FuzzInvariantException(refused ? "a well-formed request was refused" : "a malformed request was taken");
        }

        // The 0.05 s one-shot and the 0.1 s drain both come due in one step.
        sdk.Game.Step(0.11);
        if (refused && sdk.Answers.Count > 0)
        {
            throw new FuzzInvariantException("a refused request was answered");
        }

        CheckAnswers();
        if (++runs % 50 == 0)
        {
            sdk.Send("/c/getBaseChannelInfo");
            sdk.Game.Step(0.11);
            if (!sdk.Answers.Exists(a => a.Contains("/c/getBaseChannelInfoResult", StringComparison.Ordinal)))
            {
                throw new FuzzInvariantException("the SDK no longer answers a good request");
            }

            sdk.Answers.Clear();
        }

        sdk.Game.Log.Clear();
    }

    private void CheckAnswers()
    {
        foreach (var answer in sdk.Answers)
        {
            if (!JsonMapper.TryParse(answer, Strict, out var root, out var error) || root is not JsonObject o
                || o["cmd"] is not JsonValue cmd || !cmd.TryGetValue<string>(out _) || !o.ContainsKey("data"))
            {
                throw new FuzzInvariantException("the SDK sent the game a message its bridge cannot read: " + answer + " " + error);
            }
        }
    }

    public void Dispose() => sdk.Dispose();
}
