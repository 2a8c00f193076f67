using Brawnix.core;

namespace Brawnix.sdkhost;

/// <summary>
/// Base of every module. Its constructor runs <see cref="InitModule"/>; once <see cref="configSuccess"/>
/// turns true (it never turns back) <see cref="OnInitModule"/> runs, then the queued actions.
/// </summary>
public abstract class QXModuleBase
{
    public const string TAG = "QXModuleBase";

    private bool _configSuccess;
    protected readonly Queue<Action> initActionList = new();

#pragma warning disable CA2214 // The module starts itself from the base constructor, by design of the module chain.
    protected QXModuleBase()
    {
        QXLog.log(TAG, GetType().FullName ?? GetType().Name);
        InitModule();
    }
#pragma warning restore CA2214

    public bool configSuccess
    {
        get => _configSuccess;
        set
        {
            if (_configSuccess || !value)
            {
                return;
            }

            _configSuccess = true;
            OnInitModule();
            while (initActionList.Count > 0)
            {
                initActionList.Dequeue()();
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> now when ready, else when the module becomes ready.</summary>
    public void OnInitWithAction(Action action)
    {
        if (_configSuccess)
        {
            action();
        }
        else
        {
            initActionList.Enqueue(action);
        }
    }

    public abstract void InitModule();

    public abstract void OnInitModule();
}

/// <summary>Base of the channel modules: offers itself as storage delegate when it is one, then starts its channel.</summary>
public abstract class QXSdkModule : QXModuleBase
{
    public new const string TAG = "QXSdkModule";

    public override void InitModule()
    {
        if (this is QXStorageInterface storage)
        {
            QXStorageManager.storageDelegate = storage;
        }

        InitSDKModule();
    }

    /// <summary>Ready at once by default; a channel that starts asynchronously sets <see cref="QXModuleBase.configSuccess"/> later.</summary>
    public virtual void InitSDKModule() => configSuccess = true;

    /// <summary>The module's own ad-base class, or none.</summary>
    public virtual Type? getAdvMainType() => null;
}

/// <summary>Module classes by qualified name ("QXSDK.Modules." + name + "." + name).</summary>
public static class QXModuleRegistry
{
    private static Dictionary<string, Type> types = Defaults();

    static QXModuleRegistry() => GameStatics.Register(() => types = Defaults());

    public static string qualifiedName(string name) => "QXSDK.Modules." + name + "." + name;

    public static void register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        types[type.FullName ?? type.Name] = type;
    }

    public static void register(string qualifiedName, Type type) => types[qualifiedName] = type;

    public static Type? find(string qualifiedName) => types.TryGetValue(qualifiedName, out var t) ? t : null;

    private static Dictionary<string, Type> Defaults() => new(StringComparer.Ordinal)
    {
        [typeof(QXSDK.Modules.QXModuleDemo.QXModuleDemo).FullName!] = typeof(QXSDK.Modules.QXModuleDemo.QXModuleDemo),
        [typeof(QXSDK.Modules.QXModuleDesktop.QXModuleDesktop).FullName!] = typeof(QXSDK.Modules.QXModuleDesktop.QXModuleDesktop),
    };
}
