/*
 * Gives SDK tests a throwaway game to run in. The constructor writes the configuration and, by
 * default, a device id to disk before a test starts the SDK. Start then hands the SDK two lists as
 * its callbacks, Send turns a command into request text, and the answer helpers parse the
 * collected texts again. Dispose shuts the game down and removes the content folder.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Json;
using Brawnix.sdkhost;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.sdkhost;

/// <summary>
/// A game host whose content folder holds a cConfig of the test's choosing, with the SDK's answers
/// collected. Network waits step frames of zero length, so the test clock only moves when the test says.
/// </summary>
internal sealed class SdkHostFixture : IDisposable
{
    private readonly string contentDir;

    public SdkHostFixture(JsonObject? config = null, string? storedUuid = "U-1_ch")
    {
        // A new GUID per instance keeps fixtures from sharing a folder or finding each other's
        // configuration.
        contentDir = Path.Combine(Path.GetTempPath(), "brawnix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentDir, "Resources"));
        File.WriteAllText(Path.Combine(contentDir, "Resources", "cConfig.json"), JsonMapper.Stringify(config ?? BaseConfig()));
        Game = new GameHost(new HeadlessHostOptions { ContentDirectory = contentDir });
        // The switch is static and many tests assert on log texts, so it has to be on before the
        // SDK runs.
        QXLog.isOpen = true;
        // Passing null leaves the file out, so the SDK starts without a stored device id.
        if (storedUuid != null)
        {
            var dir = Path.Combine(Game.Runtime.PersistentDataPath, "qxsdk");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "QXUserDevice_uuid"), "{\"uuid\":\"" + storedUuid + "\"}");
        }
    }

    public GameHost Game { get; }

    public List<string> Answers { get; } = [];

    public List<bool> Started { get; } = [];

    /// <summary>A configuration with the demo module, identifiers, no service address and two typed defaults.</summary>
    public static JsonObject BaseConfig(string copAddr = "") => new()
    {
        ["s_game_name"] = "Brawnix",
        ["s_sdk_module_list"] = "QXModuleDemo",
        ["s_sdk_cop_game_id"] = "g1",
        ["s_sdk_cop_channel_id"] = "ch",
        ["s_sdk_cop_version"] = "v1",
        ["s_sdk_version"] = "2.0",
        ["s_sdk_app_version_name"] = "1.2.3",
        ["s_sdk_cop_addr"] = copAddr,
        ["t_sdk_cop_default_cop"] = new JsonObject { ["i_sdk_share_mode"] = "1", ["s_tip"] = "hi" },
    };

    public void Start() => QXSdkManager.Init(Started.Add, Answers.Add);

    /// <summary>
    /// Inserts data as raw JSON, so callers must pass valid JSON text, quotes included. The default
    /// gives "data":null, which counts as present, unlike a request that lacks the key.
    /// </summary>
    public void Send(string cmd, string data = "null") => QXSdkManager.JsonAPI("{\"cmd\":\"" + cmd + "\",\"data\":" + data + "}");

    public List<string> AnswersOf(string cmd) =>
        Answers.Where(a => JsonMapper.ParseObject(a)?["cmd"]?.GetValue<string>() == cmd).ToList();

    /// <summary>
    /// Evaluated anew at each enumeration, so it reflects answers that arrived since. An answer
    /// without a cmd throws here, whereas AnswersOf skips it.
    /// </summary>
    public IEnumerable<string> AnswerCmds => Answers.Select(a => JsonMapper.ParseObject(a)!["cmd"]!.GetValue<string>());

    /// <summary>
    /// With a frameDelta of 0 the frames run without moving game time; realSeconds limits the wait
    /// in wall-clock time.
    /// </summary>
    public void WaitFor(Func<bool> condition, double realSeconds = 10, double frameDelta = 0) => Game.WaitForReal(condition, frameDelta, realSeconds);

    public void Dispose()
    {
        // The game goes first so that it no longer uses the folder when that is deleted. A folder
        // that still cannot be removed does not fail the test.
        Game.Dispose();
        try
        {
            Directory.Delete(contentDir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Records what the host hands the statistics service.</summary>
internal sealed class RecordingStatis : IQXStatisService
{
    public List<(string? Cop, string? Fail)> CopReports { get; } = [];

    public List<List<string>> Rows { get; } = [];

    public int Starts { get; private set; }

    public void startWork() => Starts++;

    public void reportCopResultWithFailMsg(string? copString, string? failMsg) => CopReports.Add((copString, failMsg));

    public bool postStatisTypeNameData(List<string> data)
    {
        Rows.Add(data);
        return true;
    }
}
