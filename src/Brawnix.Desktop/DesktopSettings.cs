using System.Text.Json;
using System.Text.Json.Nodes;
using Brawnix.Engine.Logging;

namespace Brawnix.Desktop;

/// <summary>
/// What the desktop remembers between runs apart from the save record: window size, fullscreen
/// and mute, in "settings.json" in the data folder. A missing or damaged file means the defaults.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";
    public const int MinWidth = 200;
    public const int MinHeight = 300;
    public const int MaxSide = 16384;

    /// <summary>The last windowed size (not the fullscreen one); none = the default size.</summary>
    public int? WindowWidth { get; set; }

    public int? WindowHeight { get; set; }

    public bool Fullscreen { get; set; }

    public bool Mute { get; set; }

    public static string PathIn(string dataDirectory) => System.IO.Path.Combine(dataDirectory, FileName);

    public static DesktopSettings Load(string dataDirectory)
    {
        var settings = new DesktopSettings();
        var path = PathIn(dataDirectory);
        if (!File.Exists(path))
        {
            return settings;
        }

        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject o)
            {
                throw new JsonException("not an object");
            }

            var w = Int(o, "windowWidth");
            var h = Int(o, "windowHeight");
            if (w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide)
            {
                settings.WindowWidth = w;
                settings.WindowHeight = h;
            }

            settings.Fullscreen = Bool(o, "fullscreen");
            settings.Mute = Bool(o, "mute");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warning($"desktop settings unreadable, using the defaults: {e.Message}");
        }

        return settings;
    }

    /// <summary>Writes the file whole (through a temporary file), so a crash mid-write leaves the old one.</summary>
    public void Save(string dataDirectory)
    {
        var o = new JsonObject
        {
            ["windowWidth"] = WindowWidth,
            ["windowHeight"] = WindowHeight,
            ["fullscreen"] = Fullscreen,
            ["mute"] = Mute,
        };
        var path = PathIn(dataDirectory);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var temp = path + ".tmp";
            File.WriteAllText(temp, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"desktop settings not saved: {e.Message}");
        }
    }

    private static int? Int(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<double>(out var d) && d == Math.Floor(d) && Math.Abs(d) < int.MaxValue ? (int)d : null;

    private static bool Bool(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
