/*
 * Gathers six generators' output, in fixed order, into one list of content keys and texts, rebuilt
 * per call.
 */
namespace Brawnix.ArtKit;

/// <summary>Every generated file: content key and text.</summary>
public static class ArtKitFiles
{
    public static IReadOnlyList<(string Key, string Text)> All() =>
        Avatars.All().Concat(Items.All()).Concat(Buildings.All()).Concat(Landmarks.All()).Concat(Extras.All()).Concat(Stage.All())
            .Select(f => (f.Key, P.Write(f.Json)))
            .ToList();
}
