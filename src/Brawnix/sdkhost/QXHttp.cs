using System.Collections;
using System.Globalization;
using System.Text;
using Brawnix.core;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Web;

namespace Brawnix.sdkhost;

/// <summary>
/// The SDK's HTTP requests. Each runs as a routine on the main thread and reports its outcome once,
/// in a later frame, through the callback (success flag, body or error text). Every request ends by
/// the configured time-out at the latest, as a failure, so no caller waits forever.
/// </summary>
public sealed class QXHttp : Behaviour
{
    public const string TAG = "Tools/QXHttp";
    public const string FORM_CONTENT_TYPE = "application/x-www-form-urlencoded;charset=utf-8";

    /// <summary>Time-out setting in milliseconds and its default.</summary>
    public const string TIMEOUT_KEY = "i_sdk_http_timeout_ms";
    public const int DEFAULT_TIMEOUT_MS = 15000;

    /// <summary>Modulus of the upload scrambling; must match the statistics service.</summary>
    public const string ENCRYPT_MODULUS_KEY = "i_sdk_zentally_encrypt_modulus";
    public const int DEFAULT_ENCRYPT_MODULUS = 233;

    public static QXHttp? Inst;

    static QXHttp() => GameStatics.Register(() => Inst = null);

    public static void Init()
    {
        if (Inst != null && Inst.Exists)
        {
            QXLog.log(TAG, "QXHttp 已初始化");
            return;
        }

        var go = GameObject.Find("Main");
        if (go == null)
        {
            go = new GameObject("Main");
            go.World?.DontDestroyOnLoad(go);
            QXLog.log(TAG, "QXHttp 创建Main");
        }

        go.AddComponent<QXHttp>();
    }

    public void GetRequest(string url, Action<bool, string>? callback) =>
        StartCoroutine(run("_GetRequest Error:", url, () => WebRequest.Get(url), false, callback));

    /// <summary>GET of <paramref name="baseUrl"/> with the pairs "{0}={1}" joined by "&amp;", values unescaped.</summary>
    public void GetRequest(string baseUrl, IEnumerable<KeyValuePair<string, string>>? dic, Action<bool, string>? callback) =>
        GetRequest(buildUrl(baseUrl, dic), callback);

    /// <summary>POST of a text already in form encoding. It has no address check of its own: a bad address fails as the transfer's error.</summary>
    public void PostRequest(string url, string formFields, Action<bool, string>? callback) =>
        StartCoroutine(run("_PostRequest1 Error:", url, () => WebRequest.PostText(url, formFields ?? "", FORM_CONTENT_TYPE), false, callback));

    /// <summary>POST of a form of name/value fields.</summary>
    public void PostRequest(string url, IEnumerable<KeyValuePair<string, string>> formFields, Action<bool, string>? callback) =>
        StartCoroutine(run("_PostRequest2 Error:", url, () => WebRequest.PostForm(url, formFields, FORM_CONTENT_TYPE), true, callback));

    /// <summary>POST of the scrambled content as a raw body.</summary>
    public void PostEncryption(string url, string content, Action<bool, string>? callback) =>
        StartCoroutine(run("_PostEncryption Error:", url, () => WebRequest.Post(url, encrypt(content, encryptModulus()), "application/octet-stream").SetHeader("isEncrypt", "1"), true, callback));

    public static string buildUrl(string baseUrl, IEnumerable<KeyValuePair<string, string>>? dic)
    {
        var pairs = dic?.Select(p => string.Format(CultureInfo.InvariantCulture, "{0}={1}", p.Key, p.Value)).ToList() ?? [];
        return pairs.Count == 0 ? baseUrl : baseUrl + "?" + string.Join("&", pairs);
    }

    /// <summary>Each UTF-8 byte XOR one key byte: the length modulo <paramref name="modulus"/>, or the modulus when that is 0.</summary>
    public static byte[] encrypt(string content, int modulus)
    {
        var bytes = Encoding.UTF8.GetBytes(content ?? "");
        var m = modulus is > 0 and < 256 ? modulus : DEFAULT_ENCRYPT_MODULUS;
        var rest = bytes.Length % m;
        var key = (byte)(rest == 0 ? m : rest);
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= key;
        }

        return bytes;
    }

    public static TimeSpan timeout()
    {
        var ms = QXConfig.Inst.getIntValue(TIMEOUT_KEY, DEFAULT_TIMEOUT_MS);
        return TimeSpan.FromMilliseconds(ms > 0 ? ms : DEFAULT_TIMEOUT_MS);
    }

    protected override void Awake()
    {
        Inst = this;
        GameObject.World?.DontDestroyOnLoad(GameObject);
        QXLog.log(TAG, "QXHttp 初始化完成");
    }

    private static int encryptModulus() => QXConfig.Inst.getIntValue(ENCRYPT_MODULUS_KEY, DEFAULT_ENCRYPT_MODULUS);

    private IEnumerator run(string errorTag, string url, Func<WebRequest> make, bool logsBadUri, Action<bool, string>? callback)
    {
        WebResponse? response = null;
        if (!WebRequest.IsAbsoluteHttpUrl(url, out _))
        {
            if (logsBadUri)
            {
                QXLog.error(TAG, "转 uri 失败");
            }

            // Nothing is sent, but the caller still hears of it (a frame later, like any outcome).
            response = new WebResponse(0, "", "not an absolute URL: " + url);
            yield return null;
        }
        else
        {
            var request = make();
            request.Timeout = timeout();
            var task = WebClient.Of(Runtime).SendAsync(request);
            yield return task;
            response = task.Result;
        }

        if (response.IsSuccess)
        {
            callback?.Invoke(true, response.Text);
        }
        else
        {
            QXLog.error(TAG, errorTag + response.Error);
            callback?.Invoke(false, response.Error ?? "");
        }
    }
}
