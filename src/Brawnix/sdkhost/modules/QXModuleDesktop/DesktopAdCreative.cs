namespace QXSDK.Modules.QXModuleDesktop;

/// <summary>
/// One simulated ad of the desktop channel. Every one advertises the game's own boosts and says
/// plainly that it is a simulated ad.
/// </summary>
public sealed class DesktopAdCreative
{
    public const string SIMULATED = "模拟广告";
    public const string SOURCE = "模拟广告 · Brawnix";

    public DesktopAdCreative(string boost, string title, string desc, string image)
    {
        this.boost = boost;
        this.title = title;
        this.desc = desc;
        this.image = image;
    }

    /// <summary>The boost it advertises: its ad point name.</summary>
    public string boost { get; }

    public string title { get; }

    public string desc { get; }

    /// <summary>Content address of the picture.</summary>
    public string image { get; }

    public static readonly DesktopAdCreative[] ALL =
    [
        new("auto_click", "自动点击·躺着长高", "开启自动点击，手不动也在举重！", "Assets/Game/res/ads/ad_auto_click.png"),
        new("double_muscle", "双倍肌肉·一次两份", "限时双倍肌肉，每次举起算两次！", "Assets/Game/res/ads/ad_double_muscle.png"),
        new("double_hand_lifting", "双手举重·速度翻倍", "左右开弓一起举，长高速度翻倍！", "Assets/Game/res/ads/ad_double_hand.png"),
    ];

    private static int next;

    static DesktopAdCreative() => Brawnix.core.GameStatics.Register(() => next = 0);

    /// <summary>The creative of the boost an ad id pays for, if it is one of them.</summary>
    public static DesktopAdCreative? forAdvId(string? advId) => Array.Find(ALL, c => c.boost == advId);

    /// <summary>The creatives in turn, so a refreshed banner shows the next boost.</summary>
    public static DesktopAdCreative take()
    {
        var c = ALL[next % ALL.Length];
        next = (next + 1) % ALL.Length;
        return c;
    }
}
