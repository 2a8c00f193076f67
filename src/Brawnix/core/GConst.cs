namespace Brawnix.core;

/// <summary>UI design size in UI units.</summary>
public static class GConst
{
    public const int designWidth = 576;
    public const int designHeight = 1024;
    public const int maxUiHeight = 1152;
}
