using System.Globalization;
using Brawnix.autoplay;
using Brawnix.Engine.Settings;
using Brawnix.Engine.Storage;

namespace Brawnix.Desktop;

/// <summary>--autoplay [--speed N] [--lift-only]: the bot's options, and its own save unless a data folder is named.</summary>
public static class Autoplay
{
    public const string Option = "--autoplay";
    public const string SpeedOption = "--speed";
    public const string LiftOnlyOption = "--lift-only";
    public const int MaxSpeed = 100;

    public static bool Requested(EngineOptions options) => options.Extra.ContainsKey(Option);

    /// <summary>Checks the options and points an unnamed data folder at "autoplay/" (a bot never spends a player's own save); null when they are wrong.</summary>
    public static int? Prepare(EngineOptions options, out AutoPlayer? bot)
    {
        ArgumentNullException.ThrowIfNull(options);
        bot = null;
        var speed = 1;
        if (options.Extra.TryGetValue(SpeedOption, out var text))
        {
            if (!Requested(options))
            {
                Console.Error.WriteLine("--speed works with --autoplay only");
                return null;
            }

            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out speed) || speed is < 1 or > MaxSpeed)
            {
                Console.Error.WriteLine($"--speed: '{text}' is not a speed (1..{MaxSpeed})");
                return null;
            }
        }

        var liftOnly = options.Extra.ContainsKey(LiftOnlyOption);
        if (liftOnly && !Requested(options))
        {
            Console.Error.WriteLine("--lift-only works with --autoplay only");
            return null;
        }

        if (Requested(options))
        {
            options.DataDirectory ??= Path.Combine(DataPaths.DefaultPersistentDataPath(), "autoplay");
            bot = new AutoPlayer { LiftOnly = liftOnly };
        }

        return speed;
    }
}
