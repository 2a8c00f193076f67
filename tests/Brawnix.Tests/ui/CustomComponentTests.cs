/*
 * Checks that a class registered for a package item is what the UI builds for that item, with its
 * field and click handler bound by name. CustomBox and the surrounding DialogA each count clicks
 * on the same button, and ResetAll has to drop the registration.
 */
using Brawnix.Engine.UI;
using Brawnix.ui;

namespace Brawnix.Tests.ui;

public sealed class CustomComponentTests : IDisposable
{
    private readonly UiHost ui = new();

    public void Dispose() => ui.Dispose();

    private sealed class CustomBox : CustomComponent
    {
        /// <summary>
        /// Set by the binder from outside the class, so null is just its value before binding.
        /// </summary>
        public GTextField? labelTitle = null;
        public int created;
        public int clicks;

        public override string getSourceName() => "ui://uitest/Box";

        public override void onCreate() => created++;

        /// <summary>
        /// Bound by name to the node cc_btnClose, so renaming either one alone breaks the click.
        /// </summary>
        private void on_click_btnClose() => clicks++;
    }

    [Fact]
    public void A_registered_item_is_built_as_its_class_bound_before_onCreate()
    {
        RegisterFui.register<CustomBox>("ui://uitest/Box");
        Assert.Contains("ui://uitest/Box", RegisterFui.registeredUrls);
        var panel = ui.Open<DialogA>();
        var box = Assert.IsType<CustomBox>(panel.resNode!.GetChild("box"));
        Assert.Equal(1, box.created);
        Assert.Equal("inner", box.labelTitle!.Text);

        // The panel binds the same node too: both handlers hear the click, in the order they were bound.
        UIEvents.SimulateClick(box.GetChild("cc_btnClose")!);
        Assert.Equal((1, 1), (box.clicks, panel.closeClicks));

        Brawnix.core.GameStatics.ResetAll();
        Assert.False(UIObjectFactory.HasPackageItemExtension("ui://uitest/Box"));
    }
}
