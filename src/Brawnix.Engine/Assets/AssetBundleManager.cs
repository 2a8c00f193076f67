using Brawnix.Engine.Diagnostics;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Assets;

/// <summary>
/// Asset bundles over the content folder: every file is one bundle, named by its key (the path
/// relative to the content folder with "/" separators) with "/", " " and "." replaced by "_".
/// Loads are answered on a later frame, on the main thread; the file read starts at once on the
/// thread pool, so the frame only waits for reads that have not finished by then.
/// </summary>
public sealed class AssetBundleManager : IFrameSystem
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, string> keyByBundle = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetLoader> loaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, SceneAsset> scenes = new(StringComparer.Ordinal);
    private List<Action> pending = [];
    private List<Action> delivering = [];
    private bool scanned;

    private static readonly Audio.SilentAudioBackend SilentClips = new();

    public AssetBundleManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        ContentDirectory = Path.GetFullPath(runtime.ContentDirectory);
        RegisterLoader(".prefab", LoadTemplate);
        RegisterLoader(".app", (name, bytes) => SceneLoader.Parse(name, new TextAsset(name, bytes).Text));
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg", ".bmp", ".tga" })
        {
            RegisterLoader(ext, (name, bytes) => new TextureAsset(name, bytes));
        }

        // Sound files are clips on every host; without a backend they load as silent clips.
        foreach (var ext in Audio.AudioAssets.Extensions)
        {
            var e = ext;
            RegisterLoader(e, (name, bytes) => (runtime.Services.Get<Audio.IAudioBackend>() ?? SilentClips).LoadClip(name, bytes, e));
        }

        runtime.AddSystem(FramePhase.Input, this);
    }

    public string ContentDirectory { get; }

    /// <summary>Name of the manifest given to <see cref="Initialize"/>; none before.</summary>
    public string? ManifestName { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Number of files read so far (each load reads its file once).</summary>
    public int FileReadCount { get; private set; }

    public int BundleCount
    {
        get
        {
            EnsureScanned();
            return keyByBundle.Count;
        }
    }

    /// <summary>The manager of this engine, created and registered on first use.</summary>
    public static AssetBundleManager Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrAdd(() => new AssetBundleManager(runtime));
    }

    /// <summary>The bundle name of a content key.</summary>
    public static string BundleNameOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key.Replace("/", "_", StringComparison.Ordinal)
            .Replace(" ", "_", StringComparison.Ordinal)
            .Replace(".", "_", StringComparison.Ordinal);
    }

    /// <summary>The file of a key, or none when the key is empty, rooted or leaves the content folder.</summary>
    public string? ResolveKeyPath(string key)
    {
        if (string.IsNullOrEmpty(key) || Path.IsPathRooted(key) || key.Contains('\\', StringComparison.Ordinal)
            || key.Contains(':', StringComparison.Ordinal))
        {
            return null;
        }

        foreach (var part in key.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return null;
            }
        }

        var full = Path.GetFullPath(Path.Combine(ContentDirectory, key));
        var root = ContentDirectory.EndsWith(Path.DirectorySeparatorChar) ? ContentDirectory : ContentDirectory + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Parser for files with <paramref name="extension"/> (".prefab"); others load as <see cref="TextAsset"/>.</summary>
    public void RegisterLoader(string extension, AssetLoader loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(loader);
        loaders[extension.StartsWith('.') ? extension : "." + extension] = loader;
    }

    /// <summary>Builds the manifest from the content folder, then calls <paramref name="onLoaded"/> on a later frame.</summary>
    public void Initialize(string manifestAssetBundleName, Action? onLoaded)
    {
        ManifestName = manifestAssetBundleName;
        scanned = false;
        EnsureScanned();
        IsInitialized = true;
        if (onLoaded != null)
        {
            pending.Add(onLoaded);
        }
    }

    /// <summary>The content key of a bundle, or none.</summary>
    public string? KeyOf(string assetBundleName)
    {
        EnsureScanned();
        return keyByBundle.GetValueOrDefault(assetBundleName);
    }

    /// <summary>
    /// Loads asset <paramref name="assetName"/> of a bundle (the bundle's file; its name without extension
    /// must match, or be empty). Answers none when the bundle or asset is missing or unreadable.
    /// </summary>
    public void LoadAssetAsync(string assetBundleName, string? assetName, Action<object?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var read = StartRead(assetBundleName, assetName, out var key);
        if (ParsesOnWorker(key, read))
        {
            var parse = ParseOnWorker(key!, read!);
            pending.Add(() => AnswerWhenParsed(key!, parse, onLoaded));
            return;
        }

        pending.Add(() => onLoaded(Finish(key, read)));
    }

    /// <summary>
    /// Object templates and scenes are parsed on the thread pool as soon as their files are read
    /// (their meshes are built there too), and answered on the first frame after the parse is done:
    /// the window turns it on so that loading never stalls a frame. Off, every answer comes on the
    /// next frame, parsed on the main thread (the headless host keeps that: its runs are repeatable).
    /// </summary>
    public bool ParseOnWorkers { get; set; }

    /// <summary>Loads an engine scene; with <paramref name="activate"/> it replaces the running scene before the answer.</summary>
    public void LoadSceneAsync(string assetBundleName, string? assetName, bool activate, Action<SceneAsset?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (scenes.TryGetValue(assetBundleName, out var cached))
        {
            pending.Add(() => ActivateThenAnswer(cached, activate, onLoaded));
            return;
        }

        var read = StartRead(assetBundleName, assetName, out var key);
        void Answer(object? asset)
        {
            if (asset is not SceneAsset scene)
            {
                Log.Warning($"AssetBundleManager: no scene in bundle '{assetBundleName}'");
                onLoaded(null);
                return;
            }

            scenes[assetBundleName] = scene;
            ActivateThenAnswer(scene, activate, onLoaded);
        }

        if (ParsesOnWorker(key, read))
        {
            var parse = ParseOnWorker(key!, read!);
            pending.Add(() => AnswerWhenParsed(key!, parse, Answer));
            return;
        }

        pending.Add(() => Answer(Finish(key, read)));
    }

    private bool ParsesOnWorker(string? key, Task<byte[]>? read) =>
        ParseOnWorkers && key != null && read != null && KindOf(Path.GetExtension(key)) is TraceKind.Template or TraceKind.Scene;

    private Task<(object? Asset, double Ms)> ParseOnWorker(string key, Task<byte[]> read)
    {
        // The loader is taken here, on the main thread, where loaders are registered.
        var loader = loaders[Path.GetExtension(key)];
        return read.ContinueWith(
            done =>
            {
                if (BytesOf(key, done) is not { } bytes)
                {
                    return ((object?)null, 0.0);
                }

                // The worker's time is added to the trace by the frame that delivers it.
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                var asset = Parse(key, bytes, loader, null);
                return (asset, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    // Answered on the main thread on the first frame after the parse is done, in the order asked among those ready.
    private void AnswerWhenParsed(string key, Task<(object? Asset, double Ms)> parse, Action<object?> answer)
    {
        if (!parse.IsCompleted)
        {
            pending.Add(() => AnswerWhenParsed(key, parse, answer));
            return;
        }

        var (asset, ms) = parse.Result;
        if (asset != null)
        {
            // The parse ran on a worker: the frame only delivers it, but the figures still name it.
            runtime.Trace.Add(KindOf(Path.GetExtension(key)), key, ms);
        }

        answer(asset);
    }

    void IFrameSystem.Step(EngineRuntime engine, double delta)
    {
        if (pending.Count == 0)
        {
            return;
        }

        // Work queued by these answers waits for the next frame.
        (pending, delivering) = (delivering, pending);
        foreach (var answer in delivering)
        {
            try
            {
                answer();
            }
            catch (Exception e)
            {
                Log.Error($"AssetBundleManager: load callback failed: {e}");
            }
        }

        delivering.Clear();
    }

    private void ActivateThenAnswer(SceneAsset scene, bool activate, Action<SceneAsset?> onLoaded)
    {
        if (!activate)
        {
            onLoaded(scene);
            return;
        }

        // The change is applied at the start of the next frame; answer once it is in place.
        runtime.World.LoadScene(scene);
        pending.Add(() => onLoaded(scene));
    }

    private Task<byte[]>? StartRead(string assetBundleName, string? assetName, out string? key)
    {
        key = KeyOf(assetBundleName ?? "");
        if (key == null)
        {
            return null;
        }

        if (!string.IsNullOrEmpty(assetName)
            && !string.Equals(Path.GetFileNameWithoutExtension(key), assetName, StringComparison.OrdinalIgnoreCase))
        {
            key = null;
            return null;
        }

        var path = ResolveKeyPath(key);
        if (path == null)
        {
            key = null;
            return null;
        }

        FileReadCount++;
        try
        {
            return File.ReadAllBytesAsync(path);
        }
        catch (Exception e)
        {
            // Opening fails synchronously (file gone since the scan, locked, a folder): answered as unreadable.
            return Task.FromException<byte[]>(e);
        }
    }

    private object? Finish(string? key, Task<byte[]>? read) =>
        key == null || read == null || BytesOf(key, read) is not { } bytes ? null : Parse(key, bytes, loaders.GetValueOrDefault(Path.GetExtension(key)), runtime.Trace);

    private static byte[]? BytesOf(string key, Task<byte[]> read)
    {
        try
        {
            return read.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning($"AssetBundleManager: cannot read '{key}': {e.Message}");
            return null;
        }
    }

    // The asset a file's bytes make: through its extension's loader (timed into the trace when there is one), else as text.
    private static object? Parse(string key, byte[] bytes, AssetLoader? loader, FrameTrace? trace)
    {
        var name = Path.GetFileNameWithoutExtension(key);
        if (loader == null)
        {
            return new TextAsset(name, bytes);
        }

        try
        {
            using var timed = trace != null ? trace.Begin(KindOf(Path.GetExtension(key)), key) : default;
            return loader(name, bytes);
        }
        catch (Exception e)
        {
            // A bad file answers none like a missing one, so the callers waiting on it go on.
            Log.Warning($"AssetBundleManager: '{key}' cannot be loaded: {e.Message}");
            return null;
        }
    }

    private static TraceKind KindOf(string extension) => extension.ToLowerInvariant() switch
    {
        ".prefab" => TraceKind.Template,
        ".app" => TraceKind.Scene,
        ".png" or ".jpg" or ".jpeg" or ".bmp" or ".tga" => TraceKind.Texture,
        _ => Audio.AudioAssets.Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase) ? TraceKind.Sound : TraceKind.Asset,
    };

    private static GameObject? LoadTemplate(string name, byte[] bytes)
    {
        var scene = SceneLoader.Parse(name, new TextAsset(name, bytes).Text);
        if (scene.Roots.Count == 1)
        {
            return scene.Roots[0];
        }

        // Several top-level objects become children of one root named after the template.
        var root = GameObject.CreateDetached(name);
        foreach (var r in scene.Roots)
        {
            r.Transform.SetParent(root.Transform, false);
        }

        return root;
    }

    private void EnsureScanned()
    {
        if (scanned)
        {
            return;
        }

        scanned = true;
        keyByBundle.Clear();
        if (!Directory.Exists(ContentDirectory))
        {
            Log.Warning($"AssetBundleManager: content folder missing: {ContentDirectory}");
            return;
        }

        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint };
        foreach (var file in Directory.EnumerateFiles(ContentDirectory, "*", options).Order(StringComparer.Ordinal))
        {
            var key = Path.GetRelativePath(ContentDirectory, file).Replace(Path.DirectorySeparatorChar, '/');
            var bundle = BundleNameOf(key);
            if (!keyByBundle.TryAdd(bundle, key))
            {
                Log.Warning($"AssetBundleManager: '{key}' and '{keyByBundle[bundle]}' share the bundle name '{bundle}'; keeping the second one out");
            }
        }
    }
}
