using System.Text;
using System.Text.Json.Nodes;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Json;
using Brawnix.sdkhost;
using Brawnix.Tests.Http;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.sdkhost;

/// <summary>
/// A game host for the statistics manager: a cConfig with collecting on and the upload address of
/// the test's server (or none), a stored device id, and optionally a data folder that outlives the
/// host (to restart "the process" on the same files).
/// </summary>
internal sealed class StatisHost : IDisposable
{
    public const string Uuid = "U-1_ch";

    private readonly string contentDir;

    public StatisHost(string url = "", Action<JsonObject>? tweak = null, string? dataDir = null)
    {
        var config = SdkHostFixture.BaseConfig();
        config["i_sdk_zentally_mode"] = 1;
        config["s_sdk_zentally_url"] = url;
        config["s_sdk_zentally_game_id"] = "gid";
        tweak?.Invoke(config);
        contentDir = Path.Combine(Path.GetTempPath(), "brawnix-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentDir, "Resources"));
        File.WriteAllText(Path.Combine(contentDir, "Resources", "cConfig.json"), JsonMapper.Stringify(config));
        Game = new GameHost(new HeadlessHostOptions { ContentDirectory = contentDir, DataDirectory = dataDir });
        QXLog.isOpen = true;
        Directory.CreateDirectory(QXSdkDir);
        File.WriteAllText(Path.Combine(QXSdkDir, "QXUserDevice_uuid"), "{\"uuid\":\"" + Uuid + "\"}");
    }

    public GameHost Game { get; }

    public string QXSdkDir => Path.Combine(Game.Runtime.PersistentDataPath, "qxsdk");

    public string StorageFile => Path.Combine(QXSdkDir, "QXStatis_Storage_Key");

    public static QXStatisManager Manager => QXStatisManager.Inst;

    public static QXStatisStorage Storage => QXStatisStorage.Inst;

    public static string Now => Brawnix.core.Tools.localNow().ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    public static bool Post(params string[] row) => Manager.postStatisTypeNameData([.. row]);

    /// <summary>The queued records (typeid, fields), oldest first.</summary>
    public static List<(string TypeId, List<string> Fields)> Queued() => Storage.cacheList.Select(Parse).ToList();

    public string JournalFile => StorageFile + ".journal";

    /// <summary>The records of the stored files (array and journal), as a restart would read them.</summary>
    public List<string> StoredTexts() =>
        QXStatisStorage.readStored(ReadOrEmpty(StorageFile), ReadOrEmpty(JournalFile), out _) ?? throw new InvalidDataException("stored queue unreadable");

    private static string ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    public static (string TypeId, List<string> Fields) Parse(string record)
    {
        var o = JsonNode.Parse(record)!.AsObject();
        Assert.Equal(["typeid", "updata"], o.Select(p => p.Key));
        return (o["typeid"]!.GetValue<string>(), o["updata"]!.AsArray().Select(n => n!.GetValue<string>()).ToList());
    }

    public void WaitFor(Func<bool> condition, double frameDelta = 0, double realSeconds = 10) => Game.WaitForReal(condition, frameDelta, realSeconds);

    public void Dispose()
    {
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

/// <summary>What the collection service receives: the record texts of each upload, unscrambled.</summary>
internal static class CollectedBatches
{
    /// <summary>Reverses the scrambling: XOR with the byte length modulo the modulus (or the modulus itself).</summary>
    public static string Unscramble(byte[] body, int modulus = 233)
    {
        var rest = body.Length % modulus;
        var key = (byte)(rest == 0 ? modulus : rest);
        return Encoding.UTF8.GetString(body.Select(b => (byte)(b ^ key)).ToArray());
    }

    /// <summary>The records of one upload, each as its compact JSON text.</summary>
    public static List<string> Records(RecordedRequest request)
    {
        string body;
        if (request.Headers.TryGetValue("isEncrypt", out var e) && e == "1")
        {
            body = Unscramble(request.Body);
        }
        else
        {
            var form = request.BodyText;
            Assert.StartsWith("updata=", form, StringComparison.Ordinal);
            body = System.Net.WebUtility.UrlDecode(form["updata=".Length..]);
        }

        return JsonNode.Parse(body)!.AsArray().Select(n => JsonMapper.Stringify(n)).ToList();
    }
}
