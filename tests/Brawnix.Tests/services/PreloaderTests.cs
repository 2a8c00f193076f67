/*
 * Runs the whole start-up to the main screen, once with preloading and once without, and compares
 * what is loaded when play begins. Preloader.enable has to be called before Boot, and
 * MainScreen.Reach then takes the host through to the game.
 */
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;
using Brawnix.services;
using Brawnix.Tests.core;
using Brawnix.Tests.desktop;
using Brawnix.ui;
using Brawnix.ui.load;

namespace Brawnix.Tests.services;

public sealed class PreloaderTests
{
    /// <summary>
    /// Takes the part after the last slash, so "a/b/base" gives "base". Without a slash LastIndexOf
    /// gives -1 and the whole key is returned.
    /// </summary>
    private static string packageName(string key) => key[(key.LastIndexOf('/') + 1)..];

    [Fact]
    public void with_preloading_every_screen_package_and_template_is_in_before_the_main_screen_takes_play()
    {
        using var host = new StartupHost();
        Preloader.enable();
        host.Boot();
        var game = MainScreen.Reach(host);
        var trace = host.Game.Runtime.Trace;
        host.RunUntil(() => trace.IsInteractive, 10, "the main screen to take play");

        // Start-up ends on the main screen with its stage and no cover left, once everything is in.
        Assert.Equal("main screen", trace.InteractiveWhat);
        Assert.NotNull(game.stageObject);
        Assert.Null(Director.findPanel<PanelWait>());
        Assert.True(Preloader.isDone);
        Assert.Equal(0, Preloader.left);
        foreach (var key in Preloader.PackageKeys)
        {
            Assert.True(UIPackage.GetByName(packageName(key)) != null, key);
        }

        var templates = Preloader.templates(host.Game.Runtime.ContentDirectory);
        // Two known templates are checked by name, since the loop below would pass on an empty
        // list.
        Assert.Contains("Assets/Game/res/prefab/avatar/avatar06.prefab", templates);
        Assert.Contains("Assets/Artist/Prefab/ui/fx_ui_loop_finger01.prefab", templates);
        foreach (var key in templates)
        {
            // Asks for the object itself, because a failed load is also cached, as none, and
            // isCached would accept it.
            Assert.True(ResLoader.getCache<GameObject>(key) != null, key);
        }

        Assert.Contains("双倍肌肉·一次两份", UIConfig.WarmUpText("channel"), StringComparison.Ordinal);
    }

    [Fact]
    public void without_the_window_nothing_is_preloaded_and_screens_load_their_package_on_first_use()
    {
        // Packages outlive a test in this process: start without the one looked for.
        UIPackage.RemovePackage("upgrade");
        using var host = new StartupHost().Boot();
        MainScreen.Reach(host);
        host.RunUntil(() => host.Game.Runtime.Trace.IsInteractive, 10, "the main screen to take play");
        // Done here means that nothing is pending. It is also true when preloading was never
        // enabled.
        Assert.True(Preloader.isDone);
        Assert.Null(UIPackage.GetByName("upgrade"));
        // Even a failed load would count as cached, so false shows that the template was never
        // requested.
        Assert.False(ResLoader.isCached<GameObject>("Assets/Game/res/prefab/avatar/avatar06.prefab"));
    }
}
