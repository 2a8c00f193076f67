/*
 * Runs remote-parameter texts through QXCop on a live SDK and then opens an ad on whatever
 * configuration results. Run hands the text over as a service answer or as the default set, steps
 * the game clock so that the parameters settle, checks the merged values by key prefix, requests
 * an ad and finally reads the messages sent to the game. One SDK fixture serves the whole life of
 * the target, so parameters and ad requests carry over from run to run. The run counter decides
 * the route, the ad name and when to wait for the ad to end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.Engine.Json;
using Brawnix.sdkhost;
using Brawnix.Tests.sdkhost;

namespace Brawnix.Tests.fuzz;

/// <summary>
/// Remote-parameter texts: whole service answers through the fetch's answer handler, and default
/// parameter sets, on a started SDK whose ad tree is built from "o_sdk_adv_show_list". The parameters
/// always settle, every merged value has its prefix's type, the answers to the game stay readable, and an
/// ad request on whatever tree resulted finishes at most once without a crash.
/// </summary>
internal sealed class CopFuzzTarget : IFuzzTarget
{
    /// <summary>
    /// Makes a repeated member name in an SDK answer a parse failure.
    /// </summary>
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };
    private readonly SdkHostFixture sdk;
    private int runs;

    public CopFuzzTarget()
    {
        // The default set has to be in the configuration before the fixture is built from it. The
        // version handshake and half a second of game time follow, so Run meets an SDK that has
        // already started.
        var config = SdkHostFixture.BaseConfig();
        config["t_sdk_cop_default_cop"] = FuzzCorpus.ShippedDefaultCop();
        sdk = new SdkHostFixture(config);
        sdk.Start();
        sdk.Send("/c/setVersion", "{}");
        sdk.Game.RunFor(0.5);
    }

    private static readonly string[] Modules = ["QXAdvDemoVideo", "QXAdvDemoInter", "QXAdvDemoBanner"];

    /// <summary>
    /// Values for a template's "exp". One has an unclosed parenthesis, so a malformed rule is tried
    /// as well.
    /// </summary>
    private static readonly string[] Rules = ["dtid1.sc<datypevideo.rc", "datypevideo.sc", "(a", "dtid1.sc"];

    /// <summary>
    /// Shared by AdTree, which lists one of these under a slot's "subAids", and by Run, which
    /// requests them in turn; that overlap lets a request meet a generated slot.
    /// </summary>
    public static readonly string[] AdNames = ["upgrade_lifting_speed", "banner_main", "inter_battle_result", "video", "1", ""];

    public static FuzzDictionary Dictionary { get; } = new()
    {
        Keys =
        [
            "code", "mess", "i_sdk_share_mode", "i_sdk_pay_mode", "i_sdk_zentally_mode", "i_sdk_adv_video_launch_cd", "s_sdk_zentally_url",
            "o_sdk_adv_show_list", "o_sdk_pay_info", "t_sdk_cop_default_cop", "t_list", "s_common_close_cop", "s_sdk_adv_h5_url", "i_", "t_", "o_",
            "s", "", "templates", "advSlots", "schemes", "tids", "tidWeights", "subAids", "rcd", "moduleName", "args", "rewardType", "exp",
            "weight", "delay", "loadTypes", "arg", "argWeightsData", "index", "typeid", "order",
        ],
        Texts =
        [
            "QXAdvDemoVideo", "QXAdvDemoInter", "QXAdvDemoBanner", "demo_video", "show", "video", "inter", "banner", "1", " 5 ", "-1",
            "dtid1.sc<datypevideo.rc", "datypevideo.sc", "upgrade_lifting_speed", "banner_main",
        ],
        Whole = m =>
        {
            var answer = new JsonObject();
            if (m.Chance(20))
            {
                answer["code"] = m.Chance(50) ? -1 : m.Value(1);
            }

            var n = m.Int(6);
            for (var i = 0; i < n; i++)
            {
                // Mostly text whatever the key's prefix, so an "i_" parameter often arrives as a
                // string and puts the type check in Run to work.
                answer[m.Key()] = m.Chance(80) ? JsonValue.Create(m.Text()) : m.Value(2);
            }

            if (m.Chance(60))
            {
                // Written last, so it replaces a random value under the same key. The tree goes in
                // as JSON text inside a string, not as a nested object.
                answer["o_sdk_adv_show_list"] = AdTree(m).ToJsonString();
            }

            return answer.ToJsonString();
        },
        Part = m => m.Chance(50) ? JsonValue.Create(AdTree(m).ToJsonString()) : m.Value(2),
    };

    private static JsonObject AdTree(FuzzMutator m)
    {
        var templates = new JsonObject();
        var tids = new List<string>();
        // The bound is redrawn at each test, giving one to three templates.
        for (var i = 0; i < 1 + m.Int(3); i++)
        {
            // Ids normally count "1", "2", "3". If a random text repeats an earlier id, the later
            // template replaces the earlier one while tids lists the id twice.
            var tid = m.Chance(80) ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : m.Text();
            tids.Add(tid);
            templates[tid] = new JsonObject
            {
                ["moduleName"] = m.Chance(80) ? m.Pick(Modules) : m.Value(1),
                ["args"] = m.Chance(80) ? new JsonArray(JsonValue.Create(m.Text())) : m.Value(1),
                ["rewardType"] = m.Chance(80) ? "show" : m.Value(1),
                ["exp"] = m.Chance(50) ? m.Pick(Rules) : m.Value(1),
                ["weight"] = m.Chance(80) ? m.Int(10) : m.Value(1),
            };
        }

        var slots = new JsonObject();
        foreach (var slot in new[] { "video", "inter", "banner" })
        {
            if (m.Chance(70))
            {
                // The scheme refers to the templates made above, but about one id in ten is
                // swapped for random text and may name no template.
                var scheme = new JsonObject { ["tids"] = new JsonArray([.. tids.Select(t => JsonValue.Create(m.Chance(90) ? t : m.Text()))]) };
                if (m.Chance(30))
                {
                    // The key can be "tids" itself, in which case the list is overwritten by a
                    // random value.
                    scheme[m.Key()] = m.Value(1);
                }

                slots[slot] = new JsonObject
                {
                    ["schemes"] = m.Chance(90) ? new JsonArray(scheme) : m.Value(1),
                    ["subAids"] = new JsonArray(JsonValue.Create(m.Pick(AdNames))),
                    ["rcd"] = m.Chance(70) ? m.Int(40000) : m.Value(1),
                };
            }
        }

        return new JsonObject { ["templates"] = templates, ["advSlots"] = slots };
    }

    public void Run(string input)
    {
        sdk.Answers.Clear();
        var cop = QXCop.Inst;
        // The counter rises on every run, and runs 4, 8, 12 and so on try the default route. A
        // text that is not a JSON object falls through to the answer handler even then.
        if (++runs % 4 == 0 && JsonMapper.ParseObject(input) is { } defaults)
        {
            cop.localJsonData = defaults;
        }
        else
        {
            cop.onAnswer(true, input);
        }

        sdk.Game.Step(0.11);
        if (!cop.trimedCop)
        {
            throw new FuzzInvariantException("the remote parameters did not settle");
        }

        foreach (var (key, value) in cop.mergeJsonData ?? [])
        {
            // An "i_" value must be a number that fits an int, so 3 passes while the text "3" or
            // 2147483648 fails. "t_" and "o_" accept anything, null included; other keys must hold
            // a string.
            var isText = value is JsonValue v && v.GetValueKind() == JsonValueKind.String;
            var ok = key.StartsWith("i_", StringComparison.Ordinal) ? value is JsonValue i && i.GetValueKind() == JsonValueKind.Number && i.TryGetValue<int>(out _)
                : key.StartsWith("t_", StringComparison.Ordinal) || key.StartsWith("o_", StringComparison.Ordinal) || isText;
            if (!ok)
            {
                throw new FuzzInvariantException("merged parameter " + key + " has the wrong type: " + value?.ToJsonString());
            }

            // The results are thrown away: both getters must merely survive a key of either type.
            _ = QXConfig.Inst.getIntValue(key, 0) + (QXConfig.Inst.getStringValue(key)?.Length ?? 0);
        }

        // Local to this run, so a late callback from an earlier request raises that run's own
        // counter and cannot spoil this check.
        var finished = 0;
        QXAdvManager.openAdv(AdNames[runs % AdNames.Length], new JsonObject { ["advId"] = AdNames[runs % AdNames.Length], ["userData"] = "u" }, _ => finished++);
        sdk.Game.Step(0.11);

        // Now and then, wait long enough for any ad to have shown or failed: a request must not stay open.
        for (var waited = 0; runs % 50 == 0 && finished == 0 && waited < 120; waited++)
        {
            // At most 120 steps of 0.5 s, that is 60 s of game time.
            sdk.Game.Step(0.5);
        }

        // An ordinary run may leave its request open; every fiftieth must see it finish exactly
        // once.
        if (finished > 1 || (runs % 50 == 0 && finished == 0))
        {
            throw new FuzzInvariantException("an ad request finished " + finished + " times");
        }

        foreach (var answer in sdk.Answers)
        {
            if (!JsonMapper.TryParse(answer, Strict, out var root, out var error) || root is not JsonObject o || o["cmd"] is not JsonValue)
            {
                throw new FuzzInvariantException("the SDK sent the game a message its bridge cannot read: " + answer + " " + error);
            }
        }

        sdk.Game.Log.Clear();
    }

    public void Dispose() => sdk.Dispose();
}
