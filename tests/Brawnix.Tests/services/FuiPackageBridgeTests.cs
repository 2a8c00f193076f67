/*
 * Checks that, once FuiPackageBridge.connect has run, ResLoader can load a UI package from the
 * host's content and UIPackage can build its components. The package registry outlives a single
 * test, so the example package is removed before and after.
 */
using Brawnix.Engine.UI;
using Brawnix.services;
using Brawnix.Tests.Support;

namespace Brawnix.Tests.services;

public class FuiPackageBridgeTests
{
    [Fact]
    public void the_example_package_loads_through_the_resource_loader_and_a_missing_one_does_not()
    {
        using var game = new GameHost();
        UIPackage.RemovePackage("Example");
        FuiPackageBridge.connect();
        var results = new List<(string, bool)>();
        ResLoader.loadFuiPackageAsync("Assets/Game/fgui/Example/Example", ok => results.Add(("example", ok)));
        ResLoader.loadFuiPackageAsync("Assets/Game/fgui/Missing/Missing", ok => results.Add(("missing", ok)));
        // The answers arrive over later frames. The missing package must also answer, with false,
        // or this wait runs out.
        Assert.True(game.RunUntil(() => results.Count == 2, 5));
        Assert.Equal([("example", true), ("missing", false)], results);

        // Known now: answered at once, and its components can be built.
        var again = false;
        ResLoader.loadFuiPackageAsync("Assets/Game/fgui/Example/Example", ok => again = ok);
        Assert.True(again);
        var panel = UIPackage.CreateObjectFromUrl("ui://Example/Panel") as GComponent;
        Assert.NotNull(panel);
        Assert.NotNull(panel!.FindDeep<GButton>("cc_buttonMoneyGetNext"));
        // An unknown item in a loaded package gives null, not an exception.
        Assert.Null(UIPackage.CreateObjectFromUrl("ui://Example/NoSuchItem"));
        UIPackage.RemovePackage("Example");
    }
}
