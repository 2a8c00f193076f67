/*
 * Covers the SDK's settings and its stored data. In the first class QXCop converts remote
 * parameters by key prefix and QXConfig lays them over the local cConfig file; the tests fix which
 * values survive, how getters read them, and when a new merge happens. The second class covers the
 * device id and the storage folders below it. QXUserDevice reads its stored id when it is first
 * used, so those tests put their file in place before touching QXUserDevice.Inst.
 */
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;
using QXSDK.Reflecter;

namespace Brawnix.Tests.sdkhost;

public class QXConfigAndCopTests
{
    [Fact]
    public void defaults_are_typed_by_prefix_and_unconvertible_or_non_text_values_are_dropped()
    {
        var config = SdkHostFixture.BaseConfig();
        // The local value shares its key with a remote one that cannot be converted, to show that
        // a dropped parameter does not hide it.
        config["i_bad"] = 7;
        config["t_sdk_cop_default_cop"] = new JsonObject
        {
            ["i_five"] = " 5 ",
            ["s_a"] = " a ",
            ["i_num"] = 3,
            ["i_bad"] = "x1",
            ["t_arr"] = " [1,\"二\"] ",
            ["o_obj"] = "{\"k\":true}",
            ["t_broken"] = "{",
            ["x"] = "short",
        };
        using var sdk = new SdkHostFixture(config);

        var cop = QXCop.Inst;
        var view = QXConfig.Inst;

        // i_num is missing because it is a number and not text, i_bad and t_broken because they do
        // not convert. " 5 " becomes 5, while s_a keeps its blanks and "x", which has no prefix,
        // stays text.
        Assert.Equal("""{"i_five":5,"s_a":" a ","t_arr":[1,"二"],"o_obj":{"k":true},"x":"short"}""", cop.mergeJsonString);
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "QXSDK/Base/QXCop: conversion fail: key:i_bad value:x1"));
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "QXSDK/Base/QXCop: conversion fail: key:t_broken value:{"));
        Assert.Equal(5, view.getIntValue("i_five", 0));
        // The failed remote "x1" leaves the local 7 visible.
        Assert.Equal(7, view.getIntValue("i_bad", 0));
        Assert.IsType<JsonArray>(view.GetJsonData("t_arr"));
        // The string getter trims; the raw node read on the next line still has its blanks.
        Assert.Equal("a", view.getStringValue("s_a"));
        Assert.Equal(" a ", cop.GetJsonData("s_a")!.GetValue<string>());
    }

    [Fact]
    public void a_json_value_with_a_repeated_key_fails_its_conversion_and_the_other_parameters_still_reach_the_view()
    {
        var config = SdkHostFixture.BaseConfig();
        config["t_sdk_cop_default_cop"] = new JsonObject
        {
            ["t_dup"] = "{\"a\":1,\"a\":2}",
            ["i_five"] = "5",
        };
        using var sdk = new SdkHostFixture(config);

        // A repeated key counts as a failed conversion. It costs only t_dup, and the parameter
        // after it is still merged.
        Assert.Equal("""{"i_five":5}""", QXCop.Inst.mergeJsonString);
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "QXSDK/Base/QXCop: conversion fail: key:t_dup value:{\"a\":1,\"a\":2}"));
        Assert.Equal(5, QXConfig.Inst.getIntValue("i_five", 0));
    }

    [Fact]
    public void without_defaults_the_remote_parameters_are_empty_and_the_view_is_the_local_configuration()
    {
        var config = SdkHostFixture.BaseConfig();
        config.Remove("t_sdk_cop_default_cop");
        using var sdk = new SdkHostFixture(config);

        Assert.Equal("{}", QXCop.Inst.mergeJsonString);
        // With nothing to lay over it, the view has the same text as the local file.
        Assert.Equal(QXConfig.Inst.localJsonString, QXConfig.Inst.mergeJsonString);
    }

    [Fact]
    public void the_reading_rule_takes_texts_from_strings_ints_from_numbers_and_bools_from_booleans_only()
    {
        using var sdk = new SdkHostFixture();
        // Replaces the local source, so the reads below see these values.
        QXConfig.Inst.localJsonData = new JsonObject
        {
            ["s_num"] = 5,
            ["i_double"] = -7.9,
            ["i_text"] = "7",
            ["b_true"] = true,
            ["b_text"] = "true",
        };
        var c = QXConfig.Inst;

        Assert.Null(c.getStringValue("s_num"));
        // The fraction is cut towards zero: -7.9 gives -7, where rounding down would give -8.
        Assert.Equal(-7, c.getIntValue("i_double", 0));
        // Text is not parsed as a number, so "7" gives the default 9.
        Assert.Equal(9, c.getIntValue("i_text", 9));
        Assert.True(c.getBoolValue("b_true", false));
        Assert.False(c.getBoolValue("b_text", false));
    }

    /// <summary>
    /// The fraction is cut before the range counts: -2147483648.9 becomes -2147483648, which still
    /// fits. 3000000000 is above 2147483647, so the default 9 is returned and the value does not
    /// wrap round.
    /// </summary>
    [Theory]
    [InlineData("3000000000", 9)]
    [InlineData("-3000000000", 9)]
    [InlineData("3000000000.5", 9)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("-2147483648.9", -2147483648)]
    public void an_int_that_does_not_fit_gives_the_default(string number, int expected) =>
        Assert.Equal(expected, QXJson.getInt(JsonNode.Parse("{\"i\":" + number + "}"), "i", 9));

    [Fact]
    public void a_service_answer_is_merged_into_the_view_first_and_a_key_written_into_the_view_gives_way()
    {
        var config = SdkHostFixture.BaseConfig();
        config["i_sdk_share_mode"] = 0;
        using var sdk = new SdkHostFixture(config);
        config["s_sdk_module_list"] = "Nope";
        QXConfig.Inst.localJsonData = config;
        // Written straight into the merged view and not into a source, so it holds only until the
        // next merge.
        QXConfig.Inst.mergeJsonData!["s_sdk_module_list"] = "QXModuleDemo";
        Assert.Equal("QXModuleDemo", QXConfig.Inst.getStringValue("s_sdk_module_list"));
        var seenByLater = new List<int>();
        // The listener reads the view during the event, which shows what a later listener finds at
        // that moment; -1 would mean the key was absent.
        QXSDKEventDispatcher.getInstance().addEventListener("/sdk/cop_did_change", 1, new QXEventCallBack(_ => seenByLater.Add(QXConfig.Inst.getIntValue("i_sdk_share_mode", -1))));

        QXCop.Inst.serviceJsonData = new JsonObject { ["i_sdk_share_mode"] = "0", ["code"] = 5 };

        Assert.Equal([0], seenByLater);
        // The merge rebuilt the view from its sources, so the local "Nope" replaces the written
        // value.
        Assert.Equal("Nope", QXConfig.Inst.getStringValue("s_sdk_module_list"));
        Assert.False(QXChannelInfo.getTypeInfo(QXChannelInfo.Type.sdk).isShareEnabled);
        // The number under "code" is left out of the parameters, yet the raw service text below
        // still contains it.
        Assert.Null(QXCop.Inst.GetJsonData("code"));
        Assert.Equal("{\"i_sdk_share_mode\":\"0\",\"code\":5}", QXCop.Inst.serviceJsonString);
    }

    [Fact]
    public void channel_info_merge_ands_the_flags_and_takes_the_rest_from_the_channel()
    {
        var config = SdkHostFixture.BaseConfig();
        config["t_sdk_cop_default_cop"] = new JsonObject { ["i_sdk_pay_mode"] = "1", ["i_sdk_share_mode"] = "1" };
        using var sdk = new SdkHostFixture(config);
        // The channel entry is handed out as the live object, so the changes below reach the
        // merge.
        var channel = QXChannelInfo.getTypeInfo(QXChannelInfo.Type.channel);
        channel.isPayEnabled = true;
        channel.isSupportVibrate = true;
        channel.appName = "chan";
        channel.isSupportZentallyEncrypt = false;
        channel.cardType = 4;

        var merged = QXChannelInfo.getTypeInfo(QXChannelInfo.Type.merge);
        var sdkCopy = QXChannelInfo.getTypeInfo(QXChannelInfo.Type.sdk);
        // Set on a copy after the merge was made; neither the merge at hand nor one requested
        // later may change with it.
        sdkCopy.isSupportVibrate = true;

        Assert.Same(channel, QXChannelInfo.getTypeInfo(QXChannelInfo.Type.channel));
        Assert.Equal(QXChannelInfo.Type.merge, merged.type);
        // Pay is on for both SDK and channel. Share is on for the SDK only and vibrate for the
        // channel only, so both come out false.
        Assert.True(merged.isPayEnabled);
        Assert.False(merged.isShareEnabled);
        Assert.False(merged.isSupportVibrate);
        Assert.False(merged.isLoginEnabled);
        // Values that are not combined come from the channel, including a false one.
        Assert.Equal(("chan", 4, false), (merged.appName, merged.cardType, merged.isSupportZentallyEncrypt));
        Assert.False(QXChannelInfo.getTypeInfo(QXChannelInfo.Type.merge).isSupportVibrate);
        // Login is on for the SDK, so the false in the merge comes from the channel's side.
        Assert.True(QXChannelInfo.sdkInfo.isLoginEnabled);
    }

    [Fact]
    public void a_missing_local_configuration_is_logged_and_every_setting_takes_its_default()
    {
        using var sdk = new SdkHostFixture();
        // Removed before the test first reads the local configuration, so that read finds no file.
        File.Delete(Path.Combine(sdk.Game.Runtime.ContentDirectory, "Resources", "cConfig.json"));

        Assert.Equal("{}", QXConfig.Inst.localJsonString);
        Assert.True(sdk.Game.Log.Contains(LogLevel.Error, "QXSDK/Base/QXConfig: Readjson 找不到cConfig文件，请先编译资源."));
        // The default timeout, in milliseconds.
        Assert.Equal(15000, (int)QXHttp.timeout().TotalMilliseconds);
    }
}

/// <summary>
/// Device id and key storage. A new id is a 36 character UUID plus "_ch", 39 in all, which is how
/// the tests recognise that a stored id was replaced.
/// </summary>
public class QXUserDeviceAndStorageTests
{
    [Fact]
    public void a_new_device_id_has_the_uuid_shape_then_the_channel_id_and_is_kept()
    {
        // No id is stored, so the first access has to make one.
        using var sdk = new SdkHostFixture(storedUuid: null);

        var id = QXUserDevice.Inst.uuid;

        Assert.EndsWith("_ch", id, StringComparison.Ordinal);
        var uuid = id[..^3];
        Assert.Equal(36, uuid.Length);
        // The fixed 4 and the choice of 8, 9, a or b are the version and variant digits of a
        // random UUID.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", uuid);
        Assert.Equal("{\"uuid\":\"" + id + "\"}", QXStorageManager.getStorage("QXUserDevice_uuid", ""));
        Assert.Equal("Brawnix", QXUserDevice.Inst.gameName);
        // The digits are random, so one sample could match by luck; 200 make a wrong version or
        // variant digit very unlikely to pass.
        for (var i = 0; i < 200; i++)
        {
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", QXUserDevice.generateUUID());
        }
    }

    /// <summary>
    /// The first row is trimmed and kept. An empty id, a number, text that is not JSON and a lone
    /// surrogate all lead to a new id.
    /// </summary>
    [Theory]
    [InlineData("{\"uuid\":\"  kept_x \"}", "kept_x")]
    [InlineData("{\"uuid\":\"\"}", null)]
    [InlineData("{\"uuid\":5}", null)]
    [InlineData("not json", null)]
    [InlineData("{\"uuid\":\"\\ud800\"}", null)]
    public void a_stored_id_is_reused_and_an_unreadable_one_replaced(string stored, string? expected)
    {
        using var sdk = new SdkHostFixture(storedUuid: null);
        QXStorageManager.setStorage("QXUserDevice_uuid", stored);

        var id = QXUserDevice.Inst.uuid;

        if (expected != null)
        {
            Assert.Equal(expected, id);
        }
        else
        {
            Assert.Equal(39, id.Length);
            // The new id must overwrite the unreadable entry, or the device would get another id
            // at the next start.
            Assert.Contains(id, QXStorageManager.getStorage("QXUserDevice_uuid", ""), StringComparison.Ordinal);
            Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "unreadable stored device id"));
        }
    }

    /// <summary>
    /// The limit applies to the id and not to the file: with 256 characters the file has 267 bytes
    /// and is still accepted, and one character more is refused.
    /// </summary>
    [Theory]
    [InlineData(256, true)]
    [InlineData(257, false)]
    [InlineData(50_000, false)]
    public void a_stored_id_longer_than_256_characters_is_kept_as_a_damaged_copy_and_replaced(int length, bool kept)
    {
        using var sdk = new SdkHostFixture(storedUuid: null);
        var dir = Path.Combine(sdk.Game.Runtime.PersistentDataPath, "qxsdk");
        var stored = System.Text.Encoding.UTF8.GetBytes("{\"uuid\":\"" + new string('7', length) + "\"}");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "QXUserDevice_uuid"), stored);

        var id = QXUserDevice.Inst.uuid;

        var copies = Directory.GetFiles(dir, "QXUserDevice_uuid.damaged-*");
        if (kept)
        {
            Assert.Equal(length, id.Length);
            Assert.Empty(copies);
        }
        else
        {
            Assert.Equal(39, id.Length);
            // The copy has to match byte for byte, so the old content can still be examined.
            Assert.Equal(stored, File.ReadAllBytes(Assert.Single(copies)));
            // A refused id of 50,000 characters must not be written out in the log.
            Assert.DoesNotContain(sdk.Game.Log.Entries, e => e.Message.Length > 1000);
        }
    }

    [Fact]
    public void an_unreadable_stored_id_is_copied_as_it_is_before_a_new_one_is_made()
    {
        using var sdk = new SdkHostFixture(storedUuid: null);
        var dir = Path.Combine(sdk.Game.Runtime.PersistentDataPath, "qxsdk");
        // Not valid UTF-8, so a copy made by decoding and encoding again would differ from the
        // file; only copying the bytes passes.
        byte[] stored = [0x7b, 0xff, 0xfe, 0x22, 0x75, 0xc3];
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "QXUserDevice_uuid"), stored);

        Assert.Equal(39, QXUserDevice.Inst.uuid.Length);
        Assert.Equal(stored, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "QXUserDevice_uuid.damaged-*"))));
    }

    /// <summary>
    /// Covers parent steps at the start and in the middle, both kinds of slash, a rooted path, a
    /// drive prefix and the empty name.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a/../../escape")]
    [InlineData("sub\\escape")]
    [InlineData("/rooted/escape")]
    [InlineData("C:escape")]
    [InlineData("")]
    public void keys_and_file_names_that_would_leave_their_folder_are_refused(string name)
    {
        using var sdk = new SdkHostFixture();
        var root = sdk.Game.Runtime.PersistentDataPath;
        // A listing of the files beforehand, so that a stray file anywhere under the root is
        // noticed.
        var before = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order().ToArray();
        // The start value tells a callback that delivered null from one that was not called.
        string? read = "unset";

        QXStorageManager.setStorage(name, "x");
        QXStorageManager.writeFile(name, "x");
        QXStorageManager.readFile(name, t => read = t);

        Assert.Equal(before, Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order().ToArray());
        // The listing covers only the root, so the folder above it is checked separately.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(root)!, "escape")));
        Assert.Null(read);
        // Reading a refused key behaves like reading a missing one and gives the caller's default.
        Assert.Equal("d", QXStorageManager.getStorage(name, "d"));
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "refused storage name outside"));
    }

    [Fact]
    public void key_values_and_game_files_live_in_their_own_folders()
    {
        using var sdk = new SdkHostFixture();
        var root = sdk.Game.Runtime.PersistentDataPath;
        string? missing = "unset";

        QXStorageManager.setStorage("QXStatis_Storage_Key", "[\"一\"]");
        QXStorageManager.writeFile("record_title07", "{}");
        QXStorageManager.readFile("never", t => missing = t);

        // Key values go to "qxsdk" and game files to "game", so equal names in the two cannot
        // overwrite each other.
        Assert.Equal("[\"一\"]", File.ReadAllText(Path.Combine(root, "qxsdk", "QXStatis_Storage_Key")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(root, "game", "record_title07")));
        Assert.Null(missing);
        string? viaBridge = null;
        new NativeBridge().readFile("never", t => viaBridge = t);
        // The storage reports a missing file as null, but the bridge hands the game an empty text.
        Assert.Equal("", viaBridge);
    }
}
