using Brawnix.core;
using Brawnix.ui.load;

namespace Brawnix.ui.main;

public sealed partial class PanelGame
{
    /// <summary>
    /// Tells the engine when the main screen first takes play: its stage stands and no loading cover
    /// is left over it. Start-up ends there in the frame figures; what comes after must not hitch.
    /// </summary>
    private void watchForInteractive()
    {
        Timer.callLoopFrame(t =>
        {
            if (stageObject == null || Director.findPanel<PanelWait>() != null)
            {
                return;
            }

            t.stop();
            Runtime?.Trace.MarkInteractive("main screen");
        }, this);
    }
}
