namespace Brawnix.data;

/// <summary>An array table: a JSON array of rows.</summary>
public sealed class ArrBase<T> : List<T>
    where T : class
{
    /// <summary>The element at the index, or none when the index is outside the list.</summary>
    public T? get(int index) => index >= 0 && index < Count ? this[index] : null;
}
