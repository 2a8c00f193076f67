namespace Brawnix.ui;

/// <summary>How a panel takes part in its layer's visibility rule.</summary>
public static class PANEL_STYLE
{
    /// <summary>Never hidden by panels above it.</summary>
    public const int SPECIAL = 0;

    /// <summary>Covers the whole screen: hides FULL and DIALOG panels below it.</summary>
    public const int FULL = 1;

    /// <summary>The default style.</summary>
    public const int DIALOG = 2;
}
