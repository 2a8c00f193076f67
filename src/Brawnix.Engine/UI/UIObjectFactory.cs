using System.Collections.Concurrent;

namespace Brawnix.Engine.UI;

/// <summary>Which class the toolkit builds for a package item: registered game classes first, then the item's extension.</summary>
public static class UIObjectFactory
{
    private static readonly ConcurrentDictionary<string, Func<GComponent>> Extensions = new(StringComparer.Ordinal);
    private static Func<GLoader>? loaderFactory;

    /// <summary>Items of this URL ("ui://package/item") are built as instances from <paramref name="create"/>.</summary>
    public static void SetPackageItemExtension(string url, Func<GComponent> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        Extensions[url] = create;
    }

    public static void SetPackageItemExtension<T>(string url)
        where T : GComponent, new() => SetPackageItemExtension(url, static () => new T());

    public static bool RemovePackageItemExtension(string url) => Extensions.TryRemove(url, out _);

    public static bool HasPackageItemExtension(string url) => Extensions.ContainsKey(url);

    /// <summary>Every loader in packages is built by this (the game's loader that can fetch network images).</summary>
    public static void SetLoaderExtension(Func<GLoader>? create) => loaderFactory = create;

    public static void SetLoaderExtension<T>()
        where T : GLoader, new() => loaderFactory = static () => new T();

    /// <summary>Set while a warm-up copy is built: the toolkit's own classes only, no game code runs.</summary>
    [ThreadStatic]
    internal static bool Plain;

    internal static GLoader NewLoader() => (Plain ? null : loaderFactory?.Invoke()) ?? new GLoader();

    internal static GComponent NewComponent(PackageItem item)
    {
        if (!Plain && Extensions.TryGetValue(item.Url, out var make))
        {
            return make();
        }

        return item.Extension switch
        {
            "Button" => new GButton(),
            "ProgressBar" => new GProgressBar(),
            "Slider" => new GSlider(),
            "List" => new GList(),
            _ => new GComponent(),
        };
    }
}
