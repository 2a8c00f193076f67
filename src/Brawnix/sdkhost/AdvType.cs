namespace Brawnix.sdkhost;

/// <summary>An ad object's type; the names are also the "atype" part of the ad counters.</summary>
public enum AdvType
{
    all = 0,
    splash = 1,
    inter = 2,
    video = 3,
    intervideo = 4,
    banner = 5,
    custom = 6,
    embed = 7,
    url = 8,
    paster = 9,
    icon = 10,
}
