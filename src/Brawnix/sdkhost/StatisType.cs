namespace Brawnix.sdkhost;

/// <summary>Event names of the ad statistics records.</summary>
public enum StatisType
{
    totalAdvRequest = 0,
    branchAdvRequest = 1,
    success = 2,
    failed = 3,
    clicked = 4,
    playStart = 5,
    playCompletion = 6,
    loadAdvRequest = 7,
    loadAdvSuccess = 8,
    loadAdvFailed = 9,
    close = 10,
    hide = 11,
}
