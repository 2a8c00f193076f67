/*
 * Hands out reusable objects from one dictionary of stacks, whose key is either a Type or a
 * string. The public methods only choose the key: get, put and clear use typeof(T), while the
 * ByKey variants use the caller's string. They all end in take, push or drain, and create makes a
 * new object when nothing fits. An object leaves its stack when it is handed out, so it returns
 * only if the caller puts it back.
 */
using Brawnix.Engine.Logging;
using Brawnix.core;

namespace Brawnix.services;

/// <summary>
/// Released objects kept on last-in first-out stacks by type or by string key. The pool neither
/// resets nor deactivates what it keeps; callers do.
/// </summary>
public sealed class Pool
{
    private static Pool? inst;
    private readonly Dictionary<object, Stack<object>> _pools = [];

    static Pool() => GameStatics.Register(() => inst = null);

    public static Pool Inst => inst ??= new Pool();

    public T? get<T>(bool autoCreate = true)
        where T : class => take<T>(typeof(T), autoCreate);

    public T? getByKey<T>(string key, bool autoCreate = true)
        where T : class => string.IsNullOrEmpty(key) ? (autoCreate ? create<T>() : null) : take<T>(key, autoCreate);

    /// <summary>
    /// The key is the compile-time T, not the object's own class: something put as a base type is
    /// found only by asking for that base type.
    /// </summary>
    public void put<T>(T obj)
        where T : class => push(typeof(T), obj);

    public void putByKey<T>(string key, T obj)
        where T : class
    {
        // An empty key stores nothing, matching getByKey, which skips the stacks for such a key.
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        push(key, obj);
    }

    public void clear<T>(Action<T>? onClear)
        where T : class => drain(typeof(T), onClear);

    public void clearByKey<T>(string key, Action<T>? onClear)
        where T : class
    {
        if (!string.IsNullOrEmpty(key))
        {
            drain(key, onClear);
        }
    }

    /// <summary>Objects waiting under a key (a type or a string).</summary>
    public int countOf(object key) => _pools.TryGetValue(key, out var stack) ? stack.Count : 0;

    private T? take<T>(object key, bool autoCreate)
        where T : class
    {
        if (_pools.TryGetValue(key, out var stack))
        {
            // Entries under a string key may be of mixed types. Those that are not T are popped
            // and dropped until one fits or the stack is empty.
            while (stack.Count > 0)
            {
                if (stack.Pop() is T found)
                {
                    return found;
                }
            }
        }

        return autoCreate ? create<T>() : null;
    }

    private void push(object key, object? obj)
    {
        if (obj == null)
        {
            return;
        }

        if (!_pools.TryGetValue(key, out var stack))
        {
            stack = new Stack<object>();
            _pools[key] = stack;
        }

        stack.Push(obj);
    }

    private void drain<T>(object key, Action<T>? onClear)
        where T : class
    {
        if (!_pools.TryGetValue(key, out var stack))
        {
            return;
        }

        // Empties the stack but leaves it registered under its key; onClear sees only entries of
        // type T.
        while (stack.Count > 0)
        {
            if (stack.Pop() is T obj)
            {
                onClear?.Invoke(obj);
            }
        }
    }

    private static T? create<T>()
        where T : class
    {
        // Without a public parameterless constructor the caller gets null and a warning, so get
        // can return null even with autoCreate on.
        try
        {
            return Activator.CreateInstance<T>();
        }
        catch (MissingMethodException)
        {
            Log.Warning("Pool: " + typeof(T).Name + " cannot be created without arguments");
            return null;
        }
    }
}
