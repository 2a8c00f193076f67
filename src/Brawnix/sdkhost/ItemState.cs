namespace Brawnix.sdkhost;

/// <summary>Where one ad request stands.</summary>
public enum ItemState
{
    ongoing = 0,
    fail = 1,
    success = 2,
}
