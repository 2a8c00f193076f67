/*
 * Feeds JSON messages to the bridge as the JavaScript side would and checks which registered
 * callbacks run. register hands out a key, and a message reaches its callback by naming that key
 * and giving values that fit the callback's parameters.
 */
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

public class QXJSBridgeTests
{
    [Fact]
    public void a_matching_message_calls_its_callback_and_a_one_time_registration_is_then_gone()
    {
        using var sdk = new SdkHostFixture();
        QXJSBridge.startWork();
        var got = new List<string>();
        // The lambda's parameter types set what a message must carry: here a string, then an int.
        var once = QXJSBridge.register((string s, int n) => got.Add(s + n), allTime: false);
        var always = QXJSBridge.register((bool b) => got.Add("b" + b), allTime: true);

        QXJSBridge.Inst!.recieveFromJS("{\"key\":\"" + once + "\",\"values\":[\"a\",2]}");
        // The first message used up the one-time registration, so the same key is now unknown and
        // only a warning results.
        QXJSBridge.Inst.recieveFromJS("{\"key\":\"" + once + "\",\"values\":[\"a\",2]}");
        QXJSBridge.Inst.recieveFromJS("{\"key\":\"" + always + "\",\"values\":[true]}");
        QXJSBridge.Inst.recieveFromJS("{\"key\":\"" + always + "\",\"values\":[false]}");

        Assert.Equal(("QXJSBridge_key:1", "QXJSBridge_key:2"), (once, always));
        Assert.Equal(["a2", "bTrue", "bFalse"], got);
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "recieveFromJS not contain key:" + once));
    }

    /// <summary>
    /// In turn: values that are not an array, one value for two parameters, a number where a string
    /// is due, and an unknown key. The fixed key in the rows relies on the test's registration
    /// being the first, which gets number 1.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"QXJSBridge_key:1\",\"values\":{}}", "recieveFromJS values:QXJSBridge_key:1")]
    [InlineData("{\"key\":\"QXJSBridge_key:1\",\"values\":[\"a\"]}", "args size not matching:QXJSBridge_key:1")]
    [InlineData("{\"key\":\"QXJSBridge_key:1\",\"values\":[5,2]}", "args type not matching:5")]
    [InlineData("{\"key\":\"nope\",\"values\":[]}", "recieveFromJS not contain key:nope")]
    public void a_message_that_does_not_fit_is_refused_with_a_warning(string message, string warning)
    {
        using var sdk = new SdkHostFixture();
        QXJSBridge.startWork();
        var got = 0;
        QXJSBridge.register((string s, int n) => got++, allTime: false);

        QXJSBridge.Inst!.recieveFromJS(message);

        Assert.Equal(0, got);
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, warning));
    }
}
