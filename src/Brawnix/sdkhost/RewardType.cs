namespace Brawnix.sdkhost;

/// <summary>When the bottom level of an ad request earns the reward.</summary>
public enum RewardType
{
    show = 0,
    click = 1,
    CloseNotSkip = 2,
}
