namespace Brawnix.data;

/// <summary>A row of the sub_cop table; a missing member keeps its column's default.</summary>
public sealed class sub_cop : DbBase
{
    public string? subCopKey;
    public string? copKey;
    public int idx;
}
