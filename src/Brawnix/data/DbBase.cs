namespace Brawnix.data;

/// <summary>Base of every configuration row; a row reference tests true when the row exists.</summary>
public abstract class DbBase
{
    public static implicit operator bool(DbBase? row) => row != null;

    public static bool ToBoolean(DbBase? row) => row != null;
}
