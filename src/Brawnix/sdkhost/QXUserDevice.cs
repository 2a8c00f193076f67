using System.Text;
using System.Text.Json.Nodes;
using Brawnix.core;
using Brawnix.Engine.Json;

namespace Brawnix.sdkhost;

/// <summary>The device id of this installation: made once, stored under "QXUserDevice_uuid", ending in "_" + the channel id.</summary>
public sealed class QXUserDevice : QXSingleton<QXUserDevice>
{
    public const string TAG = "Base/QXUserDevice";
    public const string STORAGE_KEY = "QXUserDevice_uuid";

    private static Random rng = new();
    private string _uuid = "";

    static QXUserDevice() => GameStatics.Register(() => rng = new Random());

    public string uuid => _uuid;

    public string gameName => QXConfig.Inst.getStringValue("s_game_name") ?? "";

    /// <summary>A random id of the template "xxxxxxxx-xxxx-4xxx-yxxx-xxxxxxxxxxxx", stirred with the clock's ticks.</summary>
    public static string generateUUID()
    {
        const string template = "xxxxxxxx-xxxx-4xxx-yxxx-xxxxxxxxxxxx";
        var t = (ulong)Tools.localNow().Ticks;
        var sb = new StringBuilder(template.Length);
        foreach (var c in template)
        {
            var r = (ulong)Math.Floor(rng.NextDouble() * 16);
            var d = (t + r) % 16;
            t = (t + r) / 16;
            sb.Append(c switch
            {
                'x' => "0123456789abcdef"[(int)d],
                'y' => "0123456789abcdef"[(int)((d & 3) | 8)],
                _ => c,
            });
        }

        return sb.ToString();
    }

    /// <summary>Longest stored id taken as valid: a longer one would be copied into every statistics record.</summary>
    public const int MAX_UUID_LENGTH = 256;

    protected override void Init()
    {
        var stored = QXStorageManager.getStorage(STORAGE_KEY, "");
        if (stored.Length > 0)
        {
            var id = QXJson.getString(JsonMapper.ParseObject(stored), "uuid");
            if (!string.IsNullOrEmpty(id) && id.Length <= MAX_UUID_LENGTH)
            {
                _uuid = id;
                return;
            }

            QXLog.warning(TAG, "unreadable stored device id, making a new one: " + QXLog.excerpt(stored));
            QXStorageManager.keepDamagedCopy(STORAGE_KEY, stored);
        }

        _uuid = generateUUID() + "_" + QXCop.Inst.copChannelId;
        QXStorageManager.setStorage(STORAGE_KEY, JsonMapper.Stringify(new JsonObject { ["uuid"] = _uuid }));
    }
}
