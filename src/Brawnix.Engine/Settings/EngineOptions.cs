/*
 * Turns environment variables and command-line arguments into one settings object. Parse fills in
 * the environment values first and then walks the arguments, which overwrite them; that order is
 * what gives the command line precedence. Input it cannot use adds a message to Errors instead of
 * throwing, and parsing continues, so one run can report several mistakes. Options without a case
 * of their own are kept in Extra if the help text lists them.
 */
using System.Globalization;

namespace Brawnix.Engine.Settings;

/// <summary>
/// Start-up settings from the command line, then the environment ("BRAWNIX_DATA_DIR",
/// "BRAWNIX_CONTENT_DIR", "BRAWNIX_FPS"); the command line wins.
/// </summary>
public sealed class EngineOptions
{
    public string? DataDirectory { get; set; }

    public string? ContentDirectory { get; set; }

    /// <summary>
    /// Stays at 60 unless SetFps accepts a value.
    /// </summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Run this many frames, then exit; 0 = run until closed.</summary>
    public int Frames { get; set; }

    /// <summary>
    /// Null when no screenshot was asked for.
    /// </summary>
    public string? ScreenshotPath { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>Options the engine does not know, kept in order for the application ("--preview-ui", ...).</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);

    public List<string> Errors { get; } = [];

    /// <summary>
    /// Also the source of KnownOptions, which takes the first word of each line that starts with
    /// "--" after trimming: the "--fps N" line yields "--fps". An option for Extra must therefore
    /// begin its own line here or Parse refuses it, and a wrapped description must not start with
    /// "--".
    /// </summary>
    public static string HelpText =>
        """
        Brawnix: tap to lift, grow taller, sell your muscle.

        Options:
          --data-dir DIR       where the save record and logs live (env BRAWNIX_DATA_DIR)
          --content-dir DIR    the game's content folder (env BRAWNIX_CONTENT_DIR)
          --fps N              target frame rate, default 60 (env BRAWNIX_FPS)
          --frames N           run N frames, then exit
          --screenshot FILE    save the last frame as PNG before exiting
          --frame-stats FILE   write frame times, CPU time per pass and bytes allocated per frame (JSON) on exit
          --font FILE          a CJK-capable font face to draw text with (env BRAWNIX_FONT)
          --preview-ui URL     show one UI component, e.g. ui://Example/Panel
          --preview-prefab KEY show one object template on a turntable
          --preview-ad KIND    play one simulated ad: video, interstitial or banner
          --play STATE         with --preview-prefab: the animation state to play
          --blend N            with --preview-prefab: body blend value 0..100
          --item KEY           with --preview-prefab: the item an avatar holds (or none)
          --angle DEG          with --preview-prefab: stop the turntable at this angle
          --preview-stage      show the stage with the real managers (a save kept in memory)
          --height M           with --preview-stage: the lifter's height in metres (1.32 … 10000)
          --battle             with --preview-stage: play duels from the preview to the result
          --autoplay           a bot plays the game on its own save (demos, soak runs)
          --speed N            with --autoplay: N engine frames per drawn frame, 1..100 (default 1)
          --lift-only          with --autoplay: the bot only lifts on the main screen (for frame figures)
          --headless           run without a window, frames back to back (with --frames or --autoplay)
          --progress FILE      with --headless: engine time and save-change count after every frame
          --debug              Ctrl+Q opens the developer panel
          --help               this text

        Keys: mouse, Space or Enter to lift (hold to keep lifting), Escape = back, F11 = fullscreen,
        F3 = frame figures, M = mute, Ctrl+Q = developer panel (with --debug). Main screen: S sell,
        B buy, U upgrade, K skins, G bag, C battle, O settings, 1 2 3 boosts; other screens: Enter
        takes the offer, 1 … 9 press the buttons in reading order.
        """;

    /// <summary>Every option the help text lists; anything else on the command line is refused.</summary>
    public static IReadOnlySet<string> KnownOptions { get; } = HelpText.Split('\n')
        .Select(line => line.TrimStart())
        .Where(line => line.StartsWith("--", StringComparison.Ordinal))
        .Select(line => line.Split(' ', 2)[0])
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// The lookup function can be passed in to replace the process environment; null means the real
    /// one.
    /// </summary>
    public static EngineOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var options = new EngineOptions
        {
            DataDirectory = NullIfEmpty(environment("BRAWNIX_DATA_DIR")),
            ContentDirectory = NullIfEmpty(environment("BRAWNIX_CONTENT_DIR")),
        };

        var fpsEnv = environment("BRAWNIX_FPS");
        // An unset or empty variable is no error, while unusable text is reported under the
        // variable's name.
        if (!string.IsNullOrEmpty(fpsEnv))
        {
            options.SetFps(fpsEnv, "BRAWNIX_FPS");
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits "--fps=30" into "--fps" and "30" at the first equals sign, so later ones stay
            // in the value. Requiring a position above 2 means the name has at least one
            // character: "--=x" stays whole and is refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Shares arg, inlineValue and i with the loop, so it must be called at most once per
            // option. A null result means the error has already been recorded.
            string? Value()
            {
                if (inlineValue != null)
                {
                    return inlineValue;
                }

                // A following word that starts with "--" is taken as the next option: "--fps
                // --debug" reports a missing value and still handles "--debug". A single dash
                // passes, so "-5" reaches the number check and is rejected there.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Advancing the loop's index consumes the word, which would otherwise be
                    // reported as an unexpected argument.
                    return args[++i];
                }

                options.Errors.Add($"{arg} needs a value");
                return null;
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    // Parsing goes on, so errors in later arguments are still collected.
                    options.ShowHelp = true;
                    break;
                case "--data-dir":
                    // A missing value keeps the directory taken from the environment.
                    options.DataDirectory = Value() ?? options.DataDirectory;
                    break;
                case "--content-dir":
                    options.ContentDirectory = Value() ?? options.ContentDirectory;
                    break;
                case "--fps":
                    if (Value() is { } fps)
                    {
                        options.SetFps(fps, "--fps");
                    }

                    break;
                case "--frames":
                    if (Value() is { } frames)
                    {
                        // Zero is valid and means no limit. Negative numbers, fractions and values
                        // too large for an int are refused, leaving Frames as it was.
                        if (int.TryParse(frames, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0)
                        {
                            options.Frames = n;
                        }
                        else
                        {
                            options.Errors.Add($"--frames: '{frames}' is not a frame count");
                        }
                    }

                    break;
                case "--screenshot":
                    // No environment default exists to fall back on, so a missing value gives
                    // null.
                    options.ScreenshotPath = Value();
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        // The value is optional here, since flags such as "--debug" have none:
                        // "--play idle" stores "idle", and "--debug --headless" stores null for
                        // both.
                        string? extra = inlineValue;
                        if (extra == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            // Consumed before the name is checked, so an unknown option followed
                            // by a word gives one error, not two.
                            extra = args[++i];
                        }

                        if (KnownOptions.Contains(arg))
                        {
                            // When an option is repeated, the last value wins.
                            options.Extra[arg] = extra;
                        }
                        else
                        {
                            // A typo must not start the game as if nothing was asked.
                            options.Errors.Add($"unknown option '{arg}'");
                        }
                    }
                    else
                    {
                        // Reached by stray words and by single-dash arguments other than "-h".
                        options.Errors.Add($"unexpected argument '{arg}'");
                    }

                    break;
            }
        }

        return options;
    }

    /// <summary>
    /// Shared by the variable and the option; source only names the origin in the message. Accepts
    /// 1 to 1000 inclusive, so "0", "1001" and "59.94" each add an error and leave the current rate
    /// in place.
    /// </summary>
    private void SetFps(string text, string source)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) && fps is > 0 and <= 1000)
        {
            TargetFrameRate = fps;
        }
        else
        {
            Errors.Add($"{source}: '{text}' is not a frame rate (1..1000)");
        }
    }

    /// <summary>
    /// Makes a variable set to nothing count as not set.
    /// </summary>
    private static string? NullIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
