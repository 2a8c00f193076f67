using Brawnix.Engine.Assets;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.core;

namespace Brawnix.services;

/// <summary>
/// Loads assets by key ("Assets/Game/res/stage/stage01.prefab") through the engine's asset-bundle
/// manager, caches every result (failures as none) for the run and merges concurrent requests.
/// </summary>
public static class ResLoader
{
    public static Dictionary<string, ResObject> OBJECT_CACHE = new(StringComparer.Ordinal);
    public static Dictionary<string, List<Action<object?>>> loadingRequestCallbackList = new(StringComparer.Ordinal);

    /// <summary>Whether the UI toolkit already holds a package of this name; set by the UI toolkit.</summary>
    public static Func<string, bool>? hasFuiPackage;

    /// <summary>
    /// Registers a UI package from its description asset, with the path as asset name prefix and
    /// <see cref="loadFguiResTask"/> as its resource loader, loads its assets and calls back; set by the UI toolkit.
    /// </summary>
    public static Action<string, TextAsset, Action<bool>>? registerFuiPackage;

    static ResLoader() => GameStatics.Register(() =>
    {
        OBJECT_CACHE = new Dictionary<string, ResObject>(StringComparer.Ordinal);
        loadingRequestCallbackList = new Dictionary<string, List<Action<object?>>>(StringComparer.Ordinal);
        hasFuiPackage = null;
        registerFuiPackage = null;
    });

    public static string getAssetNameByKey(string assetBundleKey) => Path.GetFileNameWithoutExtension(assetBundleKey ?? "");

    public static string getAssetBundleNameByKey(string assetBundleKey) => AssetBundleManager.BundleNameOf(assetBundleKey ?? "");

    public static string getObjectCacheKey(string assetBundleKey, string? assetName) =>
        assetBundleKey + "|" + (string.IsNullOrEmpty(assetName) ? getAssetNameByKey(assetBundleKey) : assetName);

    public static void loadRes<T>(string assetBundleKey, Action<T?> onLoaded)
        where T : class => loadRes(assetBundleKey, null, onLoaded);

    public static void loadRes<T>(string assetBundleKey, string? assetName, Action<T?> onLoaded)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        assetBundleKey ??= "";
        var name = string.IsNullOrEmpty(assetName) ? getAssetNameByKey(assetBundleKey) : assetName;
        var cacheKey = getObjectCacheKey(assetBundleKey, name);
        if (OBJECT_CACHE.TryGetValue(cacheKey, out var cached))
        {
            onLoaded(cached.obj as T);
            return;
        }

        if (loadingRequestCallbackList.TryGetValue(cacheKey, out var waiting))
        {
            waiting.Add(obj => onLoaded(obj as T));
            return;
        }

        loadingRequestCallbackList[cacheKey] = [obj => onLoaded(obj as T)];
        var bundleName = getAssetBundleNameByKey(assetBundleKey);
        var manager = bundleManager();
        if (manager == null)
        {
            Log.Error("ResLoader: no engine is running, cannot load " + assetBundleKey);
            onLoadPrefab(bundleName, cacheKey, null);
            return;
        }

        try
        {
            manager.LoadAssetAsync(bundleName, name, obj => onLoadPrefab(bundleName, cacheKey, obj));
        }
        catch (Exception e)
        {
            // Every caller waiting on this key gets its answer: none, as for a missing asset.
            Log.Error($"ResLoader: cannot load {assetBundleKey}: {e.Message}");
            onLoadPrefab(bundleName, cacheKey, null);
        }
    }

    /// <summary>
    /// Forgets a load that failed, so the next request for the key loads it again; a cached asset
    /// stays. For callers that retry: everyone else keeps getting the cached none at once.
    /// </summary>
    public static bool forgetFailedLoad(string assetBundleKey, string? assetName = null)
    {
        var cacheKey = getObjectCacheKey(assetBundleKey ?? "", assetName);
        return OBJECT_CACHE.TryGetValue(cacheKey, out var cached) && cached.obj == null && OBJECT_CACHE.Remove(cacheKey);
    }

    public static T? getCache<T>(string assetBundleKey, string? assetName = null)
        where T : class =>
        OBJECT_CACHE.TryGetValue(getObjectCacheKey(assetBundleKey, assetName), out var cached) ? cached.obj as T : null;

    /// <summary>True when the key is cached, whatever the type of its asset (also a failed load).</summary>
    public static bool isCached<T>(string assetBundleKey, string? assetName = null)
        where T : class => OBJECT_CACHE.ContainsKey(getObjectCacheKey(assetBundleKey, assetName));

    public static void preLoadAssets<T>(string url, Action onResLoaded)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(onResLoaded);
        loadRes<T>(url, _ => onResLoaded());
    }

    public static void onLoadPrefab(string assetBundleName, string objectCacheKey, object? obj)
    {
        OBJECT_CACHE[objectCacheKey] = new ResObject { assetBundleName = assetBundleName, obj = obj, referencedCount = 0 };
        if (!loadingRequestCallbackList.Remove(objectCacheKey, out var waiting))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "onLoadPrefab: No Loaded Callback Exists, Mark Destroyable Object ! {0}", objectCacheKey));
            return;
        }

        foreach (var callback in waiting)
        {
            try
            {
                callback(obj);
            }
            catch (Exception e)
            {
                // One failing receiver must not cost the others their asset.
                Log.Error($"ResLoader: callback for {objectCacheKey} failed: {e}");
            }
        }
    }

    /// <summary>Loads and activates an engine scene, then calls back.</summary>
    public static void loadSceneAsync(string assetBundleKey, Action? callback) => loadSceneAsync(assetBundleKey, true, callback);

    /// <summary>Loads an engine scene without activating it, then calls back.</summary>
    public static void preLoadSceneAsync(string assetBundleKey, Action? callback) => loadSceneAsync(assetBundleKey, false, callback);

    public static void loadSceneAsync(string assetBundleKey, bool bAllowSceneActivation, Action? callback)
    {
        var bundleName = getAssetBundleNameByKey(assetBundleKey);
        var assetName = getAssetNameByKey(assetBundleKey);
        var manager = bundleManager();
        if (manager == null)
        {
            Log.Error("ResLoader: no engine is running, cannot load scene " + assetBundleKey);
            callback?.Invoke();
            return;
        }

        manager.LoadSceneAsync(bundleName, assetName, bAllowSceneActivation, _ => callback?.Invoke());
    }

    /// <summary>Makes the UI package at <paramref name="path"/> available; false when its description is missing.</summary>
    public static void loadFuiPackageAsync(string path, Action<bool> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        path ??= "";
        var slash = path.LastIndexOf('/');
        var packageName = slash < 0 ? path : path[(slash + 1)..];
        if (hasFuiPackage?.Invoke(packageName) == true)
        {
            onLoaded(true);
            return;
        }

        loadRes<TextAsset>(path + "_fui.bytes", description =>
        {
            if (description == null)
            {
                onLoaded(false);
                return;
            }

            var register = registerFuiPackage;
            if (register == null)
            {
                Log.Warning("ResLoader.loadFuiPackageAsync: no UI toolkit to register " + path);
                onLoaded(false);
                return;
            }

            register(path, description, onLoaded);
        });
    }

    /// <summary>The UI toolkit's resource hook: package textures come from the loader.</summary>
    public static void loadFguiResTask(string name, string extension, Type type, Action<object?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (type == typeof(TextureAsset))
        {
            loadRes<TextureAsset>(name + extension, texture => onLoaded(texture));
            return;
        }

        Log.Error("loadFguiResAsync: 未知资源类型" + type.Name);
        onLoaded(null);
    }

    /// <summary>Loads the asset at <paramref name="url"/> into the cache and calls back when it is there (or failed).</summary>
    public static void preDownload(string url, Action onLoaded) => preLoadAssets<object>(url, onLoaded);

    private static AssetBundleManager? bundleManager() =>
        EngineRuntime.Current is { } runtime ? AssetBundleManager.Of(runtime) : null;
}
