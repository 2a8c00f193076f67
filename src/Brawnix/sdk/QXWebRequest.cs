using System.Collections;
using Brawnix.core;
using Brawnix.Engine.Assets;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;
using Brawnix.Engine.Web;
using Brawnix.services;

namespace Brawnix.sdk;

/// <summary>
/// The game's small HTTP client: text GET and POST with a result callback, and images by web or
/// content address with a shared cache. Cached images are counted by their users; an image nobody
/// holds stays cached until more than <see cref="MAX_IDLE_IMAGES"/> such images exist, the least
/// recently used going first, so banners refreshing for hours do not pile up images.
/// </summary>
public sealed class QXWebRequest : Behaviour
{
    public const string FORM_CONTENT_TYPE = "application/x-www-form-urlencoded;charset=utf-8";
    public const int MAX_IDLE_IMAGES = 8;

    public static QXWebRequest? Inst;

    /// <summary>URL → cached image.</summary>
    public static Dictionary<string, CachedImage> texture2dCache = new(StringComparer.Ordinal);

    /// <summary>URL → callbacks waiting for that image.</summary>
    public static Dictionary<string, List<Action<UITexture?>>> texture2dCallbacks = new(StringComparer.Ordinal);

    private static long useClock;

    static QXWebRequest() => GameStatics.Register(() =>
    {
        Inst = null;
        texture2dCache = new Dictionary<string, CachedImage>(StringComparer.Ordinal);
        texture2dCallbacks = new Dictionary<string, List<Action<UITexture?>>>(StringComparer.Ordinal);
        useClock = 0;
    });

    public static void Init()
    {
        if (Inst != null && Inst.Exists)
        {
            Log.Info("QXWebRequest 已初始化");
            return;
        }

        var go = GameObject.Find("Main");
        if (go == null)
        {
            go = new GameObject("Main");
            go.World?.DontDestroyOnLoad(go);
            Log.Info("QXWebRequest 创建Main");
        }

        go.AddComponent<QXWebRequest>();
    }

    public static bool isWebUrl(string? url) => url != null && url.StartsWith("http", StringComparison.Ordinal);

    public void GetRequest(string url, Action<bool, string>? callback) =>
        StartCoroutine(run("_GetRequest Error:", url, () => WebRequest.Get(url), callback));

    public void PostRequest(string url, string body, Action<bool, string>? callback) =>
        StartCoroutine(run("_PostRequest1 Error:", url, () => WebRequest.PostText(url, body ?? "", FORM_CONTENT_TYPE), callback));

    public void PostRequest(string url, IEnumerable<KeyValuePair<string, string>> form, Action<bool, string>? callback) =>
        StartCoroutine(run("_PostRequest2 Error:", url, () => WebRequest.PostForm(url, form, FORM_CONTENT_TYPE), callback));

    /// <summary>
    /// An image by web address ("http…") or content address; cached when <paramref name="isCache"/>.
    /// One download per address however many ask while it is on its way.
    /// </summary>
    public void GetImageRequest(string url, Action<UITexture?> callback, bool isCache)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (GetFromCache(url) is { } cached)
        {
            callback(cached);
            return;
        }

        if (texture2dCallbacks.TryGetValue(url, out var waiting))
        {
            waiting.Add(callback);
            return;
        }

        texture2dCallbacks[url] = [callback];
        if (isWebUrl(url))
        {
            StartCoroutine(download(url, isCache));
        }
        else
        {
            ResLoader.loadRes<TextureAsset>(url, asset =>
            {
                if (asset == null)
                {
                    Log.Error("_GetRequest Error:" + "no content image " + url);
                    notify(url, null);
                    return;
                }

                arrived(url, UITexture.FromEncoded(asset.Bytes, Path.GetExtension(url)), isCache);
            });
        }
    }

    /// <summary>Drops the cached image of <paramref name="url"/>, held or not.</summary>
    public static void ClearCache(string url)
    {
        if (texture2dCache.Remove(url, out var entry))
        {
            entry.texture.BackendHandle = null;
        }
    }

    public static UITexture? GetFromCache(string url)
    {
        if (!texture2dCache.TryGetValue(url, out var entry))
        {
            return null;
        }

        entry.lastUse = ++useClock;
        return entry.texture;
    }

    /// <summary>A user takes the cached image of <paramref name="url"/>; it stays cached while held.</summary>
    public static void retain(string url)
    {
        if (texture2dCache.TryGetValue(url, out var entry))
        {
            entry.refs++;
            entry.lastUse = ++useClock;
        }
    }

    /// <summary>A user lets go of <paramref name="url"/>'s image; idle images beyond the bound are dropped.</summary>
    public static void release(string url)
    {
        if (texture2dCache.TryGetValue(url, out var entry) && entry.refs > 0)
        {
            entry.refs--;
            trim();
        }
    }

    protected override void Awake()
    {
        Inst = this;
        GameObject.World?.DontDestroyOnLoad(GameObject);
        Log.Info("QXWebRequest 初始化完成");
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
        }
    }

    private static void trim()
    {
        var idle = texture2dCache.Where(p => p.Value.refs == 0).ToList();
        if (idle.Count <= MAX_IDLE_IMAGES)
        {
            return;
        }

        foreach (var (url, _) in idle.OrderBy(p => p.Value.lastUse).Take(idle.Count - MAX_IDLE_IMAGES))
        {
            ClearCache(url);
        }
    }

    private static void arrived(string url, UITexture? texture, bool isCache)
    {
        if (isCache && texture != null)
        {
            texture2dCache[url] = new CachedImage(texture) { lastUse = ++useClock };
        }

        // Its users take it first, so a new image is not counted as idle.
        notify(url, texture);
        trim();
    }

    private static void notify(string url, UITexture? texture)
    {
        if (!texture2dCallbacks.Remove(url, out var waiting))
        {
            return;
        }

        foreach (var cb in waiting)
        {
            try
            {
                cb(texture);
            }
            catch (Exception e)
            {
                Log.Error("QXWebRequest image callback: " + e.Message);
            }
        }
    }

    private IEnumerator download(string url, bool isCache)
    {
        var task = WebClient.Of(Runtime).SendAsync(WebRequest.Get(url));
        yield return task;
        var response = task.Result;
        if (!response.IsSuccess || response.Bytes.Length == 0)
        {
            Log.Error("_GetRequest Error:" + (response.Error ?? "empty image"));
            notify(url, null);
            yield break;
        }

        var ext = Path.GetExtension(new Uri(url).AbsolutePath);
        arrived(url, UITexture.FromEncoded(response.Bytes, string.IsNullOrEmpty(ext) ? ".png" : ext), isCache);
    }

    private IEnumerator run(string errorTag, string url, Func<WebRequest> make, Action<bool, string>? callback)
    {
        WebResponse response;
        if (!WebRequest.IsAbsoluteHttpUrl(url, out _))
        {
            // Nothing can be sent; the caller still hears of it, a frame later like any outcome.
            yield return null;
            response = new WebResponse(0, "", "not an absolute URL: " + url);
        }
        else
        {
            var task = WebClient.Of(Runtime).SendAsync(make());
            yield return task;
            response = task.Result;
        }

        if (response.IsSuccess)
        {
            callback?.Invoke(true, response.Text);
        }
        else
        {
            Log.Error(errorTag + response.Error);
            callback?.Invoke(false, response.Error ?? "");
        }
    }

    /// <summary>One cached image and how many users hold it.</summary>
    public sealed class CachedImage(UITexture texture)
    {
        public readonly UITexture texture = texture;
        public int refs;
        public long lastUse;
    }
}
