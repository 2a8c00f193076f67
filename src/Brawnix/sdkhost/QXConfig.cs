/*
 * Builds the settings object that the SDK reads through typed getters. Init subscribes to the
 * did-change event, loads the JSON file and runs the first merge; later merges follow that event
 * or a new local configuration. QXCop.Inst supplies the overlay and in turn reads its own defaults
 * back through this class, so the two need each other during start-up. The merging flag and the
 * local fallback in view keep that circle workable.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Assets;
using Brawnix.Engine.Json;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Storage;

namespace Brawnix.sdkhost;

/// <summary>
/// The SDK's one settings view: the local configuration "cConfig" overlaid by the remote
/// parameters, merged again first thing on every remote-parameter change.
/// </summary>
public sealed class QXConfig : QXSingleton<QXConfig>
{
    public const string TAG = "Base/QXConfig";
    public const string CONFIG_FILE_NAME = "cConfig";

    /// <summary>Where "cConfig" lives in the content folder.</summary>
    public const string CONFIG_FILE_PATH = "Resources/cConfig.json";

    private JsonObject _localJsonData = [];
    /// <summary>
    /// Replaced only once a merge has finished, so a merge that throws leaves the previous result
    /// in place.
    /// </summary>
    private JsonObject? _mergeJsonData;
    /// <summary>
    /// QXCop.Init checks this through isMerging, so that being created from inside a merge does not
    /// start a second one.
    /// </summary>
    private bool merging;

    /// <summary>The local configuration; setting it merges again.</summary>
    public JsonObject localJsonData
    {
        get => _localJsonData;
        set
        {
            _localJsonData = value ?? [];
            trimMergeJsonData();
        }
    }

    /// <summary>The merged object itself (none before the first merge); a key written here holds until the next merge.</summary>
    public JsonObject? mergeJsonData => _mergeJsonData;

    public string localJsonString => QXJson.toText(_localJsonData);

    public string mergeJsonString => QXJson.toText(_mergeJsonData);

    internal bool isMerging => merging;

    /// <summary>
    /// The fallback matters during the first merge, when QXCop may read t_sdk_cop_default_cop
    /// before a merged object exists.
    /// </summary>
    private JsonObject view => _mergeJsonData ?? _localJsonData;

    public string? getStringValue(string key) => QXJson.getString(view, key);

    /// <summary>
    /// A value of 3.9 reads as 3; the text "5", a missing key or a number outside the int range
    /// gives def.
    /// </summary>
    public int getIntValue(string key, int def) => QXJson.getInt(view, key, def);

    public bool getBoolValue(string key, bool def) => QXJson.getBool(view, key, def);

    public JsonNode? GetJsonData(string key) => QXJson.child(view, key);

    /// <summary>Local configuration, then each merged remote parameter over it.</summary>
    public void trimMergeJsonData()
    {
        QXLog.log(TAG, "trimMergeJsonData");
        merging = true;
        try
        {
            var merged = QXJson.copy(_localJsonData);
            var cop = JsonMapper.ParseObject(QXCop.Inst.mergeJsonString) ?? [];
            foreach (var (key, value) in cop)
            {
                // Top-level keys are replaced whole: local {"a":1,"b":2} under remote {"b":5}
                // gives {"a":1,"b":5}. A remote null replaces too, and that key then reads as its
                // default. The clone is needed because a JsonNode can have only one parent.
                merged[key] = value?.DeepClone();
            }

            _mergeJsonData = merged;
        }
        finally
        {
            merging = false;
        }
    }

    protected override void Init()
    {
        QXLog.log(TAG, "QXConfig Init");
        QXSDKEventDispatcher.getInstance().addEventListener(
            QXConstant.QXCmd.CMD_SDK_COP_DID_CHANGE, int.MaxValue, new QXEventCallBack(_ => trimMergeJsonData()));
        // Must come before the merge, which copies this field. The property setter would run a
        // merge of its own.
        _localJsonData = load();
        trimMergeJsonData();
    }

    private static JsonObject load()
    {
        var dir = EngineRuntime.Current?.ContentDirectory ?? DataPaths.DefaultContentDirectory();
        var path = Path.Combine(dir, CONFIG_FILE_PATH);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                QXLog.error(TAG, "Readjson 找不到" + CONFIG_FILE_NAME + "文件，请先编译资源.");
                return [];
            }

            text = new TextAsset(CONFIG_FILE_NAME, File.ReadAllBytes(path)).Text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QXLog.error(TAG, "Readjson 找不到" + CONFIG_FILE_NAME + "文件，请先编译资源." + " " + e.Message);
            return [];
        }

        var parsed = JsonMapper.ParseObject(text);
        if (parsed == null)
        {
            QXLog.error(TAG, CONFIG_FILE_NAME + " is not a JSON object; every setting takes its default");
            return [];
        }

        return parsed;
    }
}
