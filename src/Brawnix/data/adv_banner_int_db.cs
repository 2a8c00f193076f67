namespace Brawnix.data;

/// <summary>A row of the adv_banner_int_db table: the same columns as adv_db, into which it is merged at load.</summary>
public sealed class adv_banner_int_db : adv_db
{
}
