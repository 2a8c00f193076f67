using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

/// <summary>
/// A scripted channel ad unit: it records what the SDK asks of it, and the test makes the reports
/// (or lets it show at once). Every instance is listed by class name and unit id.
/// </summary>
public abstract class TestAd : QXAdvObjectBase
{
    public static readonly List<TestAd> all = [];

    static TestAd() => GameStatics.Register(all.Clear);

    protected TestAd() => all.Add(this);

    public List<string> calls { get; } = [];

    /// <summary>What <see cref="isReady"/> answers.</summary>
    public bool ready { get; set; } = true;

    /// <summary>Report a successful show right inside playAdv.</summary>
    public bool autoShow { get; set; }

    /// <summary>The unit becomes ready inside initAdv.</summary>
    public bool readyOnInit { get; set; } = true;

    public bool throwOnPlay { get; set; }

    public JsonNode? lastPlayData { get; private set; }

    public override string advertiser => "testnet";

    public override int support_loadType => 3;

    public static TestAd get(string arg) => all.Single(a => a.arg == arg);

    public override void initAdv()
    {
        calls.Add("init");
        if (readyOnInit && TestAdvBase.unitsReadyOnInit)
        {
            configSuccess = true;
        }
    }

    public override void playAdv(JsonNode? advData)
    {
        calls.Add("play");
        lastPlayData = advData;
        if (throwOnPlay)
        {
            throw new InvalidOperationException("network down");
        }

        if (autoShow)
        {
            qx_showSuccess();
        }
    }

    public override void loadAdv() => calls.Add("load");

    public override void closeAdv() => calls.Add("close");

    public override bool isReady() => ready;

    public override void clickAdv()
    {
        calls.Add("click");
        qx_didClicked();
    }
}

public sealed class TestInterAd : TestAd
{
    public override AdvType advType => AdvType.inter;
}

public sealed class TestVideoAd : TestAd
{
    public override AdvType advType => AdvType.video;
}

/// <summary>A unit whose class only supports preloading.</summary>
public sealed class TestPreloadVideoAd : TestAd
{
    public override AdvType advType => AdvType.video;

    public override int support_loadType => 2;
}

/// <summary>The scripted ad platform; ready at once unless a test holds it back.</summary>
public sealed class TestAdvBase : QXAdvBase
{
    public static bool readyAtOnce = true;
    public static bool unitsReadyOnInit = true;
    public static TestAdvBase? last;

    static TestAdvBase() => GameStatics.Register(() =>
    {
        readyAtOnce = true;
        unitsReadyOnInit = true;
        last = null;
    });

    public override void InitModule()
    {
        last = this;
        if (readyAtOnce)
        {
            configSuccess = true;
        }
    }

    public override List<Type> getTypesFromAdvObject() => [typeof(TestInterAd), typeof(TestVideoAd), typeof(TestPreloadVideoAd), typeof(string)];
}

/// <summary>A channel module with the scripted ad platform that leaves the ad commands to the host.</summary>
public sealed class AdvTestModule : QXSdkModule
{
    public const string NAME = "AdvTestModule";

    public override void OnInitModule()
    {
    }

    public override Type? getAdvMainType() => typeof(TestAdvBase);
}

/// <summary>Counts and verdicts as the scheduler hands them to the rule service.</summary>
public sealed class RecordingRules : IQXAdvRules
{
    public Dictionary<string, bool> verdicts { get; } = [];

    public List<string> counted { get; } = [];

    public List<string> keys { get; } = [];

    public bool calcExp(string exp) => exp.Length == 0 || verdicts.GetValueOrDefault(exp, true);

    public void updateExpValue(string expKey) => counted.Add(expKey);

    public void updateExpKeys(List<string> expKeyArray)
    {
        keys.Clear();
        keys.AddRange(expKeyArray);
    }
}
