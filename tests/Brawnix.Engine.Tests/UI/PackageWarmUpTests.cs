/*
 * Checks two services that prepare a package ahead of use: the hook told of a newly added package,
 * and the gathering of text known at run time. Both tests work on static state, so package names
 * carry a GUID, and the hook test restores the old hook and removes its registrations in a finally
 * block.
 */
using Brawnix.Engine.UI;

namespace Brawnix.Engine.Tests.UI;

public sealed class PackageWarmUpTests
{
    private sealed class GameRow : GComponent
    {
        public static int made;

        public GameRow() => made++;
    }

    [Fact]
    public void a_new_package_is_handed_to_the_warm_up_once_and_its_plain_copies_run_no_game_class()
    {
        using var ui = new UiFixture();
        var seen = new List<string>();
        var before = UIConfig.PackageAdded;
        // The hook captures this variable and not its present value, so it compares against the
        // name assigned further down.
        var name = "";
        UIConfig.PackageAdded = p =>
        {
            // Other tests register packages at the same time: only this one's counts.
            if (p.Name == name)
            {
                seen.Add(p.Name);
                foreach (var item in p.Items)
                {
                    Assert.IsNotType<GameRow>(p.CreatePlainObject(item));
                }
            }
        };

        try
        {
            var json = """{"name":"$PKG","items":[{"name":"Row","width":10,"height":10,"children":[{"type":"text","name":"t","text":"行"}]}]}""";
            name = "warm" + Guid.NewGuid().ToString("N");
            // Registered before the package is added, so the class is already in force when the
            // hook runs. Otherwise a plain copy that is not a GameRow would prove nothing.
            UIObjectFactory.SetPackageItemExtension<GameRow>($"ui://{name}/Row");
            Assert.NotNull(UIPackage.AddPackageFromJson(json.Replace("$PKG", name, StringComparison.Ordinal)));

            // The same package again is the one already there: no second warm-up.
            Assert.NotNull(UIPackage.AddPackageFromJson(json.Replace("$PKG", name, StringComparison.Ordinal)));
            Assert.Equal([name], seen);

            var made = GameRow.made;
            Assert.IsType<GameRow>(UIPackage.CreateObject(name, "Row"));
            Assert.Equal(made + 1, GameRow.made);
        }
        finally
        {
            UIConfig.PackageAdded = before;
            UIObjectFactory.RemovePackageItemExtension($"ui://{name}/Row");
            UIPackage.RemovePackage(name);
        }
    }

    [Fact]
    public void run_time_text_for_a_package_gathers_without_repeats()
    {
        var pkg = "texts" + Guid.NewGuid().ToString("N");
        Assert.Equal("", UIConfig.WarmUpText(pkg));
        UIConfig.AddWarmUpText(pkg, "双倍肌肉");
        UIConfig.AddWarmUpText(pkg, "自动点击");
        // The repeat is dropped and the first-seen order stays, joined by a line feed.
        UIConfig.AddWarmUpText(pkg, "双倍肌肉");
        Assert.Equal("双倍肌肉\n自动点击", UIConfig.WarmUpText(pkg));
    }
}
