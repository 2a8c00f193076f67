namespace Brawnix.ui.guide;

/// <summary>Guide masks: the dark mask shows for the first two.</summary>
public static class E_GUIDE_MASK_TYPE
{
    public const int mask_click = 0;
    public const int mask_noclick = 1;
    public const int nomask_click = 2;
    public const int nomask_noclick = 3;
}
