namespace Brawnix.ui;

/// <summary>The seven UI layers; the value is the index of the layer container and of its panel stack.</summary>
public static class PANEL_LAYER
{
    public const int BOTTOM = 0;

    /// <summary>Default layer of panels; also the dialog layer.</summary>
    public const int UI = 1;

    /// <summary>Dialogs above ordinary panels (tips, ad dialogs, guide).</summary>
    public const int UI_TOP = 2;

    /// <summary>Local ad panels (banner, interstitial).</summary>
    public const int FUNCTION = 3;

    public const int SCENE3D = 4;

    /// <summary>Wait indicator, privacy screens.</summary>
    public const int TOP = 5;

    public const int NET_RECONECT = 6;

    public const int COUNT = 7;
}
