using Brawnix.Engine.Raylib.Audio;
using Brawnix.Engine.Raylib.Fonts;
using Brawnix.Engine.Raylib.Hosting;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;

namespace Brawnix.Engine.Raylib.UI;

/// <summary>The desktop's UI, text and sound: the UI root, the font service, the audio device and the pass that draws the UI.</summary>
public sealed class RaylibUi
{
    private RaylibUi(GRoot root, FontService fonts, RaylibAudio audio)
    {
        Root = root;
        Fonts = fonts;
        Audio = audio;
        Pass = new UiRenderPass(root, fonts);
    }

    public GRoot Root { get; }

    public FontService Fonts { get; }

    public RaylibAudio Audio { get; }

    public UiRenderPass Pass { get; }

    /// <summary>
    /// Sets the engine up for UI: root and frame systems, fonts (the --font option, else BRAWNIX_FONT,
    /// else content/fonts/, else the system's) used for measuring at once, and the sound device.
    /// </summary>
    public static RaylibUi Install(EngineRuntime runtime, string? fontOption)
    {
        var root = GRoot.Install(runtime);
        var font = string.IsNullOrEmpty(fontOption) ? Environment.GetEnvironmentVariable("BRAWNIX_FONT") : fontOption;
        var fonts = FontService.Create(font, runtime.ContentDirectory);
        if (fonts.HasFaces)
        {
            UIConfig.TextMeasurer = fonts;
        }

        UIConfig.ClipboardReader = static () => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetClipboardText_() : null;
        var audio = RaylibAudio.Install(runtime);
        return new RaylibUi(root, fonts, audio);
    }

    /// <summary>Draws the UI root in the window, above the 3D scene.</summary>
    public void AddTo(RaylibHost host) => host.AddPass(Pass);
}
