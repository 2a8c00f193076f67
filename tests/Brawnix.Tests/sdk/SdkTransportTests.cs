/*
 * Tests the layer below SdkBridge: the Android and in-process transports, the host class
 * connection, file storage and the start-up rules of QXSdkMiddleware. A message goes from
 * SdkBridge to QXSdkMiddleware.sdkBridge, for Android on to the host class opened by
 * QXAndroidBridge, and answers return by object and method name through HostMessages. The
 * transport, the host class provider and the init state are static, so each test first creates a
 * GameHost and then sets what it needs, before calling init.
 */
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using Brawnix.sdk;
using Brawnix.Tests.Support;
using QXSDK.Reflecter;
using SdkStruct;

namespace Brawnix.Tests.sdk;

public class SdkTransportTests
{
    [Fact]
    public void init_starts_the_android_transport_once_and_both_objects_survive_a_scene_change()
    {
        using var game = new GameHost();
        QXSdkMiddleware.sdkBridge = new AndroidBridge();
        Assert.False(SdkBridge.isAllowStartGame());

        SdkBridge.init();
        // The repeated call must change nothing; the two Single checks on the root objects would
        // fail if it created a second bridge or controller.
        SdkBridge.init();

        Assert.True(SdkBridge.isAllowStartGame());
        Assert.IsType<AndroidBridge>(QXSdkMiddleware.sdkBridge);
        // Loading an empty scene and running a frame would remove ordinary objects. Finding the
        // same instances afterwards shows that both were kept across the change.
        game.Runtime.World.LoadScene(new SceneAsset("next", []));
        game.Step();
        Assert.Same(SdkBridge.Inst, GameObject.Find(SdkBridge.OBJECT_NAME)!.GetComponent<SdkBridge>());
        Assert.Same(QXAndroidBridge.Inst, GameObject.Find("QXAndroidBridge")!.GetComponent<QXAndroidBridge>());
        Assert.Single(game.Runtime.World.Roots, r => r.Name == SdkBridge.OBJECT_NAME);
        Assert.Single(game.Runtime.World.Roots, r => r.Name == "QXAndroidBridge");
    }

    [Fact]
    public void without_a_host_class_requests_are_dropped_silently()
    {
        using var game = new GameHost();
        QXSdkMiddleware.sdkBridge = new AndroidBridge();
        SdkBridge.init();
        game.Log.Clear();

        // No host class provider is set here, so qxAppBridge stays null. The empty log shows that
        // a request without a host is not treated as an error.
        SdkBridge.sendToSdk(SDK_CMD.EXIT_GAME, null);

        Assert.Null(QXAndroidBridge.qxAppBridge);
        Assert.Empty(game.Log.Entries);
    }

    [Fact]
    public void with_a_host_the_round_trip_goes_through_the_named_receiver()
    {
        using var game = new GameHost();
        QXSdkMiddleware.sdkBridge = new AndroidBridge();
        var hosts = new FakeHostClassProvider();
        // Must be set before init, because init is what opens the host class through this
        // provider.
        QXAndroidBridge.hostClasses = hosts;
        var got = new List<R_openAdvResult>();
        SdkBridge.registerCmd<R_openAdvResult>(SDK_CMD.OPEN_ADV_RESULT, got.Add);

        SdkBridge.init();
        SdkBridge.sendToSdk(SDK_CMD.OPEN_ADV, new C_openAdv { advId = "1", userData = "u", tag = "t" });

        Assert.Equal(["com.qxstudio.common.QXAppBridge"], hosts.Opened);
        var host = Assert.Single(hosts.Handles);
        Assert.Equal("setReceiver", host.Calls[0].Method);
        // The handshake comes first and tells the host which object and method to address.
        // Requests follow as receiveFromApp with the JSON text as only argument.
        Assert.Equal(["QXAndroidBridge", "android2app"], host.Calls[0].Args);
        Assert.True(game.Log.Contains(LogLevel.Info, "QXAndroidBridge android inited."));
        Assert.Equal("receiveFromApp", host.Calls[1].Method);
        Assert.Equal(["{\"cmd\":\"/c/openAdv\",\"data\":{\"advId\":\"1\",\"userData\":\"u\",\"tag\":\"t\"}}"], host.Calls[1].Args);

        // The host answers by object and method name, as it was told in setReceiver.
        Assert.True(HostMessages.Deliver("QXAndroidBridge", "android2app", "{\"cmd\":\"/c/openAdvResult\",\"data\":{\"code\":1,\"userData\":\"u\"}}"));
        // Post only queues the message: the count is still one right after it, and the handler
        // sees "v" after the next frame. Deliver, in contrast, has called the handler by the time
        // it returns. This message goes directly to SdkBridge and its js2app method, past the
        // Android controller.
        HostMessages.Post(game.Runtime, "SdkBridge", "js2app", "{\"cmd\":\"/c/openAdvResult\",\"data\":{\"code\":0,\"userData\":\"v\"}}");
        Assert.Single(got);
        game.Step();

        Assert.Equal(["u", "v"], got.Select(r => r.userData));
        // An unknown method on an existing object is reported by the return value, not by an
        // exception.
        Assert.False(HostMessages.Deliver("QXAndroidBridge", "nope", "{}"));
    }

    [Fact]
    public void a_host_that_fails_a_call_does_not_reach_the_game()
    {
        using var game = new GameHost();
        QXSdkMiddleware.sdkBridge = new AndroidBridge();
        var hosts = new FakeHostClassProvider();
        QXAndroidBridge.hostClasses = hosts;
        SdkBridge.init();
        // Set after init, so the connection is in place and only the later request fails. The
        // exception has to end in the log and not reach the caller of sendToSdk.
        hosts.Handles[0].ThrowOnCall = new InvalidOperationException("host gone");

        SdkBridge.sendToSdk(SDK_CMD.EXIT_GAME, null);

        Assert.True(game.Log.Contains(LogLevel.Error, "host gone"));
    }

    [Fact]
    public void a_second_controller_logs_the_duplicate_and_releases_the_first_handle()
    {
        using var game = new GameHost();
        QXSdkMiddleware.sdkBridge = new AndroidBridge();
        var hosts = new FakeHostClassProvider();
        QXAndroidBridge.hostClasses = hosts;
        SdkBridge.init();

        // Adding the component opens a second handle right away. The static qxAppBridge can hold
        // only one, so the newer handle takes over and the older one is disposed, otherwise it
        // would stay open with no owner.
        new GameObject("another").AddComponent<QXAndroidBridge>();

        Assert.True(game.Log.Contains(LogLevel.Error, "QXAndroidBridge duplicate create qxAppBridge."));
        Assert.True(hosts.Handles[0].Disposed);
        Assert.Same(hosts.Handles[1], QXAndroidBridge.qxAppBridge);
    }

    [Fact]
    public void the_desktop_default_transport_is_the_in_process_sdk()
    {
        using var game = new GameHost();

        Assert.IsType<NativeBridge>(QXSdkMiddleware.sdkBridge);
        Assert.IsType<NativeBridge>(QXSdkMiddleware.defaultTransport());
    }

    /// <summary>
    /// Both transports keep the same contract over different folders below PersistentDataPath: .rd
    /// for Android and game for the in-process one.
    /// </summary>
    [Theory]
    [InlineData(true, ".rd")]
    [InlineData(false, "game")]
    public void the_file_layer_reads_missing_as_empty_replaces_on_write_and_deletes(bool android, string folder)
    {
        using var game = new GameHost();
        QXSdkMiddleware.sdkBridge = android ? new AndroidBridge() : new NativeBridge();
        var path = Path.Combine(game.Runtime.PersistentDataPath, folder, "record_title07");
        var reads = new List<string>();

        // A missing file gives an empty string through the callback, and the callback has run when
        // readFile returns. These lower-case calls work without InitSdk.
        QXSdkMiddleware.readFile("record_title07", reads.Add);
        Assert.Equal([""], reads);

        QXSdkMiddleware.writeFile("record_title07", "{\"a\":\"一二三四五六\"}");
        // The second text is shorter than the first, 9 characters against 14, so a write that did
        // not cut the old content would leave a tail behind.
        QXSdkMiddleware.writeFile("record_title07", "{\"b\":\"1\"}");
        Assert.Equal("{\"b\":\"1\"}", File.ReadAllText(path));
        QXSdkMiddleware.readFile("record_title07", reads.Add);
        Assert.Equal("{\"b\":\"1\"}", reads[1]);

        QXSdkMiddleware.deleteFile("record_title07");
        // Deleting a file that is already gone must pass without an exception.
        QXSdkMiddleware.deleteFile("record_title07");
        Assert.False(File.Exists(path));
        QXSdkMiddleware.readFile("record_title07", reads.Add);
        Assert.Equal("", reads[2]);
    }

    /// <summary>
    /// A refused name must behave like a missing file for the reader, which still gets its callback
    /// with an empty string, and leave a log line. The empty name is refused too, since it would
    /// point at the folder itself.
    /// </summary>
    [Theory]
    [InlineData(true, "../escape", "AndroidBridge: file name outside the storage folder")]
    [InlineData(true, "/abs", "AndroidBridge: file name outside the storage folder")]
    [InlineData(true, "", "AndroidBridge: file name outside the storage folder")]
    [InlineData(false, "../escape", "refused storage name outside /game/")]
    [InlineData(false, "/abs", "refused storage name outside /game/")]
    [InlineData(false, "", "refused storage name outside /game/")]
    public void a_file_name_that_leaves_the_storage_folder_is_refused(bool android, string name, string logged)
    {
        using var game = new GameHost();
        QXSdkMiddleware.sdkBridge = android ? new AndroidBridge() : new NativeBridge();
        // This is where "../escape" would land from either storage folder, as both lie directly
        // below PersistentDataPath.
        var outside = Path.Combine(game.Runtime.PersistentDataPath, "escape");

        QXSdkMiddleware.writeFile(name, "x");
        string? read = null;
        QXSdkMiddleware.readFile(name, t => read = t);

        Assert.False(File.Exists(outside));
        Assert.Equal("", read);
        Assert.True(game.Log.Contains(logged));
    }

    [Fact]
    public void the_guarded_calls_warn_until_the_explicit_init_has_succeeded()
    {
        using var game = new GameHost();
        var transport = new RecordingTransport();
        QXSdkMiddleware.sdkBridge = transport;
        string? read = null;

        // The capitalised calls are the guarded ones. Before InitSdk they do not reach the
        // transport, the read callback is not invoked, and all four log the same warning text,
        // which is why one entry is counted four times.
        QXSdkMiddleware.Request("{}");
        QXSdkMiddleware.ReadFile("f", t => read = t);
        QXSdkMiddleware.WriteFile("f", "d");
        QXSdkMiddleware.DeleteFile("f");

        Assert.Equal(4, game.Log.Entries.Count(e => e == new LogEntry(LogLevel.Warning, "QXSdkMiddleware-Request:sdk初始化完毕后方可调用")));
        Assert.Empty(transport.Sent);
        Assert.Null(read);

        var results = new List<bool>();
        // The recording transport reports success immediately, so the same four calls can follow
        // without stepping a frame.
        QXSdkMiddleware.InitSdk(new InitOption(false, results.Add));
        QXSdkMiddleware.Request("{}");
        QXSdkMiddleware.ReadFile("f", t => read = t);
        QXSdkMiddleware.WriteFile("f", "d");
        QXSdkMiddleware.DeleteFile("f");

        Assert.Equal([true], results);
        Assert.Equal(["{}", "write f=d", "delete f"], transport.Sent);
        Assert.Equal("content of f", read);
        // With debug mode off, InitSdk must not create a configuration.
        Assert.False(Brawnix.sdkhost.QXConfig.exists);
    }

    /// <summary>
    /// A missing option and a missing callback are told apart by their messages. The second case
    /// also asks for debug mode, yet expects no debug warning, so the callback is checked before
    /// that mode takes effect.
    /// </summary>
    public static TheoryData<InitOption?, string> RefusedOptions => new()
    {
        { null, "QXSdkMiddleware-InitSdk:初始化参数不能为空" },
        { new InitOption(true, null), "QXSdkMiddleware-InitSdk:初始化回调不能为空" },
    };

    [Theory]
    [MemberData(nameof(RefusedOptions))]
    public void InitSdk_refuses_a_missing_option_or_callback(InitOption? option, string error)
    {
        using var game = new GameHost();
        var transport = new RecordingTransport();
        QXSdkMiddleware.sdkBridge = transport;

        QXSdkMiddleware.InitSdk(option);

        Assert.Equal([new LogEntry(LogLevel.Error, error)], game.Log.Entries.Where(e => e.Level >= LogLevel.Warning));
        Assert.False(QXSdkMiddleware.initState);
        // The transport stores its receiver in initSDK, so null here proves that a refused call
        // did not get that far.
        Assert.Null(transport.Receiver);
    }

    [Fact]
    public void InitSdk_in_debug_mode_forces_the_demo_module_runs_once_and_delivers_results()
    {
        using var game = new GameHost();
        // The transport answers that it is not ready, which shows that the result is passed on as
        // it is and not assumed to be true.
        var transport = new RecordingTransport { ReadyResult = false };
        QXSdkMiddleware.sdkBridge = transport;
        var results = new List<bool>();
        var texts = new List<string>();

        QXSdkMiddleware.InitSdk(new InitOption(true, results.Add));
        // Refused although the first attempt failed: the rule is one call, not one success. The
        // callback therefore runs once, with false.
        QXSdkMiddleware.InitSdk(new InitOption(true, results.Add));

        Assert.True(game.Log.Contains(LogLevel.Warning, "当前处于调试模式，正式出包环境下请关闭！"));
        Assert.Equal(1, game.Log.Count("QXSdkMiddleware-InitSdk:初始化只需要调用一次"));
        Assert.Equal("QXModuleDemo", Brawnix.sdkhost.QXConfig.Inst.getStringValue("s_sdk_module_list"));
        Assert.Equal([false], results);
        Assert.False(QXSdkMiddleware.bInit);

        QXSdkMiddleware.Respone(texts.Add);
        // The first receiver stays in place, so a later one does not replace it.
        QXSdkMiddleware.Respone(_ => texts.Add("replaced"));
        transport.Receiver!("{\"cmd\":\"x\"}");
        // Null removes the receiver; a text that arrives afterwards is discarded without an
        // exception.
        QXSdkMiddleware.respone(null);
        transport.Receiver!("dropped");
        Assert.Equal(["{\"cmd\":\"x\"}"], texts);
    }

    [Fact]
    public void setVersion_sends_its_fixed_text()
    {
        using var game = new GameHost();
        var transport = new RecordingTransport();
        QXSdkMiddleware.sdkBridge = transport;

        QXSdkMiddleware.setVersion(null);

        // The null argument has no influence on the text, and the message is sent without a
        // preceding InitSdk, so this call is not behind the guard.
        Assert.Equal(["{\"cmd\":\"/c/setVersion\",\"data\":{}}"], transport.Sent);
    }
}
