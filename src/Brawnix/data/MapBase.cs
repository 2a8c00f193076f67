namespace Brawnix.data;

/// <summary>A keyed table: a JSON object from key to row, in file order.</summary>
public sealed class MapBase<K, V> : Dictionary<K, V>
    where K : notnull
    where V : class
{
    /// <summary>The value under the key, or none when it is absent (never an error).</summary>
    public V? get(K? key) => key != null && TryGetValue(key, out var v) ? v : null;
}
