using Brawnix.core;
using Brawnix.Engine.Scene;

namespace Brawnix.sdkhost;

/// <summary>Process-wide lazy instance, made under a lock on first access; <see cref="Init"/> runs once right after.</summary>
public abstract class QXSingleton<T>
    where T : QXSingleton<T>, new()
{
    private static readonly object Gate = new();
    private static T? _instance;

    static QXSingleton() => GameStatics.Register(() =>
    {
        lock (Gate)
        {
            _instance = null;
        }
    });

    public static T Inst
    {
        get
        {
            var made = _instance;
            if (made != null)
            {
                return made;
            }

            lock (Gate)
            {
                if (_instance != null)
                {
                    return _instance;
                }

                // Published before Init so that Init may reach the instance again (the configuration does).
                _instance = new T();
                _instance.Init();
                return _instance;
            }
        }
    }

    public static T getInstance() => Inst;

    public static bool exists => _instance != null;

    protected virtual void Init()
    {
    }
}

/// <summary>The one T controller on the persistent scene object "DDOL", made (with the object) on first access.</summary>
public abstract class QXDDOLSingleton<T> : Behaviour
    where T : QXDDOLSingleton<T>, new()
{
    public const string OBJECT_NAME = "DDOL";
    private static readonly object Gate = new();
    private static T? _instance;

    static QXDDOLSingleton() => GameStatics.Register(() =>
    {
        lock (Gate)
        {
            _instance = null;
        }
    });

    public static T Inst
    {
        get
        {
            lock (Gate)
            {
                if (_instance != null && _instance.Exists)
                {
                    return _instance;
                }

                var go = GameObject.Find(OBJECT_NAME);
                if (go == null)
                {
                    go = new GameObject(OBJECT_NAME);
                    go.World?.DontDestroyOnLoad(go);
                }

                _instance = go.GetComponent<T>() ?? go.AddComponent<T>();
                return _instance;
            }
        }
    }

    public static bool exists => _instance != null && _instance.Exists;
}
