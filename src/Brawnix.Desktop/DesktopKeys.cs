using Brawnix.Engine.Input;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.services;

namespace Brawnix.Desktop;

/// <summary>Keys of the desktop build that are not the game's own: M mutes and unmutes, remembered in the settings.</summary>
public sealed class DesktopKeys(DesktopSettings settings, string dataDirectory) : IFrameSystem
{
    public static DesktopKeys Install(EngineRuntime runtime, DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        mgrSound.muted = settings.Mute;
        var keys = new DesktopKeys(settings, runtime.PersistentDataPath);
        runtime.AddSystem(FramePhase.Input, keys);
        return keys;
    }

    public void Step(EngineRuntime runtime, double delta)
    {
        var input = runtime.Input;
        if (input.IsPressed(Key.Q) && (input.IsDown(Key.LeftControl) || input.IsDown(Key.RightControl)) && Brawnix.ui.debug.DebugMain.enabled)
        {
            Brawnix.ui.debug.DebugMain.openOrClose();
            return;
        }

        // An "m" typed into a text field is a letter, not a command.
        if (!runtime.Input.IsPressed(Key.M) || GRoot.Current?.FocusedInput != null)
        {
            return;
        }

        mgrSound.toggleMute();
        settings.Mute = mgrSound.muted;
        settings.Save(dataDirectory);
    }
}
