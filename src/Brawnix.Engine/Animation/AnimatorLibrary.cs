/*
 * Reads controllers and clips on first request and answers later requests from two dictionaries.
 * LoadController passes LoadClip to the controller parser, so clips named by states land in the
 * same clip cache. Failures are logged and come back as null instead of being thrown for the
 * exception types caught here.
 */
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;

namespace Brawnix.Engine.Animation;

/// <summary>
/// Loads controllers and clips by content key ("Assets/Game/res/anim/avatar.controller") and keeps
/// them: every animator using a controller shares one copy. <see cref="ReadText"/> can be pointed at
/// another source (the asset-bundle manager); by default it reads the content folder.
/// </summary>
public sealed class AnimatorLibrary
{
    /// <summary>
    /// Keys are compared by exact characters, so a different case is a different entry.
    /// </summary>
    private readonly Dictionary<string, AnimatorController?> controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip?> clips = new(StringComparer.Ordinal);

    public AnimatorLibrary(Func<string, string?> readText) => ReadText = readText;

    /// <summary>
    /// Replacing it affects only keys not requested yet, as stored results are not read again.
    /// </summary>
    public Func<string, string?> ReadText { get; set; }

    public static AnimatorLibrary Of(EngineRuntime runtime) =>
        runtime.Services.GetOrAdd(() => new AnimatorLibrary(key => ContentFiles.ReadText(runtime.ContentDirectory, key)));

    public AnimatorController? LoadController(string key)
    {
        if (controllers.TryGetValue(key, out var c))
        {
            return c;
        }

        c = null;
        var text = ReadText(key);
        if (text == null)
        {
            Log.Warning($"animator controller '{key}' not found");
        }
        else
        {
            try
            {
                c = AnimatorController.Parse(key, text, LoadClip);
            }
            catch (Exception e) when (Json.JsonMapper.IsParseFailure(e) || e is KeyNotFoundException or NullReferenceException or InvalidCastException)
            {
                Log.Error($"animator controller '{key}' cannot be read: {e.Message}");
            }
        }

        // Null is stored too, so a missing or broken file is logged once and not retried.
        controllers[key] = c;
        return c;
    }

    public AnimationClip? LoadClip(string key)
    {
        if (clips.TryGetValue(key, out var clip))
        {
            return clip;
        }

        clip = null;
        var text = ReadText(key);
        if (text == null)
        {
            Log.Warning($"animation clip '{key}' not found");
        }
        else
        {
            try
            {
                // The file name, such as "walk" for "walk.anim", is used only when the JSON gives
                // no name.
                clip = AnimationClip.Parse(Path.GetFileNameWithoutExtension(key), text);
            }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"animation clip '{key}' cannot be read: {e.Message}");
            }
        }

        clips[key] = clip;
        // A null clip does not fail the controller: the state stays, but drives nothing.
        return clip;
    }
}
