using Brawnix.core;

namespace Brawnix.data;

/// <summary>Build switches.</summary>
public static class build_config
{
    /// <summary>The product code sent in statistics and game-jump requests.</summary>
    public const string GAME_ID = "title07";

    /// <summary>Base of a remote asset directory; the game ships its content packaged and reads none.</summary>
    public const string url_path = "";

    /// <summary>When on, the ad and SDK managers answer their own requests locally.</summary>
    public static bool DEBUG_MODE;

    static build_config() => GameStatics.Register(() => DEBUG_MODE = false);
}
