/*
 * Checks how the SDK manager turns the configured module list into loaded modules and carries
 * start-up through them. Start registers the small modules declared here under qualified names,
 * then starts the SDK, which looks up each listed name. The load order is read back from the log,
 * and sdk.Started shows whether the chain has completed. Other tests use the loaded modules to
 * check storage takeover and the demo module's answers to game commands.
 */
using Brawnix.Engine.Logging;
using Brawnix.sdkhost;

namespace Brawnix.Tests.sdkhost;

/// <summary>
/// Registered under the name X, so log lines showing ModX prove that the registered type, not the
/// listed name, is reported.
/// </summary>
public sealed class ModX : QXSdkModule
{
    public override void OnInitModule()
    {
    }
}

public sealed class ModVivo : QXSdkModule
{
    public override void OnInitModule()
    {
    }
}

/// <summary>
/// Does not derive from QXSdkModule, so listing it must give the "is illegal" error and no loaded
/// module.
/// </summary>
public sealed class NotAModule
{
}

/// <summary>A channel that becomes ready only when the test says so.</summary>
public sealed class SlowModule : QXSdkModule
{
    /// <summary>
    /// Lets the test reach the instance the manager created. It is static and outlives a test, so
    /// read it only after a start that lists Slow.
    /// </summary>
    public static SlowModule? last;

    /// <summary>
    /// Records the instance and leaves configSuccess unset, which is what keeps start-up waiting.
    /// </summary>
    public override void InitSDKModule() => last = this;

    public override void OnInitModule()
    {
    }
}

/// <summary>
/// Keeps values in memory, so a test can see that storage calls arrive here. A missing key gives
/// null, which QXStorageManager.getStorage turns into the caller's default.
/// </summary>
public sealed class StoreModule1 : QXSdkModule, QXStorageInterface
{
    public readonly Dictionary<string, string> kv = [];

    public override void OnInitModule()
    {
    }

    public string? hook_getStorage(string key) => kv.GetValueOrDefault(key);

    public void hook_setStorage(string key, string value) => kv[key] = value;

    public void hook_readFile(string file, Action<string?>? callback) => callback?.Invoke(null);

    public void hook_writeFile(string file, string data)
    {
    }

    public void hook_deleteFile(string file)
    {
    }
}

/// <summary>
/// Answers "other" for any key, so if it wrongly took over storage, both the stored value and the
/// default would come back wrong.
/// </summary>
public sealed class StoreModule2 : QXSdkModule, QXStorageInterface
{
    public override void OnInitModule()
    {
    }

    public string? hook_getStorage(string key) => "other";

    public void hook_setStorage(string key, string value)
    {
    }

    public void hook_readFile(string file, Action<string?>? callback) => callback?.Invoke("other");

    public void hook_writeFile(string file, string data)
    {
    }

    public void hook_deleteFile(string file)
    {
    }
}

public class QXModuleLoadingTests
{
    /// <summary>
    /// A null list removes the key from the config, while an empty string stays as a present but
    /// empty value; start-up has to cope with both.
    /// </summary>
    private static SdkHostFixture Start(string? moduleList)
    {
        var config = SdkHostFixture.BaseConfig();
        if (moduleList == null)
        {
            config.Remove("s_sdk_module_list");
        }
        else
        {
            config["s_sdk_module_list"] = moduleList;
        }

        var sdk = new SdkHostFixture(config);
        // Registration has to come before sdk.Start, because the names in the list are resolved
        // during start-up.
        QXModuleRegistry.register(QXModuleRegistry.qualifiedName("X"), typeof(ModX));
        QXModuleRegistry.register(QXModuleRegistry.qualifiedName("QXModuleVivo"), typeof(ModVivo));
        QXModuleRegistry.register(QXModuleRegistry.qualifiedName("Bad"), typeof(NotAModule));
        QXModuleRegistry.register(QXModuleRegistry.qualifiedName("Slow"), typeof(SlowModule));
        QXModuleRegistry.register(QXModuleRegistry.qualifiedName("Store1"), typeof(StoreModule1));
        QXModuleRegistry.register(QXModuleRegistry.qualifiedName("Store2"), typeof(StoreModule2));
        sdk.Start();
        return sdk;
    }

    /// <summary>
    /// Takes the module name from each loading message, as the text after the first full-width
    /// colon, in log order.
    /// </summary>
    private static List<string> Loaded(SdkHostFixture sdk) =>
        sdk.Game.Log.Entries.Select(e => e.Message).Where(m => m.Contains("开始加载 module：", StringComparison.Ordinal))
            .Select(m => m[(m.IndexOf('：', StringComparison.Ordinal) + 1)..]).ToList();

    [Fact]
    public void preferred_modules_load_first_then_the_rest_in_list_order_and_bad_names_are_skipped()
    {
        using var sdk = Start("X,QXModuleDemo,Nope,Bad,QXModuleVivo,X");

        // Vivo and the demo move ahead although they stand fifth and second in the list. X follows
        // and is loaded once despite being listed twice; Nope has no registered type and Bad has
        // an unsuitable one.
        Assert.Equal(["ModVivo", "QXModuleDemo", "ModX"], Loaded(sdk));
        Assert.Equal(["ModVivo", "QXModuleDemo", "ModX"], QXSdkManager.Inst.moduleObjectCache.Select(m => m.GetType().Name));
        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "QXSDK/Base/QXSdkManager: Module Nope does not exist in config, please check out the package configuration"));
        Assert.True(sdk.Game.Log.Contains(LogLevel.Error, "QXSDK/Base/QXSdkManager: Module Bad is illegal"));
        Assert.True(sdk.Game.Log.Contains("QXSDK/QXModuleBase: Brawnix.Tests.sdkhost.ModX"));
        Assert.Equal([true], sdk.Started);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void without_a_module_list_the_warning_is_logged_and_start_up_still_completes(string? list)
    {
        using var sdk = Start(list);
        sdk.Game.RunFor(1);

        Assert.True(sdk.Game.Log.Contains(LogLevel.Warning, "There are not module_list in config, please check out the package configuration"));
        Assert.Equal([true], sdk.Started);
        Assert.True(sdk.Game.Log.Contains("QXSDK 初始化成功"));
    }

    [Fact]
    public void a_module_that_starts_asynchronously_holds_the_chain_until_it_is_ready()
    {
        using var sdk = Start("Slow,QXModuleDemo");

        // Both modules are already loaded here; what is held back is the completion of start-up,
        // so Started is still empty.
        Assert.Equal(["QXModuleDemo", "SlowModule"], Loaded(sdk));
        Assert.Empty(sdk.Started);

        // Setting the flag to true completes the chain at once, without a frame. The flag then
        // latches: setting it back to false is ignored, and start-up is not reported again.
        SlowModule.last!.configSuccess = true;
        SlowModule.last.configSuccess = false;

        Assert.True(SlowModule.last.configSuccess);
        Assert.Equal([true], sdk.Started);
    }

    [Fact]
    public void the_first_storage_module_takes_over_storage_and_later_offers_are_ignored()
    {
        using var sdk = Start("Store1,Store2");

        Assert.IsType<StoreModule1>(QXStorageManager.storageDelegate);
        Assert.True(sdk.Game.Log.Contains("QXSDK/Tools/QXStorageManager: 设置存档module:StoreModule1"));
        Assert.False(sdk.Game.Log.Contains("设置存档module:StoreModule2"));

        QXStorageManager.setStorage("k", "v");
        Assert.Equal("v", QXStorageManager.getStorage("k", "def"));
        Assert.Equal("def", QXStorageManager.getStorage("missing", "def"));
    }

    [Fact]
    public void the_demo_module_opens_every_channel_capability()
    {
        using var sdk = Start("QXModuleDemo");

        var channel = QXChannelInfo.getTypeInfo(QXChannelInfo.Type.channel);
        Assert.Equal("demo", channel.appName);
        Assert.True(channel.isPayEnabled && channel.isSupportVibrate && channel.isSupportInstallShortcut && channel.isLoginEnabled);

        // The fractional type shows the conversion to a whole number: 3.9 is cut, not rounded, and
        // comes back as 3.
        sdk.Send("/c/recorderGameVideo", "{\"action\":\"pause\",\"type\":3.9}");
        sdk.Send("/c/userIsLogin", "{}");
        sdk.Send("/c/setVersion", "{}");
        // Time has to pass before the answers are read; the two checked below come back in the
        // order their commands were sent.
        sdk.Game.RunFor(0.3);

        Assert.Equal("{\"cmd\":\"/c/recorderGameVideoResult\",\"data\":{\"code\":2,\"msg\":\"模拟成功\",\"action\":\"pause\",\"type\":3}}", sdk.Answers[0]);
        Assert.Equal("{\"cmd\":\"/c/userIsLoginResult\",\"data\":{\"code\":\"0\",\"channelUserId\":\"\"}}", sdk.Answers[1]);
    }
}
