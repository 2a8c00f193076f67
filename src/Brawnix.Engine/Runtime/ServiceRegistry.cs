/*
 * Keeps at most one service per type, keyed by the type argument of the call and not by the
 * object's runtime type, so a service set under an interface is not found under its class.
 */
namespace Brawnix.Engine.Runtime;

/// <summary>Per-engine services by type (text measurer, audio, asset manager ...), so nothing of the kind is global.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        // Runs only on a miss, and if it throws, nothing is registered.
        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    public T Require<T>()
        where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} is registered with the engine");

    public bool Remove<T>()
        where T : class => services.Remove(typeof(T));
}
