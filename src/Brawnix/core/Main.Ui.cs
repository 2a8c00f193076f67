using Brawnix.Engine.UI;
using Brawnix.sdk;
using Brawnix.ui;
using Brawnix.ui.load;

namespace Brawnix.core;

public sealed partial class Main
{
    private static void setUpUi()
    {
        // The canvas is the design size; the root matches it by width or height, whichever fits.
        Director.getRoot()?.SetContentScale(GConst.designWidth, GConst.designHeight);
        Director.init();
        RegisterFui.registerClass();
        UIObjectFactory.SetLoaderExtension<QXGLoader>();
    }

    private static void runSplash() => Director.runScene<SceneSplash, PanelLoading>(null);
}
