using System.Globalization;
using Brawnix.Engine.Json;
using Brawnix.data;
using Brawnix.game;
using Brawnix.sdk;
using QXSDK.Modules.QXModuleDesktop;

namespace Brawnix.ui.channel;

/// <summary>
/// What a rewarded video pays for, as the video card tells it: a title, a line below it, the call to
/// action, the line under the countdown, a picture and, for a skin or an item, that one's own icon.
/// It is read from the ad point of the request; an ad point it does not know gets a general text.
/// </summary>
public sealed class VideoReward
{
    public const string PICTURES = "Assets/Game/res/ads/";
    public const string GENERAL_TITLE = "看视频·领奖励";
    public const string GENERAL_CTA = "领取奖励";

    private VideoReward(string title, string desc, string cta, string waitText, string picture, string icon = "")
    {
        this.title = title;
        this.desc = desc;
        this.cta = cta;
        this.waitText = waitText;
        this.picture = picture;
        this.icon = icon;
    }

    public string title { get; }

    public string desc { get; }

    /// <summary>The label of the card's big button.</summary>
    public string cta { get; }

    /// <summary>The line under the button while the countdown runs.</summary>
    public string waitText { get; }

    /// <summary>Content address of the picture.</summary>
    public string picture { get; }

    /// <summary>A package icon shown over the picture ("" for none).</summary>
    public string icon { get; }

    /// <summary>The reward of a video whose request carried <paramref name="userData"/> (ad id as a fallback name).</summary>
    public static VideoReward of(string? userData, string? advId)
    {
        var data = JsonMapper.TryToObject<AdvUserData>(userData, out var parsed, out _) ? parsed : null;
        var point = string.IsNullOrEmpty(data?.advName) ? advId ?? "" : data.advName;
        return forPoint(point, data?.param);
    }

    public static VideoReward forPoint(string point, string? param)
    {
        switch (point)
        {
            case "unlock_skin":
                var skin = db.get_avatar_template_db(param);
                return skin == null
                    ? new("解锁皮肤·换个造型", "看完视频，新皮肤立刻穿上！", "解锁皮肤", "看完即可解锁新皮肤", PICTURES + "ad_skin.png")
                    : new("解锁皮肤·" + skin.name, "看完视频，" + skin.name + "立刻换上！", "解锁皮肤", "看完即可解锁「" + skin.name + "」", PICTURES + "ad_skin.png", skin.icon ?? "");
            case "free_get_next_item":
            case "bag_free_get_next_item":
                var next = db.get_lifting_item_db((mgrGame.getLiftingItemLevel() + 1).ToString(CultureInfo.InvariantCulture));
                return next == null
                    ? new("免费领取·下一个物品", "看完视频，下一个举重物品直接到手！", "免费领取", "看完即可免费领取", PICTURES + "ad_item.png")
                    : new("免费领取·" + next.name, "看完视频，" + next.name + "直接到手，不花金币！", "免费领取", "看完即可免费领取「" + next.name + "」", PICTURES + "ad_item.png", next.icon ?? "");
            case "upgrade_lifting_speed":
                return upgrade("举重速度");
            case "upgrade_lifting_income":
                return upgrade("每次收益");
            case "upgrade_offline_income":
                return upgrade("离线收益");
            case "force_upgrade":
                return new("免费升级·变得更强", "不花金币，直接升一级！", "免费升级", "看完即可免费升级", PICTURES + "ad_upgrade.png");
            case "offline_income_3_times_get":
                return new("离线收益×3", "离线赚到的金币，翻三倍领取！", "三倍领取", "看完即可三倍领取离线收益", PICTURES + "ad_offline.png");
            case "battle_win_double_get":
                return new("胜利奖励×2", "赢来的肌肉，翻倍领取！", "双倍领取", "看完即可双倍领取胜利奖励", PICTURES + "ad_battle.png");
            case "battle_lose_get":
                return new("保住肌肉·不白举", "这一局举起的肌肉，全部保住！", "保住肌肉", "看完即可保住这局的肌肉", PICTURES + "ad_battle.png");
        }

        if (DesktopAdCreative.forAdvId(point) is { } boost)
        {
            var name = db.get_adv_db(point)?.desc is { Length: > 0 } d ? d : boost.title;
            return new(boost.title, boost.desc, "开启加成", "看完即可开启「" + name + "」", boost.image);
        }

        return new(GENERAL_TITLE, "看完这段模拟广告，奖励马上到手！", GENERAL_CTA, "看完即可获得奖励", PICTURES + "ad_reward.png");
    }

    private static VideoReward upgrade(string what) =>
        new("免费升级·" + what, "不花金币，" + what + "直接升一级！", "免费升级", "看完即可免费升级「" + what + "」", PICTURES + "ad_upgrade.png");
}
