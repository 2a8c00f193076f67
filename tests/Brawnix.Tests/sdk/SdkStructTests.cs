/*
 * Pins the JSON shape of the message records that travel between game and SDK. One test writes
 * records and compares the exact text, so renaming, reordering or retyping a field shows up; the
 * other reads a channel message back into its record.
 */
using Brawnix.Engine.Json;
using SdkStruct;

namespace Brawnix.Tests.sdk;

public class SdkStructTests
{
    /// <summary>
    /// Unset fields are still written: texts as null, flags as false, and intensity with its preset
    /// "light". The order is checked too, for example userData, msg, code for the shortcut result,
    /// and a record without fields gives {}.
    /// </summary>
    public static TheoryData<object, string> Records => new()
    {
        { new C_closeNativeAdv { advId = "n", closeType = 1, userData = "u" }, "{\"advId\":\"n\",\"closeType\":1,\"userData\":\"u\"}" },
        { new C_vibrate { type = "short" }, "{\"type\":\"short\",\"intensity\":\"light\",\"userData\":null}" },
        { new C_openShare { userData = "s" }, "{\"title\":null,\"content\":null,\"imagePath\":null,\"url\":null,\"userData\":\"s\"}" },
        { new C_useCdkey { userId = "id", cdkStr = "ABC", channelId = "0" }, "{\"userId\":\"id\",\"cdkStr\":\"ABC\",\"channelId\":\"0\"}" },
        { new R_installShortcutResult { code = 2 }, "{\"userData\":null,\"msg\":null,\"code\":2}" },
        {
            new R_openJumpGame { code = 1, jumpInfo = [new JumpInfoData { index = "g1", rewards = [[1, 50]] }], type = "badge" },
            "{\"code\":1,\"jumpInfo\":[{\"index\":\"g1\",\"url\":null,\"bReceived\":false,\"rewards\":[[1,50]]}],\"type\":\"badge\",\"msg\":null}"
        },
        { new R_clickNativeAdvResult(), "{}" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void records_write_their_fields_in_declaration_order(object record, string expected) =>
        Assert.Equal(expected, JsonMapper.ToJson(record));

    [Fact]
    public void the_channel_info_maps_flags_texts_and_the_jump_list()
    {
        // The message leaves out isAbout and uuid on purpose, so they must come back as false and
        // null. The value of copInfo is JSON inside a string and has to stay unparsed text.
        var r = JsonMapper.ToObject<R_channelInfoResult>(
            "{\"isThirdExit\":true,\"isSupportVibrate\":true,\"appName\":\"QXSDKDemo\",\"copInfo\":\"{\\\"ad_inst_cd\\\":\\\"30\\\"}\"," +
            "\"jumpInfo\":[{\"index\":\"a\",\"bReceived\":true,\"rewards\":[[2,100],[1,5]]}]}")!;

        Assert.True(r.isThirdExit);
        Assert.True(r.isSupportVibrate);
        Assert.False(r.isAbout);
        Assert.Equal("QXSDKDemo", r.appName);
        Assert.Equal("{\"ad_inst_cd\":\"30\"}", r.copInfo);
        Assert.Null(r.uuid);
        var jump = Assert.Single(r.jumpInfo!);
        Assert.True(jump.bReceived);
        Assert.Equal([[2, 100], [1, 5]], jump.rewards);
    }
}
