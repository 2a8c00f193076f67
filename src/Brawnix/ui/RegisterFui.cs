using Brawnix.core;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>
/// Which game class the UI toolkit builds for a package item. Each custom component adds its row to
/// <see cref="registerClass"/> with one <see cref="register{T}"/> line.
/// </summary>
public static class RegisterFui
{
    private static readonly HashSet<string> Registered = new(StringComparer.Ordinal);

    static RegisterFui() => GameStatics.Register(() =>
    {
        foreach (var url in Registered)
        {
            UIObjectFactory.RemovePackageItemExtension(url);
        }

        Registered.Clear();
    });

    /// <summary>The package items the game builds as its own classes.</summary>
    public static IReadOnlyCollection<string> registeredUrls => Registered;

    public static void registerClass()
    {
        // One line per custom component.
        register<main.CustomGoldBarMain>(main.CustomGoldBarMain.URL);
        register<main.CustomHighRecordBarMain>(main.CustomHighRecordBarMain.URL);
        register<main.CustomMuscleBarMain>(main.CustomMuscleBarMain.URL);
        register<main.CustomEnemyMuscleUpItem>(main.CustomEnemyMuscleUpItem.URL);
        register<main.CustomMuscleUpItem>(main.CustomMuscleUpItem.URL);
        register<upgrade.CustomUpgradeLiftingSpeedItem>(upgrade.CustomUpgradeLiftingSpeedItem.URL);
        register<upgrade.CustomUpgradePerIncomeItem>(upgrade.CustomUpgradePerIncomeItem.URL);
        register<upgrade.CustomUpgradeOfflineIncomeItem>(upgrade.CustomUpgradeOfflineIncomeItem.URL);
        register<skin.CustomSkinItem>(skin.CustomSkinItem.URL);
        register<bag.CustomBagItem>(bag.CustomBagItem.URL);
        register<offers.CustomEnergyAdCount>(offers.CustomEnergyAdCount.URL);

        // The native-ad screens, the desktop channel's video card and the image loader of ad pictures.
        channel.ChannelUi.install();
    }

    /// <summary>Items of <paramref name="url"/> ("ui://package/item") are built as <typeparamref name="T"/>.</summary>
    public static void register<T>(string url)
        where T : GComponent, new()
    {
        UIObjectFactory.SetPackageItemExtension<T>(url);
        Registered.Add(url);
    }
}
