/*
 * Puts JSON with an escaped lone surrogate into each place the SDK reads at start: the shipped
 * configuration, the remote-parameter defaults, the device id and the statistics queue. Each test
 * writes the text first and only then touches the singleton that loads it, since the first access
 * does the reading.
 */
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

/// <summary>Stored and shipped texts of the SDK holding an escaped lone surrogate: a parse error, then the usual fallback.</summary>
public class SdkStoredJsonTests
{
    [Fact]
    public void a_local_configuration_with_a_lone_surrogate_gives_every_setting_its_default()
    {
        using var sdk = new SdkHostFixture();
        File.WriteAllText(Path.Combine(sdk.Game.Runtime.ContentDirectory, "Resources", "cConfig.json"), "{\"s_game_name\":\"B\\ud800\",\"s_sdk_module_list\":\"QXModuleDemo\"}");

        Assert.Equal("{}", QXConfig.Inst.localJsonString);
        Assert.True(sdk.Game.Log.Contains(LogLevel.Error, "QXSDK/Base/QXConfig: cConfig is not a JSON object"));
    }

    [Fact]
    public void remote_parameter_defaults_given_as_text_with_a_lone_surrogate_are_empty()
    {
        var config = SdkHostFixture.BaseConfig();
        // Here the defaults are a JSON text inside the configuration rather than an object, so the
        // outer file parses and only the inner text fails.
        config["t_sdk_cop_default_cop"] = "{\"s_tip\":\"\\udc00\"}";
        using var sdk = new SdkHostFixture(config);

        Assert.Equal("{}", QXCop.Inst.mergeJsonString);
        Assert.Null(QXConfig.Inst.getStringValue("s_tip"));
    }

    [Fact]
    public void a_stored_device_id_or_statistics_queue_with_a_lone_surrogate_is_replaced_without_a_crash()
    {
        using var sdk = new StatisHost();
        File.WriteAllText(Path.Combine(sdk.QXSdkDir, "QXUserDevice_uuid"), "{\"uuid\":\"x\\ud800\"}");
        File.WriteAllText(sdk.StorageFile, "[\"{\\\"a\\\":\\\"\\\\ud800\\\"}\",\"\\ud800\"]");

        // The stored id is given up for a newly made one of 39 characters.
        Assert.Equal(39, QXUserDevice.Inst.uuid.Length);
        Assert.Null(Record.Exception(() => StatisHost.Storage));
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "QXSDK/Statis/QXStatisStorage"));
    }
}
